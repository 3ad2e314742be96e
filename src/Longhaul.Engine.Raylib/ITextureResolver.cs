using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.Raylib;

/// <summary>Finds (uploading on first use) the GPU texture behind an engine texture.</summary>
public interface ITextureResolver
{
    bool TryResolve(Texture texture, out Raylib_cs.Texture2D gpuTexture);
}
