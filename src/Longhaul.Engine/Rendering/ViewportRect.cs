namespace Longhaul.Engine.Rendering;

/// <summary>The part of its target a camera draws into, in fractions of the target: origin at the top left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>Kept inside the target, never empty.</summary>
    public ViewportRect Clamped()
    {
        float x = Math.Clamp(Finite(X), 0f, 0.99f), y = Math.Clamp(Finite(Y), 0f, 0.99f);
        return new(x, y, Math.Clamp(Finite(Width), 0.01f, 1f - x), Math.Clamp(Finite(Height), 0.01f, 1f - y));
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
