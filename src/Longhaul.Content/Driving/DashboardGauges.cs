using Longhaul.Engine.Core;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;

namespace Longhaul.Content.Driving;

/// <summary>
/// The dashboard's read-outs: speed, engine speed and gear of the truck being driven. Labels change only when the
/// whole number they show changes, so a steady drive writes no text at all.
/// </summary>
public sealed class DashboardGauges : Behaviour
{
    public IVehicleController? Truck;
    public UiLabel Speed = null!;
    public UiLabel Rpm = null!;
    public UiLabel Gear = null!;
    public UiImage RpmBar = null!;

    int _speed = -1, _rpm = -1, _gear = int.MinValue;

    const int MaxSpeed = 250, RpmStep = 50, MaxRpm = 4000;

    // Every text the dashboard can show, made once, so a changing read-out allocates nothing.
    static readonly string[] s_gearNames = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16"];
    static readonly string[] s_numbers = Numbers(MaxSpeed, 1);
    static readonly string[] s_rpms = Numbers(MaxRpm / RpmStep, RpmStep);

    static string[] Numbers(int count, int step)
    {
        var texts = new string[count + 1];
        for (int i = 0; i <= count; i++) texts[i] = (i * step).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void OnFrame()
    {
        var truck = Truck;
        if (truck is null || truck is Component { IsDestroyed: true }) return;

        int speed = Math.Clamp((int)MathF.Round(truck.SpeedKmh), 0, MaxSpeed);
        if (speed != _speed)
        {
            _speed = speed;
            Speed.Text = s_numbers[speed];
        }

        int rpm = Math.Clamp((int)MathF.Round(truck.Rpm / RpmStep), 0, MaxRpm / RpmStep);
        if (rpm != _rpm)
        {
            _rpm = rpm;
            Rpm.Text = s_rpms[rpm];
            RpmBar.FillAmount = Math.Clamp(rpm * RpmStep / 2600f, 0f, 1f);
        }

        int gear = truck.Gear;
        if (gear != _gear)
        {
            _gear = gear;
            int index = Math.Clamp(gear + 1, 0, s_gearNames.Length - 1);
            Gear.Text = s_gearNames[index];
        }
    }
}
