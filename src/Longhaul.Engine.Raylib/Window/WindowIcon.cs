using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Window;

/// <summary>
/// The game's icon for the window's title bar and the task switcher, drawn in code (the only binary assets are
/// the fonts): a dark truck and trailer on the garage's orange. The desktop entry's icon, longhaul.svg beside the
/// program, shows the same picture.
/// </summary>
internal static class WindowIcon
{
    const int Size = 64;

    public static void Apply()
    {
        var image = GenImageColor(Size, Size, new Rl.Color(0, 0, 0, 0));
        var orange = new Rl.Color(236, 150, 24, 255);
        var dark = new Rl.Color(20, 26, 36, 255);
        var glass = new Rl.Color(120, 190, 240, 255);
        var hub = new Rl.Color(176, 184, 196, 255);

        // The rounded tile: a cross of two rectangles and four corner discs.
        const int r = 12;
        ImageDrawRectangle(ref image, r, 0, Size - 2 * r, Size, orange);
        ImageDrawRectangle(ref image, 0, r, Size, Size - 2 * r, orange);
        foreach (var (x, y) in new[] { (r, r), (Size - r - 1, r), (r, Size - r - 1), (Size - r - 1, Size - r - 1) }) ImageDrawCircle(ref image, x, y, r, orange);

        ImageDrawRectangle(ref image, 6, 18, 34, 24, dark);    // trailer
        ImageDrawRectangle(ref image, 42, 24, 16, 18, dark);   // cab
        ImageDrawRectangle(ref image, 47, 27, 8, 6, glass);    // windscreen
        ImageDrawRectangle(ref image, 6, 42, 52, 4, dark);     // chassis
        foreach (int x in new[] { 14, 26, 50 })
        {
            ImageDrawCircle(ref image, x, 48, 6, dark);
            ImageDrawCircle(ref image, x, 48, 2, hub);
        }
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
