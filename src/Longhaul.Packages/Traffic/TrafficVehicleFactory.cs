using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Builds AI vehicles from a template, in their live form as a template has them (the spawner then makes them dormant),
/// and puts them on a lane.
/// </summary>
public static class TrafficVehicleFactory
{
    /// <summary>Where the suspension sits above the road at the vehicle's own origin.</summary>
    const float MountHeight = 0.6f;

    /// <summary>A driven vehicle; with <paramref name="trailer"/> it also gets a trailer adder for that trailer.</summary>
    public static SceneObject Create(Runtime runtime, TrafficTemplate template, string name, SceneObject? parent = null,
                                     TrafficTemplate? trailer = null)
    {
        var vehicle = CreateBody(runtime, template, name, parent, out var shell, out var bodyCentre);
        float halfTrack = template.TrackWidth * 0.5f;
        float halfBase = template.Wheelbase * 0.5f;
        var wheels = vehicle.Add<TrafficWheels>();
        wheels.Mounts =
        [
            new Vector3(halfTrack, MountHeight, halfBase),
            new Vector3(-halfTrack, MountHeight, halfBase),
            new Vector3(halfTrack, MountHeight, -halfBase),
            new Vector3(-halfTrack, MountHeight, -halfBase),
        ];
        if (trailer is not null)
        {
            // The trailer's nose bears on the hitch behind the rear axle: by the lever rule the rear axle carries more
            // than that, and the front axle the difference less.
            float nose = trailer.Mass * HitchShare(trailer);
            float hitchBehind = template.Length * 0.5f + TrafficTrailerAdder.HitchGap * 0.5f;
            float front = MathF.Max(template.Mass * 0.05f, (template.Mass * 0.5f - nose * (hitchBehind - halfBase) / (2f * halfBase)) * 0.5f);
            float rear = (template.Mass * 0.5f + nose * (hitchBehind + halfBase) / (2f * halfBase)) * 0.5f;
            wheels.SprungMasses = [front, front, rear, rear];
        }
        var path = vehicle.Add<LanePathFollower>();
        path.FrontOffset = template.Length * 0.5f;
        // The tail that followers keep their distance from is the trailer's, when there is one.
        path.RearOffset = template.Length * 0.5f + (trailer is null ? 0f : TrafficTrailerAdder.HitchGap + trailer.Length);
        vehicle.Add<TrafficCarMover>().Wheelbase = template.Wheelbase;
        var driver = vehicle.Add<TrafficDriver>();
        driver.FrontOffset = template.Length * 0.5f + 0.05f;
        driver.HalfWidth = template.BodySize.X * 0.5f;
        if (template.StopsAtBusStops) vehicle.Add<BusStopper>();
        if (trailer is not null)
        {
            var adder = vehicle.Add<TrafficTrailerAdder>();
            adder.TrailerTemplate = trailer;
            adder.VehicleLength = template.Length;
        }
        vehicle.Add<TrafficToggle>().Childs = [shell];
        return vehicle;
    }

    /// <summary>A trailer: one axle at the back, its nose carried by the link to whatever pulls it.</summary>
    public static SceneObject CreateTrailer(Runtime runtime, TrafficTemplate template, string name, SceneObject? parent = null)
    {
        var trailer = CreateBody(runtime, template, name, parent, out var shell, out _);
        float halfTrack = template.TrackWidth * 0.5f;
        // The axle sits a wheelbase behind the nose, behind the middle of the box: with the weight between the hitch
        // and the axle the trailer leans on both and trails straight. An axle in front of the weight tips the tail
        // down onto the road and lets the trailer swing out like a cart pushed backwards.
        float axle = template.Length * 0.5f - template.Wheelbase;
        var wheels = trailer.Add<TrafficWheels>();
        wheels.Mounts = [new Vector3(halfTrack, MountHeight, axle), new Vector3(-halfTrack, MountHeight, axle)];
        float sprung = template.Mass * (1f - HitchShare(template)) * 0.5f;
        wheels.SprungMasses = [sprung, sprung];
        trailer.Add<TrafficTrailerLink>();
        trailer.Add<TrafficToggle>().Childs = [shell];
        return trailer;
    }

    /// <summary>The share of a trailer's weight that rests on the hitch rather than on its own axle, by the lever rule.</summary>
    public static float HitchShare(TrafficTemplate trailer)
    {
        ArgumentNullException.ThrowIfNull(trailer);
        float axle = trailer.Length * 0.5f - trailer.Wheelbase;
        float hitch = TrafficTrailerAdder.HitchAhead(trailer);
        return hitch - axle > 0.1f ? Math.Clamp(-axle / (hitch - axle), 0f, 1f) : 0f;
    }

    static SceneObject CreateBody(Runtime runtime, TrafficTemplate template, string name, SceneObject? parent,
                                  out SceneObject shell, out Vector3 bodyCentre)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(template);
        var size = template.BodySize;
        bodyCentre = new Vector3(0f, TrafficTemplate.Clearance + size.Y * 0.5f, 0f);

        var vehicle = runtime.CreateObject(name, parent);
        var body = vehicle.Add<RigidBody>();
        body.Mass = template.Mass;
        // Low, as the engine and the floor put it, so that a swerve does not roll the vehicle over.
        body.CentreOfMass = new Vector3(0f, MountHeight, 0f);
        body.AngularDamping = 1f;

        var capsule = vehicle.Add<CapsuleCollider>();
        // The dormant stand-in only has to be found by the zones; it must never be an obstacle nobody can see.
        capsule.IsTrigger = true;
        capsule.Axis = CapsuleAxis.Z;
        capsule.Radius = size.X * 0.5f;
        capsule.Height = size.Z;
        capsule.Centre = bodyCentre;
        capsule.Enabled = false;

        shell = runtime.CreateObject(name + " body", vehicle);
        shell.Transform.LocalPosition = bodyCentre;
        shell.Add<BoxCollider>().Size = size;
        var renderer = shell.Add<MeshRenderer>();
        renderer.Mesh = TrafficLooks.BodyOf(template);
        renderer.Material = TrafficLooks.Material;
        return vehicle;
    }

    /// <summary>Puts a vehicle on a lane at rest, facing along it, with a seeded choice of turns and a seeded driver.</summary>
    public static void PlaceOnLane(SceneObject vehicle, RoadNetwork network, int lane, float distance, int seed)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var path = vehicle.Get<LanePathFollower>() ?? throw new ArgumentException("Not a traffic vehicle.", nameof(vehicle));
        path.PlaceOn(network, lane, distance, seed);
        var point = network.PointAt(lane, path.Distance);
        var flat = new Vector3(point.Direction.X, 0f, point.Direction.Z);
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // A teleport, not a transform write: the wheels push on the body in the very next step, and must find it here.
        if (vehicle.Get<RigidBody>() is { } body) body.Teleport(point.Position, rotation);
        else vehicle.Transform.SetPose(point.Position, rotation);
        if (vehicle.Get<TrafficDriver>() is { } driver) driver.Temperament = DriverTemperament.FromSeed(seed);
    }
}
