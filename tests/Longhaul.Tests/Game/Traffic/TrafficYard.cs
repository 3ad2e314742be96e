using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Platform;
using Longhaul.Game.World;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// Small traffic scenes for the activation switch: a vehicle as the traffic package builds one (a capsule and a
/// kinematic-able body on the root, a solid body part as its only listed child) with stand-in driving components,
/// and zones carried by a kinematic body that the test moves, as the player's truck carries its own.
/// </summary>
internal static class TrafficYard
{
    public sealed class Wheels : Behaviour, ITrafficWheels;

    public sealed class PathFollower : Behaviour, ITrafficPathFollower;

    public sealed class Mover : Behaviour, ITrafficCarMover;

    public sealed class Driver : Behaviour, ITrafficDriver;

    public sealed class TrailerLink : Behaviour, ITrafficTrailerLink;

    public sealed class TrailerAdder : Behaviour, ITrafficTrailerAdder
    {
        public SceneObject? Trailer { get; set; }
    }

    /// <summary>Moves its object to the next of a list of positions before each physics step.</summary>
    public sealed class StepScript : Behaviour
    {
        public Vector3[] Positions = [];
        int _next;

        protected override void OnPhysicsStep()
        {
            if (_next < Positions.Length) Transform.Position = Positions[_next++];
        }
    }

    public static SceneObject Vehicle(SceneBuilder b, string name, Vector3 position, bool pullsTrailer = false, bool isTrailer = false)
    {
        var vehicle = b.Create(name);
        vehicle.Transform.Position = position;
        var body = vehicle.Add<RigidBody>();
        body.Mass = 1200f;
        var capsule = vehicle.Add<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Axis = CapsuleAxis.Z;
        capsule.Height = 4f;
        capsule.Enabled = false; // the template is in its live form; set-up must still make it dormant
        var part = b.Create(name + "Body", vehicle);
        part.Add<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        vehicle.Add<Wheels>();
        vehicle.Add<PathFollower>();
        vehicle.Add<Mover>();
        vehicle.Add<Driver>();
        if (pullsTrailer) vehicle.Add<TrailerAdder>();
        if (isTrailer) vehicle.Add<TrailerLink>();
        vehicle.Add<TrafficToggle>().Childs = [part];
        return vehicle;
    }

    /// <summary>A "TToggle" zone on a kinematic carrier, with no gravity so it stays where the test puts it.</summary>
    public static SceneObject Zone(SceneBuilder b, Vector3 position, float size = 20f, string tag = "TToggle")
    {
        var zone = b.Create("Zone");
        zone.Tag = tag;
        zone.Transform.Position = position;
        zone.Add<RigidBody>().IsKinematic = true;
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, size, size);
        zone.Add<StepScript>();
        return zone;
    }

    /// <summary>What the traffic package does to a vehicle it has just made: dormant, then set up.</summary>
    public static void SetUp(SceneObject vehicle)
    {
        var toggle = vehicle.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
    }

    public static bool IsLive(SceneObject vehicle) => FormIs(vehicle, live: true);

    public static bool IsDormant(SceneObject vehicle) => FormIs(vehicle, live: false);

    static bool FormIs(SceneObject vehicle, bool live)
    {
        bool same = vehicle.GetChild(0).IsShown == live
            && vehicle.Get<CapsuleCollider>()!.Enabled == !live
            && vehicle.Get<RigidBody>()!.IsKinematic == !live;
        foreach (var component in vehicle.Components)
        {
            if (component is ITrafficComponent driving) same &= driving.Enabled == live;
        }
        return same;
    }
}
