using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>Where something stands on the map: a position, and a heading about +Y in degrees (0 faces +Z, 90 faces +X).</summary>
public readonly record struct MapPose(Vector3 Position, float HeadingDegrees)
{
    /// <summary>The unit direction the heading faces, on the ground plane.</summary>
    public Vector3 Forward => MapMath.Direction(HeadingDegrees);

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingDegrees * (MathF.PI / 180f));
}
