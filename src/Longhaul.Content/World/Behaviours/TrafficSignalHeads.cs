using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Packages.Traffic;

namespace Longhaul.Content.World;

/// <summary>
/// Lights the signal heads of one junction as its controller changes: each head shows its approach's light with an
/// emissive lamp and the other two dark. Materials are shared and only swapped when a light changes.
/// </summary>
public sealed class TrafficSignalHeads : Behaviour
{
    static readonly Material[] s_on =
    [
        Lamp("SignalRedOn", new Colour(1f, 0.12f, 0.08f), lit: true),
        Lamp("SignalAmberOn", new Colour(1f, 0.62f, 0.05f), lit: true),
        Lamp("SignalGreenOn", new Colour(0.15f, 1f, 0.35f), lit: true),
    ];

    static readonly Material[] s_off =
    [
        Lamp("SignalRedOff", new Colour(0.22f, 0.05f, 0.04f), lit: false),
        Lamp("SignalAmberOff", new Colour(0.22f, 0.15f, 0.03f), lit: false),
        Lamp("SignalGreenOff", new Colour(0.04f, 0.18f, 0.07f), lit: false),
    ];

    public TrafficSignal? Signal;

    /// <summary>One head per approach: the road it faces and its red, amber and green lamps, top to bottom.</summary>
    public List<(int Road, MeshRenderer Red, MeshRenderer Amber, MeshRenderer Green)> Heads { get; } = [];

    SignalLight[] _shown = [];

    /// <summary>What head <paramref name="index"/> shows now.</summary>
    public SignalLight Showing(int index) => _shown[index];

    protected override void OnCreate() => Show(force: true);

    protected override void OnFrame() => Show(force: false);

    void Show(bool force)
    {
        if (Signal is null) return;
        if (_shown.Length != Heads.Count) _shown = new SignalLight[Heads.Count];
        for (int i = 0; i < Heads.Count; i++)
        {
            var head = Heads[i];
            var light = Signal.LightFor(head.Road);
            if (!force && light == _shown[i]) continue;
            _shown[i] = light;
            head.Red.Material = light == SignalLight.Red ? s_on[0] : s_off[0];
            head.Amber.Material = light == SignalLight.Amber ? s_on[1] : s_off[1];
            head.Green.Material = light == SignalLight.Green ? s_on[2] : s_off[2];
        }
    }

    static Material Lamp(string name, Colour colour, bool lit) =>
        new(name, colour) { Emission = lit ? colour : Colour.Black };
}
