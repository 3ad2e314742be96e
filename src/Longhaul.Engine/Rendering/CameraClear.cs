namespace Longhaul.Engine.Rendering;

/// <summary>What a camera paints behind the scene.</summary>
public enum CameraClear
{
    /// <summary>The sky of the render settings (or the clear colour when there is none).</summary>
    Sky,
    SolidColour,
}
