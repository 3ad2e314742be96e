using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Game.World;

namespace Longhaul.Content.World;

/// <summary>
/// The street lights and road signs beside the roads, each on a proximity switch (<see cref="objectsToggle"/>): their
/// merged meshes are always drawn with the tile they stand in, but what each one costs on its own (its collider, and
/// for a lamp the pool of light it throws on the road at night, a draw of its own) is there only while the truck's
/// traffic collider, tagged "Player", is inside the prop's zone. Nothing a route relies on (barriers, toll gates,
/// bays, the zones) is among them.
/// </summary>
public static class RoadsideProps
{
    /// <summary>Half the side of the square zone round each prop, metres: well past where its light shows.</summary>
    public const float ZoneHalfSize = 70f;

    const float ZoneHeight = 60f;

    static readonly Material s_lightPool = new("LampLightPool", new Colour(1f, 0.86f, 0.55f, 0.22f)) { Unlit = true, Translucent = true };

    static readonly Mesh s_pool = MeshBuilder.Cylinder(5.5f, 0.02f, 18, "LampLightPool");

    public static bool IsRoadsideProp(string kind) => kind is SceneryKinds.StreetLight or SceneryKinds.RoadSign;

    /// <summary>Makes the props' switched objects under <paramref name="root"/>; their light pools join the night lights.</summary>
    public static void Build(SceneBuilder b, SceneObject root, IReadOnlyList<StaticBox> props, WorldSurface surface, NightLights lights)
    {
        var parent = b.Create("RoadsideProps", root);
        for (int i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            var zone = b.Create<objectsToggle>($"{prop.Name} {i + 1}", parent);
            zone.Transform.SetPose(prop.Centre, prop.Rotation);
            var trigger = zone.Owner.Add<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(ZoneHalfSize * 2f, ZoneHeight, ZoneHalfSize * 2f);

            var live = b.Create("Live", zone.Owner);
            live.Add<BoxCollider>().Size = prop.Size;
            if (prop.Name == SceneryKinds.StreetLight)
            {
                // Under the lamp's head, which hangs out over the road from the top of the post.
                var baseOfPost = prop.Centre - Vector3.UnitY * (prop.Size.Y / 2f);
                var under = baseOfPost + Vector3.Transform(new Vector3(0f, 0f, 1.7f), prop.Rotation);
                under.Y = surface.HeightAt(under.X, under.Z) + 0.05f;
                var pool = b.Create("LightPool", live);
                pool.Transform.Position = under;
                var renderer = pool.Add<MeshRenderer>();
                renderer.Mesh = s_pool;
                renderer.Material = s_lightPool;
                lights.Lights.Add(pool);
            }
            // Far off at the start: the truck's collider switches it on when it comes near.
            live.Hide();
        }
    }
}
