using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Four ray-cast wheels that carry an AI vehicle's body on springs and grip the road sideways. The front pair steers
/// by <see cref="SteerAngle"/>, so a turn comes from the tyres as it does for the player's truck, not from a push.
/// </summary>
public sealed class TrafficWheels : Behaviour, ITrafficWheels
{
    /// <summary>Where the suspension is mounted, in the vehicle's own space: front left, front right, rear left, rear right.</summary>
    public Vector3[] Mounts = [];

    /// <summary>Full travel from the mount to the road, metres.</summary>
    public float SuspensionLength = 0.8f;

    /// <summary>How far down the spring sits at rest under the vehicle's weight.</summary>
    public float RestCompression = 0.2f;

    /// <summary>Side grip as a share of the wheel's load.</summary>
    public float Grip = 1.1f;

    /// <summary>
    /// The weight each wheel's spring carries at rest, in kilograms, one per mount; empty shares the body's mass out
    /// evenly. A trailer's wheels carry only what the hitch does not, and a truck's rear wheels carry the trailer's
    /// nose while the lever of a hitch behind them lifts the front: sprung for an even share of the body's mass
    /// alone, the trailer stands with its tail raised and the truck squats at the hitch.
    /// </summary>
    public float[] SprungMasses = [];

    /// <summary>Front wheels' angle in radians, positive to the left (positive turn about up).</summary>
    public float SteerAngle;

    RigidBody? _body;

    /// <summary>Wheels on the ground in the last step.</summary>
    public int GroundedCount { get; private set; }

    protected override void OnPhysicsStep()
    {
        _body ??= Get<RigidBody>();
        if (_body is null || _body.IsKinematic || Mounts.Length == 0) return;

        float massPerWheel = _body.Mass / Mounts.Length;
        var rotation = Transform.Rotation;
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        var steered = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle);
        int grounded = 0;

        for (int i = 0; i < Mounts.Length; i++)
        {
            var mount = Transform.TransformPoint(Mounts[i]);
            if (!Runtime.Physics.RayCast(mount, down, SuspensionLength, out var hit, ignore: _body)) continue;
            // Wheels stand on the road, not on another vehicle: a spring pushing off a car's boot is what lets a van
            // that touches it climb on top. The bodies' own contact keeps them apart instead.
            if (hit.Body is not null) continue;
            grounded++;
            float sprung = i < SprungMasses.Length && SprungMasses[i] > 0f ? SprungMasses[i] : massPerWheel;
            float springRate = sprung * 9.81f / RestCompression;
            // A little under critical damping: settles in a bounce or two without feeling wooden.
            float damperRate = 2f * 0.6f * MathF.Sqrt(springRate * sprung);
            float compression = SuspensionLength - hit.Distance;
            var pointVelocity = _body.VelocityAt(mount);
            float closing = -Vector3.Dot(pointVelocity, hit.Normal);
            float load = MathF.Max(0f, springRate * compression + damperRate * closing);
            _body.AddForceAt(hit.Normal * load, mount);

            var wheelTurn = i < 2 ? rotation * steered : rotation;
            var side = Vector3.Transform(Vector3.UnitX, wheelTurn);
            side -= hit.Normal * Vector3.Dot(side, hit.Normal);
            if (side.LengthSquared() < 1e-6f) continue;
            side = Vector3.Normalize(side);
            float slip = Vector3.Dot(pointVelocity, side);
            // Take out about half of the sideways slip each step, no more than the tyre can hold.
            float wanted = -slip * massPerWheel * 0.5f / PhysicsWorld.FixedStep;
            float limit = Grip * load;
            _body.AddForceAt(side * Math.Clamp(wanted, -limit, limit), mount);
        }
        GroundedCount = grounded;
    }
}
