using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;
using Longhaul.Game.World;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// On an AI vehicle that pulls a trailer: makes the trailer from its template, puts it behind the vehicle and couples
/// it, and couples it again when the vehicle comes alive, each time handing the trailer to the game dormant.
/// </summary>
public sealed class TrafficTrailerAdder : Behaviour, ITrafficTrailerAdder
{
    /// <summary>Space left between the vehicle's tail and the trailer's nose, so that they do not rub in a bend.</summary>
    public const float HitchGap = 1f;

    public TrafficTemplate TrailerTemplate = TrafficTemplate.BoxTrailer;

    /// <summary>The vehicle's own length, for where the hitch sits.</summary>
    public float VehicleLength = TrafficTemplate.Truck.Length;

    /// <summary>How far ahead of a trailer's middle its hitch sits: half way across the gap to the vehicle's tail.</summary>
    public static float HitchAhead(TrafficTemplate trailer) => trailer.Length * 0.5f + HitchGap * 0.5f;

    public SceneObject? Trailer => _trailer is { IsDestroyed: false } trailer ? trailer : null;

    SceneObject? _trailer;

    /// <summary>Makes and couples the trailer (at spawn, before the vehicle itself is made dormant).</summary>
    public SceneObject AddTrailer()
    {
        if (Trailer is { } existing) return existing;
        _trailer = TrafficVehicleFactory.CreateTrailer(Runtime, TrailerTemplate, Owner.Name + " trailer");
        float back = VehicleLength * 0.5f + HitchGap + TrailerTemplate.Length * 0.5f;
        var rotation = Transform.Rotation;
        var position = Transform.TransformPoint(new Vector3(0f, 0f, -back));
        _trailer.Get<RigidBody>()!.Teleport(position, rotation);
        Relink();
        return _trailer;
    }

    protected override void OnFirstFrame() => Relink();

    protected override void OnDestroy()
    {
        // Destroyed by any means, the vehicle takes its trailer along: no trailer is left standing unpulled.
        Trailer?.Destroy();
    }

    void Relink()
    {
        if (Trailer is not { } trailer || Get<RigidBody>() is not { } body) return;
        var link = trailer.Get<TrafficTrailerLink>()!;
        link.Couple(body, new Vector3(0f, TrafficTemplate.Clearance + 0.6f, HitchAhead(TrailerTemplate)));
        var toggle = link.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
    }
}
