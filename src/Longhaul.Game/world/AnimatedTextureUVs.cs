using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;

namespace Longhaul.Game.World;

/// <summary>
/// Plays a sprite sheet on its object's material: a grid of frames, left to right along the top row first, then row
/// by row downwards, looping at a fixed frame rate.
/// </summary>
public sealed class AnimatedTextureUVs : Behaviour
{
    public int _uvTieX = 1;
    public int _uvTieY = 1;
    public int _fps = 10;

    Vector2 _size;
    MeshRenderer? _myRenderer;
    Material? _material;
    int _lastIndex = -1;
    double _loadedAt;

    // Components are created as their scene is built, so this is when the scene was loaded.
    protected override void OnCreate() => _loadedAt = Time.SinceStartExact;

    protected override void OnFirstFrame()
    {
        if (_uvTieX < 1 || _uvTieY < 1)
        {
            Log.Warn($"AnimatedTextureUVs on '{Owner.Name}' has a {_uvTieX} x {_uvTieY} sheet; it plays nothing.");
            Enabled = false;
            return;
        }
        _size = new Vector2(1f / _uvTieX, 1f / _uvTieY);
        _myRenderer = Get<MeshRenderer>();
        _material = OwnMaterial.Of(_myRenderer);
        if (_material is null) Enabled = false;
    }

    protected override void OnFrame()
    {
        if (_material is null) return;
        double sinceLoad = Time.SinceStartExact - _loadedAt;
        int index = (int)((long)(sinceLoad * _fps) % (_uvTieX * _uvTieY));
        if (index == _lastIndex) return;
        int u = index % _uvTieX;
        int v = index / _uvTieX;
        _material.MainTextureOffset = new Vector2(u * _size.X, 1f - _size.Y - v * _size.Y);
        _material.MainTextureScale = _size;
        _lastIndex = index;
    }
}
