using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// How the world is drawn: fog, ambient light, the sky, the engine quality level, and the cameras, lights and
/// mesh renderers that are active now (they add and remove themselves as they are enabled and disabled).
/// Outlives scene loads, like the rest of the runtime.
/// </summary>
public sealed class RenderSettings
{
    readonly Logger _log;
    readonly List<MeshRenderer> _renderers = [];
    readonly List<Camera> _cameras = [];
    readonly List<DirectionalLight> _lights = [];
    readonly List<SpotLight> _spotLights = [];
    int _qualityLevel = 4;
    float _fogStart = 40f;
    float _fogEnd = 350f;

    /// <summary>Settings of their own, apart from any runtime's objects.</summary>
    public RenderSettings(Logger log)
        : this(log, new MovedTransforms())
    {
    }

    internal RenderSettings(Logger log, MovedTransforms movedTransforms)
    {
        _log = log;
        Grid = new RendererGrid(movedTransforms);
    }

    public bool FogEnabled { get; set; }

    public Colour FogColour { get; set; } = Colour.FromBytes(190, 204, 214);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = float.IsFinite(value) ? Math.Max(0f, value) : 40f;
    }

    /// <summary>Distance where everything has turned the fog colour.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set => _fogEnd = float.IsFinite(value) ? Math.Max(0.01f, value) : 350f;
    }

    /// <summary>Light that reaches every surface, sun or not.</summary>
    public Colour AmbientColour { get; set; } = new(0.46f, 0.48f, 0.54f);

    /// <summary>The sky behind cameras that clear to the sky; null falls back to their clear colour.</summary>
    public SkyMaterial? Sky { get; set; } = SkyMaterial.Day();

    /// <summary>Engine quality level, 0 (fastest) to 5. Outside that range it is clamped, with a log line.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            int clamped = Math.Clamp(value, 0, QualityProfile.LevelCount - 1);
            if (clamped != value) _log.Warn($"Quality level {value} does not exist; using {clamped}.");
            _qualityLevel = clamped;
        }
    }

    public QualityProfile Quality => QualityProfile.ForLevel(_qualityLevel);

    /// <summary>Active mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The active renderers filed by place, for culling.</summary>
    public RendererGrid Grid { get; }

    /// <summary>Active cameras, in no particular order (the renderer sorts them).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Active spot lights, in no particular order; the renderer lights each view with the nearest few.</summary>
    public IReadOnlyList<SpotLight> SpotLights => _spotLights;

    /// <summary>The brightest active directional light, or null.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var light in _lights)
            {
                if (best is null || light.Intensity > best.Intensity) best = light;
            }
            return best;
        }
    }

    internal void Add(MeshRenderer r)
    {
        r.RegistryIndex = Add(_renderers, r, r.RegistryIndex);
        Grid.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        r.RegistryIndex = Remove(_renderers, r.RegistryIndex, static (m, i) => m.RegistryIndex = i);
        Grid.Remove(r);
    }

    internal void Add(Camera c) => c.RegistryIndex = Add(_cameras, c, c.RegistryIndex);

    internal void Remove(Camera c) => c.RegistryIndex = Remove(_cameras, c.RegistryIndex, static (m, i) => m.RegistryIndex = i);

    internal void Add(DirectionalLight l) => l.RegistryIndex = Add(_lights, l, l.RegistryIndex);

    internal void Remove(DirectionalLight l) => l.RegistryIndex = Remove(_lights, l.RegistryIndex, static (m, i) => m.RegistryIndex = i);

    internal void Add(SpotLight l) => l.RegistryIndex = Add(_spotLights, l, l.RegistryIndex);

    internal void Remove(SpotLight l) => l.RegistryIndex = Remove(_spotLights, l.RegistryIndex, static (m, i) => m.RegistryIndex = i);

    static int Add<T>(List<T> list, T item, int index)
    {
        if (index >= 0) return index;
        list.Add(item);
        return list.Count - 1;
    }

    // Swap-remove: thousands of renderers come and go with traffic, so removal must not walk the list.
    static int Remove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return -1;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        return -1;
    }
}
