namespace Longhaul.Packages.Vehicles;

/// <summary>
/// The shape of a turbo diesel's torque against engine speed: weak at idle, a broad plateau low in the rev range,
/// falling away past peak power. Engine speeds are taken relative to idle, peak power and red line, so one shape
/// serves every truck.
/// </summary>
public static class TorqueCurve
{
    /// <summary>Share of peak torque at the peak-power speed.</summary>
    public const float FactorAtPower = 0.85f;

    // Points along the rev range: 0 idle, 1 peak power, 2 red line; plateau from 0.3 to 0.6.
    static readonly float[] s_at = [0f, 0.3f, 0.6f, 1f, 2f];
    static readonly float[] s_factor = [0.6f, 1f, 1f, FactorAtPower, 0.55f];

    /// <summary>Share of peak torque, 0 to 1, at <paramref name="rpm"/>.</summary>
    public static float Factor(float rpm, float idleRpm, float powerRpm, float redlineRpm)
    {
        float x = rpm <= powerRpm
            ? (rpm - idleRpm) / MathF.Max(1f, powerRpm - idleRpm)
            : 1f + (rpm - powerRpm) / MathF.Max(1f, redlineRpm - powerRpm);
        if (!(x > 0f)) return s_factor[0];
        for (int i = 1; i < s_at.Length; i++)
        {
            if (x <= s_at[i])
            {
                float t = (x - s_at[i - 1]) / (s_at[i] - s_at[i - 1]);
                return s_factor[i - 1] + (s_factor[i] - s_factor[i - 1]) * t;
            }
        }
        // Past the red line the governor cuts the fuel.
        return 0f;
    }
}
