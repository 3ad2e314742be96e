namespace Longhaul.Engine.Rendering;

/// <summary>One named texture of a material with the offset and scale its coordinates are drawn with.</summary>
public sealed class TextureSlot
{
    internal TextureSlot(string name) => Name = name;

    public string Name { get; }

    public Texture? Texture { get; set; }

    public Vector2 Offset { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;
}
