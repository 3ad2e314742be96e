using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// Cargo on a truck's bed or a trailer's deck. Build it as a child of the carrier, with its colliders, where it
/// should ride. Loose cargo (droppable) becomes a body of its own that only friction keeps aboard: it slides in a
/// hard swerve and falls in a crash or a roll. Cargo held fast becomes part of the carrier's body. Loose cargo
/// goes back to its place whenever the carrier is put somewhere new.
/// </summary>
public sealed class CargoLoad : Behaviour
{
    ICargoCarrier? _carrier;
    RigidBody? _body;
    Vector3 _seatPosition;
    Quaternion _seatRotation = Quaternion.Identity;
    bool _aboard;
    int _placements;

    /// <summary>Loose on the deck (true) or strapped down (false). Read when the cargo is created.</summary>
    public bool Droppable { get; set; } = true;

    public float MassKg { get; set; } = 4000f;

    /// <summary>Friction of the cargo on the deck; wood on steel is about 0.4.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>The cargo's own body while it is loose; null when held fast.</summary>
    public RigidBody? Body => _body;

    /// <summary>How far the cargo is from where it was loaded, metres, in the carrier's own space.</summary>
    public float Displacement
    {
        get
        {
            if (_carrier is null) return 0f;
            var seat = _carrier.Body.Transform.TransformPoint(_seatPosition);
            return Vector3.Distance(seat, Transform.Position);
        }
    }

    /// <summary>Put back in its place on the carrier, at rest.</summary>
    public void Reseat()
    {
        if (_carrier is null) return;
        var carrier = _carrier.Body;
        Transform.SetPose(carrier.Transform.TransformPoint(_seatPosition), carrier.Transform.Rotation * _seatRotation);
        if (_body is not null)
        {
            _body.Velocity = carrier.Velocity;
            _body.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnCreate()
    {
        _carrier = FindCarrier();
        if (_carrier is null)
        {
            Log.Warn($"Cargo '{Owner.Name}' is not on a truck or trailer; it stays as a loose load where it is.");
        }
        else
        {
            var carrierTransform = _carrier.Body.Transform;
            var inverse = Quaternion.Inverse(carrierTransform.Rotation);
            _seatPosition = carrierTransform.InverseTransformPoint(Transform.Position);
            _seatRotation = Quaternion.Normalize(inverse * Transform.Rotation);
        }
        if (!float.IsFinite(MassKg) || MassKg <= 0f)
        {
            Log.Warn($"Cargo '{Owner.Name}' has a mass of {MassKg} kg; it weighs 1000 kg instead.");
            MassKg = 1000f;
        }
        if (Droppable || _carrier is null)
        {
            // A body under the carrier's would be dragged along by the hierarchy: it must stand on its own.
            if (Owner.Parent is not null) Transform.Detach();
            _body = Get<RigidBody>() ?? Owner.Add<RigidBody>();
            _body.Mass = MassKg;
            _body.Friction = Friction;
            _body.AngularDamping = 0.1f;
        }
        else if (Get<RigidBody>() is { } own)
        {
            Log.Warn($"Cargo '{Owner.Name}' is held fast but has a RigidBody of its own; it is taken off.");
            own.Enabled = false;
            own.Destroy();
        }
    }

    protected override void OnEnable()
    {
        if (_carrier is null || _aboard) return;
        _aboard = true;
        _carrier.AddPayload(MassKg, heldFast: _body is null);
        if (_body is not null) Reseat();
    }

    protected override void OnDisable()
    {
        if (_carrier is null || !_aboard) return;
        _aboard = false;
        _carrier.AddPayload(-MassKg, heldFast: _body is null);
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null || _carrier is null) return;
        // While its carrier is put away the cargo waits, held where it is, and comes back aboard with it.
        if (!_carrier.Body.IsActive)
        {
            _body.IsKinematic = true;
            return;
        }
        if (_body.IsKinematic)
        {
            _body.IsKinematic = false;
            Reseat();
        }
        else if (_carrier.Placements != _placements)
        {
            Reseat();
        }
        _placements = _carrier.Placements;
    }

    ICargoCarrier? FindCarrier()
    {
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            foreach (var component in o.Components)
            {
                if (component is ICargoCarrier carrier && !component.IsDestroyed) return carrier;
            }
        }
        return null;
    }
}
