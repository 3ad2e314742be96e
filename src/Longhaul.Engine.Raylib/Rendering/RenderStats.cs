namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>What the last frame drew, for the benchmark and for a debug overlay.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    /// <summary>Renderers drawn as copies in instanced calls (each such call counts once in <see cref="DrawCalls"/>).</summary>
    public int InstancedRenderers;
    /// <summary>Renderers left out by culling, summed over cameras.</summary>
    public int Culled;
}
