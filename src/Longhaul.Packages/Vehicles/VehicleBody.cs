using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// The set-up a truck and a trailer share: the rigid body on their object, its centre of mass and damping, and the
/// wheels from their axle layout, each falling back to a default with a log line when the settings lack them.
/// </summary>
internal static class VehicleBody
{
    /// <summary>The body on the vehicle's object; one is added, with a log line, when it has none.</summary>
    public static RigidBody Find(Behaviour vehicle)
    {
        var body = vehicle.Get<RigidBody>();
        if (body is not null) return body;
        vehicle.Runtime.Log.Warn($"{vehicle.GetType().Name} on '{vehicle.Owner.Name}' found no RigidBody on its object; it adds one.");
        return vehicle.Owner.Add<RigidBody>();
    }

    /// <summary>The axles of the settings, or the default layout with a log line when they have none.</summary>
    public static IReadOnlyList<AxleSettings> AxlesOrDefault(Behaviour vehicle, IReadOnlyList<AxleSettings>? axles,
        Func<IReadOnlyList<AxleSettings>> defaultAxles)
    {
        if (axles is not null && axles.Count > 0) return axles;
        vehicle.Runtime.Log.Warn($"{vehicle.GetType().Name} on '{vehicle.Owner.Name}' has settings without axles; it takes the default layout.");
        return defaultAxles();
    }

    /// <summary>Sets the body up as a vehicle's and makes its wheels.</summary>
    public static WheelSet Prepare(RigidBody body, IReadOnlyList<AxleSettings> axles, float wheelRadius, SuspensionSettings? suspension,
        Vector3 centreOfMass, bool extraSupport)
    {
        var wheels = new WheelSet(axles, wheelRadius, suspension ?? new SuspensionSettings(), extraSupport);
        body.CentreOfMass = centreOfMass;
        // Rolling resistance and drag are the vehicle's own forces; the body adds only a little damping of turns.
        body.LinearDamping = 0f;
        body.AngularDamping = 0.3f;
        PlaceAtTransform(body);
        return wheels;
    }

    /// <summary>
    /// Puts the body where its transform is, with its centre of mass as set, at once rather than at the next step, at
    /// rest. A joint made at the next step reads both bodies as they stand then, so they must already agree.
    /// </summary>
    public static void PlaceAtTransform(RigidBody body)
    {
        if (!body.IsActive) return;
        body.Teleport(body.Transform.Position, body.Transform.Rotation);
    }
}
