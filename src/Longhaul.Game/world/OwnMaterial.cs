using Longhaul.Engine.Rendering;

namespace Longhaul.Game.World;

/// <summary>
/// A renderer's material made its own: texture animations move the offsets of one object only, not of every object
/// that happens to share the material.
/// </summary>
internal static class OwnMaterial
{
    public static Material? Of(MeshRenderer? renderer, string? otherTexture = null)
    {
        var shared = renderer?.Material;
        if (renderer is null || shared is null) return null;
        var own = new Material(shared.Name, shared.Colour, shared.MainTexture)
        {
            Unlit = shared.Unlit,
            MainTextureOffset = shared.MainTextureOffset,
            MainTextureScale = shared.MainTextureScale,
        };
        if (!string.IsNullOrEmpty(otherTexture) && shared.HasProperty(otherTexture))
        {
            own.SetTexture(otherTexture, shared.GetTexture(otherTexture));
            own.SetTextureOffset(otherTexture, shared.GetTextureOffset(otherTexture));
            own.SetTextureScale(otherTexture, shared.GetTextureScale(otherTexture));
        }
        renderer.Material = own;
        return own;
    }
}
