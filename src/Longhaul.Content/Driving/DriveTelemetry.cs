using System.Globalization;
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Packages.Minimap;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Driving;

/// <summary>
/// A developer's aid for playing the game by reading its log: once a second of real time, one line with where the
/// truck is, how fast it goes, which way it faces, the gear and pedals, how many wheels touch the ground and how
/// far the route has left. Only built when <see cref="EnvironmentVariable"/> is "1"; off, the scene has no trace of it.
/// </summary>
public sealed class DriveTelemetry : Behaviour
{
    public const string EnvironmentVariable = "LONGHAUL_TELEMETRY";

    public VehicleController Truck = null!;
    public MinimapRoute? Route;

    double _nextLine;

    public static bool IsWanted => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    protected override void OnFrame()
    {
        if (Time.RealSinceStart < _nextLine || Truck is null || Truck.IsDestroyed || !Truck.Owner.IsShownInHierarchy) return;
        _nextLine = Time.RealSinceStart + 1.0;
        var t = Truck.Transform;
        var p = t.Position;
        var f = t.Forward;
        // Map headings: 0 faces +z (south), 90 faces +x (east), 180 north.
        float heading = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        if (heading < 0f) heading += 360f;
        int grounded = 0;
        foreach (var wheel in Truck.Wheels) if (wheel.Grounded) grounded++;
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * (180f / MathF.PI);
        string route = Route is { HasRoute: true } r ? r.RemainingDistance.ToString("F0", CultureInfo.InvariantCulture) + " m" : "none";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Telemetry: at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}) heading {heading:F0} tilt {tilt:F0} speed {Truck.SpeedKmh:F0} km/h gear {Truck.Gear} rpm {Truck.Rpm:F0} throttle {Truck.Throttle:F1} brake {Truck.Brake:F1} steer {Truck.Steer:F2} wheels down {grounded}/{Truck.Wheels.Count} route left {route} game time {Time.SinceStart:F1} s"));
    }
}
