using System.Numerics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Tests.Content.World;

/// <summary>
/// A simple driver for the tests: follows a line of points by steering at one a few metres ahead (farther the
/// faster it goes) and holds a speed on the pedals.
/// </summary>
internal sealed class LaneDriver(VehicleController truck, IReadOnlyList<Vector3> line)
{
    int _next;

    public bool Finished => _next >= line.Count - 1;

    /// <summary>How far the truck is from the line's nearest point ahead, on the ground.</summary>
    public float OffLine { get; private set; }

    public Vector3 Target { get; private set; }

    public void Step(float kmh)
    {
        Vector3 at = truck.Transform.Position;
        // Move on along the line while the next point is nearer than the one we aim past.
        Vector2 heading = Flat(truck.Transform.Forward);
        while (_next < line.Count - 1 && (Flat(line[_next + 1] - at).Length() <= Flat(line[_next] - at).Length()
            // A route's lanes overlap a little where they meet at a junction: points just behind the cab are passed.
            || (Vector2.Dot(heading, Flat(line[_next] - at)) < 0f && Flat(line[_next] - at).Length() < 8f))) _next++;
        OffLine = Flat(line[_next] - at).Length();
        float lookAhead = 6f + truck.SpeedKmh * 0.25f;
        int aim = _next;
        while (aim < line.Count - 1 && Flat(line[aim] - at).Length() < lookAhead) aim++;
        Target = line[aim];

        Vector2 forward = Vector2.Normalize(Flat(truck.Transform.Forward));
        Vector2 toTarget = Vector2.Normalize(Flat(Target - at));
        // Positive heading turns left (towards +X from +Z); the controller steers right for a positive input.
        float angle = MathF.Atan2(forward.X * toTarget.Y - forward.Y * toTarget.X, Vector2.Dot(forward, toTarget));
        float max = truck.MaxSteerAngleAt(truck.SpeedKmh) * MathF.PI / 180f;
        truck.Steer = Math.Clamp(angle / MathF.Max(max, 0.05f), -1f, 1f);
        truck.Throttle = truck.SpeedKmh < kmh - 1f ? 0.8f : truck.SpeedKmh < kmh ? 0.3f : 0f;
        truck.Brake = truck.SpeedKmh > kmh + 4f ? 0.3f : 0f;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The points of a lane every two metres, starting a few metres in so the truck starts on the road.</summary>
    public static List<Vector3> LanePoints(RoadNetwork network, int lane)
    {
        var points = new List<Vector3>();
        network.SampleLane(lane, 2f, points);
        return points;
    }
}
