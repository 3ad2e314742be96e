namespace Longhaul.Engine.UI;

/// <summary>Shapes of a partly filled image, shared by the painter and anything that needs to know what is lit.</summary>
public static class UiFill
{
    /// <summary>Most points <see cref="RadialFan"/> writes: the centre, the start, four corners and the end.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>The lit part of a horizontal fill: the left <paramref name="amount"/> of the rectangle.</summary>
    public static ScreenRect HorizontalPart(ScreenRect rect, float amount) => rect with { Width = rect.Width * Math.Clamp(amount, 0f, 1f) };

    /// <summary>
    /// The lit part of a radial fill as a triangle fan: the centre first, then points along the rectangle's edge
    /// from the top middle clockwise to <paramref name="amount"/> of a full turn. Corners are included, so the
    /// fan's outline follows the rectangle exactly and a textured fan shows the image unbent.
    /// </summary>
    /// <returns>How many points were written (0 when nothing is lit).</returns>
    public static int RadialFan(ScreenRect rect, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f) return 0;
        float halfWidth = rect.Width * 0.5f;
        float halfHeight = rect.Height * 0.5f;
        Vector2 center = rect.Center;
        float end = amount * MathF.Tau;
        // Angles of the corners, measured clockwise from straight up: top right, bottom right, bottom left, top left.
        float corner = MathF.Atan2(halfWidth, halfHeight);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];

        int count = 0;
        points[count++] = center;
        points[count++] = EdgePoint(center, halfWidth, halfHeight, 0f);
        for (int i = 0; i < corners.Length && corners[i] < end; i++) points[count++] = EdgePoint(center, halfWidth, halfHeight, corners[i]);
        points[count++] = EdgePoint(center, halfWidth, halfHeight, end);
        return count;
    }

    static Vector2 EdgePoint(Vector2 center, float halfWidth, float halfHeight, float angle)
    {
        // Screen Y grows downward, so "up" is -Y and clockwise turns from -Y toward +X.
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(direction.X) > 1e-6f ? halfWidth / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? halfHeight / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return center + direction * MathF.Min(tx, ty);
    }
}
