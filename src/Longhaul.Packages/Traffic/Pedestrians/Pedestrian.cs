using System.Numerics;
using Longhaul.Engine.Core;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// A person walking the round of one street: along its pavements, waiting at the kerb of each crossing for a gap in
/// the traffic, over the crossing, and back off it by the nearer kerb when a vehicle comes on that could not stop.
/// Moved by hand along the walk rather than by physics: nothing about a walker needs a body. Disabled (or hidden
/// with its object) it does nothing at all.
/// </summary>
public sealed class Pedestrian : Behaviour
{
    /// <summary>How much faster than walking a pedestrian hurries off a crossing.</summary>
    const float HurryFactor = 2.2f;

    /// <summary>Steps a second at a walk, for the bob of the figure.</summary>
    const float StepsPerMetre = 1.4f;

    const float BobHeight = 0.05f;

    public PedestrianCrossings? Crossings;

    /// <summary>The figure (body and head) that bobs with each step; the pedestrian's first child.</summary>
    public Transform? Figure;

    public float WalkSpeed = 1.3f;

    PavementLoop? _loop;
    PedestrianCrossing? _onCrossing;
    float _stepPhase;
    bool _backwards;

    public PavementLoop? Loop => _loop;

    public int Leg { get; private set; }

    /// <summary>Metres along the current leg.</summary>
    public float Along { get; private set; }

    public PedestrianState State { get; private set; }

    /// <summary>The crossing this pedestrian is on, or null.</summary>
    public PedestrianCrossing? OnCrossing => _onCrossing;

    /// <summary>How often this pedestrian has stepped back off a crossing.</summary>
    public int StepsBack { get; private set; }

    /// <summary>Puts the pedestrian on a pavement leg of <paramref name="loop"/> (0 or 2), walking on.</summary>
    public void PlaceOn(PavementLoop loop, int leg, float along)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (leg < 0 || leg >= loop.Legs.Count || loop.Crossings[leg] is not null) throw new ArgumentOutOfRangeException(nameof(leg), leg, "Pedestrians start on a pavement.");
        LeaveCrossing();
        _loop = loop;
        Leg = leg;
        Along = Math.Clamp(along, 0f, loop.Legs[leg].Length);
        State = PedestrianState.Walking;
        _backwards = false;
        Pose();
    }

    protected override void OnFrame()
    {
        if (_loop is null || Crossings is null) return;
        float dt = Time.Delta;
        if (dt <= 0f) return;
        switch (State)
        {
            case PedestrianState.Walking: Walk(dt); break;
            case PedestrianState.Waiting: Wait(); break;
            case PedestrianState.Crossing: Cross(dt); break;
            case PedestrianState.SteppingBack: StepBack(dt); break;
        }
        Pose();
    }

    protected override void OnDisable() => LeaveCrossing();

    void Walk(float dt)
    {
        var leg = _loop!.Legs[Leg];
        Along += WalkSpeed * dt;
        _stepPhase += WalkSpeed * dt * StepsPerMetre;
        if (Along < leg.Length) return;
        Leg = (Leg + 1) % _loop.Legs.Count;
        Along = 0f;
        State = _loop.Crossings[Leg] is null ? PedestrianState.Walking : PedestrianState.Waiting;
    }

    void Wait()
    {
        var crossing = _loop!.Crossings[Leg]!;
        if (!CrossingGapRule.IsPeoplesTurn(crossing, Time.SinceStart) || !CrossingGapRule.IsClear(Crossings!, crossing, 0f, WalkSpeed)) return;
        _onCrossing = crossing;
        crossing.StepOn(Time.SinceStart);
        State = PedestrianState.Crossing;
    }

    void Cross(float dt)
    {
        var crossing = _onCrossing!;
        if (CrossingGapRule.IsThreatened(Crossings!, crossing, Across(crossing), WalkSpeed))
        {
            // Off by the nearer kerb: back the way they came, or on if they are past the middle.
            _backwards = Along < crossing.Walk.Length * 0.5f;
            State = PedestrianState.SteppingBack;
            StepsBack++;
            return;
        }
        Along += WalkSpeed * dt;
        _stepPhase += WalkSpeed * dt * StepsPerMetre;
        if (Along >= crossing.Walk.Length) OffCrossingAhead();
    }

    void StepBack(float dt)
    {
        var crossing = _onCrossing!;
        float speed = WalkSpeed * HurryFactor;
        Along += (_backwards ? -speed : speed) * dt;
        _stepPhase += speed * dt * StepsPerMetre;
        if (_backwards && Along <= 0f)
        {
            Along = 0f;
            _backwards = false;
            LeaveCrossing();
            State = PedestrianState.Waiting;
        }
        else if (!_backwards && Along >= crossing.Walk.Length)
        {
            OffCrossingAhead();
        }
    }

    void OffCrossingAhead()
    {
        LeaveCrossing();
        Leg = (Leg + 1) % _loop!.Legs.Count;
        Along = 0f;
        State = PedestrianState.Walking;
    }

    /// <summary>Metres from the crossing's first kerb, measured as its lanes are.</summary>
    float Across(PedestrianCrossing crossing)
    {
        var walk = crossing.Walk;
        var here = walk.PointAt(Along, out _);
        var over = (walk.End - walk.Start) with { Y = 0f };
        return Vector3.Dot((here - walk.Start) with { Y = 0f }, Vector3.Normalize(over));
    }

    void LeaveCrossing()
    {
        if (_onCrossing is null) return;
        _onCrossing.StepOff(Time.SinceStart);
        _onCrossing = null;
        if (State is PedestrianState.Crossing or PedestrianState.SteppingBack) State = PedestrianState.Waiting;
    }

    void Pose()
    {
        var leg = _loop!.Legs[Leg];
        var at = leg.PointAt(Along, out var direction);
        if (_backwards) direction = -direction;
        var flat = direction with { Y = 0f };
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        Transform.SetPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (Figure is not null) Figure.LocalPosition = new Vector3(0f, BobHeight * MathF.Abs(MathF.Sin(_stepPhase * MathF.PI)), 0f);
    }
}
