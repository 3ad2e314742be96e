using static Raylib_cs.Raylib;

namespace Longhaul.Tests.Support;

/// <summary>How many distinct colours a saved screenshot shows, sampled every 8 pixels: a blank or unlit frame has few.</summary>
internal static class ScreenshotColours
{
    public static int Count(string path)
    {
        var image = LoadImage(path);
        try
        {
            var colours = new HashSet<Raylib_cs.Color>();
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8) colours.Add(GetImageColor(image, x, y));
            }
            return colours.Count;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
