namespace Longhaul.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a main texture, and per-texture offset and scale looked up by property name
/// ("_MainTex" is the main texture). Scrolling a texture is a matter of moving its offset from game code.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    readonly TextureSlot _main = new(MainTextureName);
    List<TextureSlot>? _others;

    public Material(string name, Colour colour, Texture? mainTexture = null)
    {
        Name = name;
        Colour = colour;
        _main.Texture = mainTexture;
    }

    public string Name { get; }

    /// <summary>Multiplied into the texture and the vertex colours; alpha below 1 draws the surface see-through.</summary>
    public Colour Colour { get; set; }

    /// <summary>Drawn without the sun or fog: lamps, markers, screens.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Light the surface gives off itself, added after the sun, ambient and spot lights, so lamps, lit windows and
    /// tail lights glow at night while staying lit and fogged by day. Black (the default) gives off nothing.
    /// </summary>
    public Colour Emission { get; set; } = Colour.Black;

    /// <summary>
    /// Blended over what is behind it even when <see cref="Colour"/> is opaque: for textures whose alpha does the
    /// work (a soft shadow blob, a route ribbon fading at its edges).
    /// </summary>
    public bool Translucent { get; set; }

    /// <summary>Among see-through surfaces, lower draws first: a route ribbon (1) over the shadow blobs (0) it crosses.</summary>
    public int DrawOrder { get; set; }

    public Texture? MainTexture
    {
        get => _main.Texture;
        set => _main.Texture = value;
    }

    public Vector2 MainTextureOffset
    {
        get => _main.Offset;
        set => _main.Offset = value;
    }

    public Vector2 MainTextureScale
    {
        get => _main.Scale;
        set => _main.Scale = value;
    }

    /// <summary>Drawn after every opaque surface, far to near, without writing depth.</summary>
    public bool IsTransparent => Translucent || Colour.A < 0.999f;

    public bool IsEmissive => Emission.R > 0f || Emission.G > 0f || Emission.B > 0f;

    public void SetTextureOffset(string property, Vector2 offset) => Slot(property).Offset = offset;

    public Vector2 GetTextureOffset(string property) => Find(property)?.Offset ?? Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale) => Slot(property).Scale = scale;

    public Vector2 GetTextureScale(string property) => Find(property)?.Scale ?? Vector2.One;

    public void SetTexture(string property, Texture? texture) => Slot(property).Texture = texture;

    public Texture? GetTexture(string property) => Find(property)?.Texture;

    public bool HasProperty(string property) => Find(property) is not null;

    TextureSlot? Find(string property)
    {
        if (string.Equals(property, MainTextureName, StringComparison.Ordinal)) return _main;
        if (_others is null) return null;
        foreach (var slot in _others)
        {
            if (string.Equals(slot.Name, property, StringComparison.Ordinal)) return slot;
        }
        return null;
    }

    // Other names are kept (a designer's detail map, say) but only the main texture is drawn.
    TextureSlot Slot(string property)
    {
        var slot = Find(property);
        if (slot is not null) return slot;
        slot = new TextureSlot(property);
        (_others ??= []).Add(slot);
        return slot;
    }

    public override string ToString() => Name;
}
