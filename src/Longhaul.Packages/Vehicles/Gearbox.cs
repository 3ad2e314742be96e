namespace Longhaul.Packages.Vehicles;

/// <summary>
/// An automatic gearbox: forward ratios spaced evenly from first to top, one reverse ratio, changes up near peak
/// power and down when the engine labours, with a moment without drive at each change. Under light load it skips a
/// gear, as truck gearboxes do, so a sixteen-speed box does not spend the whole pull-away changing.
/// </summary>
public sealed class Gearbox
{
    readonly float[] _ratios;
    readonly float _final;
    readonly float _wheelRadius;
    readonly float _upshiftRpm;
    readonly float _downshiftRpm;
    readonly float _shiftSeconds;
    float _shiftLeft;

    public Gearbox(VehicleSettings settings)
    {
        int gears = Math.Clamp(settings.ForwardGears, 1, 32);
        _ratios = new float[gears];
        float first = MathF.Max(settings.FirstGearRatio, settings.TopGearRatio);
        float step = gears > 1 ? MathF.Pow(settings.TopGearRatio / first, 1f / (gears - 1)) : 1f;
        for (int i = 0; i < gears; i++) _ratios[i] = first * MathF.Pow(step, i);
        _final = settings.FinalDriveRatio;
        _wheelRadius = MathF.Max(0.1f, settings.WheelRadius);
        _upshiftRpm = settings.UpshiftRpm;
        _downshiftRpm = settings.DownshiftRpm;
        _shiftSeconds = MathF.Max(0f, settings.ShiftSeconds);
        Gear = 1;
    }

    /// <summary>-1 reverse, 0 neutral, 1 up to <see cref="ForwardGears"/>.</summary>
    public int Gear { get; private set; }

    public int ForwardGears => _ratios.Length;

    /// <summary>True during a change, while no drive reaches the wheels.</summary>
    public bool IsShifting => _shiftLeft > 0f;

    /// <summary>Engine turns per wheel turn in the engaged gear, final drive included; 0 in neutral.</summary>
    public float OverallRatio => RatioOf(Gear);

    public float RatioOf(int gear) =>
        gear < 0 ? _ratios[0] * _final
        : gear == 0 ? 0f
        : _ratios[Math.Min(gear, _ratios.Length) - 1] * _final;

    /// <summary>Engine speed in <paramref name="gear"/> at a road speed of <paramref name="wheelSpeed"/> m/s.</summary>
    public float RpmAt(int gear, float wheelSpeed) => MathF.Abs(wheelSpeed) / _wheelRadius * (60f / MathF.Tau) * RatioOf(gear);

    public void SelectReverse() => Engage(-1);

    public void SelectDrive()
    {
        if (Gear <= 0) Engage(1);
    }

    public void SelectNeutral() => Engage(0);

    /// <summary>Back to first with no change under way, as after the vehicle was put somewhere new.</summary>
    public void Reset()
    {
        Gear = 1;
        _shiftLeft = 0f;
    }

    /// <summary>Counts down a change under way and picks the gear for the road speed and the pedal.</summary>
    public void Update(float wheelSpeed, float pedal, float dt)
    {
        if (_shiftLeft > 0f)
        {
            _shiftLeft -= dt;
            return;
        }
        if (Gear <= 0) return;
        float rpm = RpmAt(Gear, wheelSpeed);
        if (rpm > _upshiftRpm && Gear < _ratios.Length && pedal > 0.05f)
        {
            int next = Gear + 1;
            // A light pedal lets the box skip one, when the engine would still pull well in the gear after.
            if (pedal < 0.7f && next < _ratios.Length && RpmAt(next + 1, wheelSpeed) > (_upshiftRpm + _downshiftRpm) / 2f) next++;
            Engage(next);
        }
        else if (rpm < _downshiftRpm && Gear > 1)
        {
            Engage(Gear - 1);
        }
    }

    void Engage(int gear)
    {
        if (gear == Gear) return;
        Gear = gear;
        _shiftLeft = _shiftSeconds;
    }
}
