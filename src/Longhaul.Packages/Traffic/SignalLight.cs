namespace Longhaul.Packages.Traffic;

/// <summary>What a traffic light shows to one approach.</summary>
public enum SignalLight
{
    Red,
    Amber,
    Green,
}
