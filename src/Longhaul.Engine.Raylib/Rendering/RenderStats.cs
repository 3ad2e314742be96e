namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>What the last frame drew, for the benchmark and for a debug overlay.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    /// <summary>Renderers left out by culling, summed over cameras.</summary>
    public int Culled;
}
