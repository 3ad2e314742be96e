using Longhaul.Engine.Core;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// The traffic lights of one junction: its approaches are split into phases (roads whose traffic goes together),
/// each phase in turn green, then amber, then red for every approach for a moment so that whoever entered on amber
/// clears the junction before the next phase goes. Counted in physics steps, so it keeps time with the traffic.
/// </summary>
public sealed class TrafficSignal : Behaviour
{
    public RoadNetwork? Network;

    public int Junction = -1;

    /// <summary>Each phase lists the indexes of the roads it lets go.</summary>
    public int[][] Phases = [];

    public float GreenSeconds = 12f;

    public float AmberSeconds = 3f;

    public float AllRedSeconds = 3f;

    /// <summary>Seconds into the cycle at the start, so that neighbouring junctions need not change together.</summary>
    public float StartOffset;

    float _clock;
    bool _started;

    /// <summary>The phase now green or amber (or the one that just ended, during the all-red).</summary>
    public int Phase { get; private set; }

    public float PhaseSeconds => GreenSeconds + AmberSeconds + AllRedSeconds;

    /// <summary>Changes of light so far: each phase's green, amber and red count one each.</summary>
    public int Changes { get; private set; }

    /// <summary>What the approach from <paramref name="road"/> sees now.</summary>
    public SignalLight LightFor(int road)
    {
        if (Phases.Length == 0) return SignalLight.Green;
        if (Array.IndexOf(Phases[Phase], road) < 0) return SignalLight.Red;
        float into = _clock - Phase * PhaseSeconds;
        if (into < GreenSeconds) return SignalLight.Green;
        return into < GreenSeconds + AmberSeconds ? SignalLight.Amber : SignalLight.Red;
    }

    /// <summary>Back to the start of its cycle, as at the start of the scene.</summary>
    public void Restart()
    {
        _started = true;
        float cycle = PhaseSeconds * Math.Max(1, Phases.Length);
        _clock = ((StartOffset % cycle) + cycle) % cycle;
        Phase = Math.Min((int)(_clock / PhaseSeconds), Math.Max(0, Phases.Length - 1));
    }

    protected override void OnEnable()
    {
        if (!_started) Restart();
        if (Network is not null && Junction >= 0) JunctionRules.Of(Runtime, Network).SetSignal(Junction, this);
    }

    protected override void OnDisable()
    {
        if (Network is not null && Junction >= 0) JunctionRules.Of(Runtime, Network).ClearSignal(Junction, this);
    }

    protected override void OnPhysicsStep()
    {
        if (Phases.Length == 0) return;
        var before = Stage();
        _clock += Engine.Physics.PhysicsWorld.FixedStep;
        float cycle = PhaseSeconds * Phases.Length;
        if (_clock >= cycle) _clock -= cycle;
        Phase = Math.Min((int)(_clock / PhaseSeconds), Phases.Length - 1);
        if (Stage() != before) Changes++;
    }

    /// <summary>Which stage of which phase the cycle is in, as one number: it changes exactly when a light does.</summary>
    int Stage()
    {
        float into = _clock - Phase * PhaseSeconds;
        int stage = into < GreenSeconds ? 0 : into < GreenSeconds + AmberSeconds ? 1 : 2;
        return Phase * 3 + stage;
    }
}
