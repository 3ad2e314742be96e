using System.Numerics;

namespace Longhaul.Autopilot;

/// <summary>One unbroken stretch of the autopilot standing behind an AI vehicle: how long, where, and what it stood behind.</summary>
public readonly record struct TrafficHold(float Seconds, Vector3 TruckAt, float Progress, string Behind)
{
    public override string ToString() => $"{Seconds:0.0} s at {TruckAt:0} ({Progress:0} m along) behind {Behind}";
}
