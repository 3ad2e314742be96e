using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving.Zones;

/// <summary>A zone object: tagged, placed and turned in the world, with its trigger box on the zones' layer.</summary>
internal static class ZoneBox
{
    /// <summary>
    /// How far a zone reaches below its map point: the ground under it may lie lower than the point says (a road in
    /// a cutting, a bay on fill), and a zone the truck's body passes under is a zone that never fires.
    /// </summary>
    public const float DepthBelow = 4f;

    /// <summary>Height and centre height of a zone from <see cref="DepthBelow"/> under its point to <paramref name="above"/> over it.</summary>
    public static (float Height, float Centre) Span(float above) => (above + DepthBelow, (above - DepthBelow) / 2f);

    public static SceneObject Create(SceneBuilder b, SceneObject parent, string name, string tag, Vector3 position,
        float headingDegrees, Vector3 size, Vector3 centre)
    {
        var zone = b.Create(name, parent);
        zone.Tag = tag;
        zone.Transform.SetPose(position, ZoneArt.Facing(headingDegrees));
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Layer = RouteZones.ZoneLayer;
        box.Size = size;
        box.Centre = centre;
        return zone;
    }

    /// <summary>A solid, static box in the zone's own frame: a booth, a gate arm.</summary>
    public static BoxCollider Solid(SceneObject owner, Vector3 size, Vector3 centre)
    {
        var box = owner.Add<BoxCollider>();
        box.Size = size;
        box.Centre = centre;
        return box;
    }
}
