using System.Globalization;

namespace Longhaul.Packages.Minimap;

/// <summary>
/// Distances as the turn hint shows them ("80 m", "300 m", "1.2 km"), each text made once and kept, so a hint
/// that counts down every frame allocates nothing after its first drive.
/// </summary>
public static class DistanceText
{
    // Under a kilometre in steps of 10 m; then tenths of a kilometre up to 100 km; anything longer says so.
    const int MetreSteps = 100;
    const int KilometreTenths = 1000;

    static readonly string?[] s_metres = new string?[MetreSteps];
    static readonly string?[] s_kilometres = new string?[KilometreTenths];

    public static string For(float metres)
    {
        if (!float.IsFinite(metres) || metres < 0f) metres = 0f;
        int tens = (int)MathF.Round(metres / 10f);
        if (tens < MetreSteps)
        {
            return s_metres[tens] ??= string.Create(CultureInfo.InvariantCulture, $"{tens * 10} m");
        }

        int tenths = Math.Min((int)MathF.Round(metres / 100f), KilometreTenths - 1);
        return s_kilometres[tenths] ??= string.Create(CultureInfo.InvariantCulture, $"{tenths / 10f:0.0} km");
    }
}
