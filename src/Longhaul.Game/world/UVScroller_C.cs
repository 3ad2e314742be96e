using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;

namespace Longhaul.Game.World;

/// <summary>Scrolls a texture of its object's material with the game time (a conveyor, a flowing sign).</summary>
public sealed class UVScroller_C : Behaviour
{
    public float scrollSpeed = 1f;
    public float MainoffsetX;
    public float MainoffsetY;
    public bool UseCustomTex;
    public string CustomTexName = "";

    Material? _material;
    bool _looked;

    protected override void OnFrame()
    {
        if (!_looked)
        {
            _looked = true;
            _material = OwnMaterial.Of(Get<MeshRenderer>(), UseCustomTex ? CustomTexName : null);
            if (_material is null) Log.Warn($"UVScroller_C on '{Owner.Name}' has no material to scroll.");
        }
        if (_material is null) return;
        // From the total time, not added up frame by frame, so the offset never drifts.
        float t = Time.SinceStart;
        var offset = new Vector2(MainoffsetX * t * scrollSpeed, MainoffsetY * t * scrollSpeed);
        _material.SetTextureOffset(UseCustomTex ? CustomTexName : Material.MainTextureName, offset);
    }
}
