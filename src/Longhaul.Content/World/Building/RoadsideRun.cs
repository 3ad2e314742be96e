using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>One unbroken run of a roadside wall as built: its kind ("GuardRail" or a fence kind) and its foot line.</summary>
public sealed record RoadsideRun(string Kind, IReadOnlyList<Vector3> Points)
{
    public const string GuardRail = "GuardRail";
}
