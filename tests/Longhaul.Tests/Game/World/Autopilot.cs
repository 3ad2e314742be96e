using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Tests.Game.World;

/// <summary>
/// Drives the real truck through a job the way a player does, with a gamepad's stick and triggers: along the route's way on
/// the road network, slowing for bends, stopping short of each toll arm to pay with the pop-up's button and waiting
/// for the gate, through the barriers, and into the bay, where it holds still until the job is done.
/// </summary>
internal sealed class Autopilot(HeadlessHost host, PlayHandler play, VehicleController truck, MapRoute route)
{
    const float Fps = 25f;
    const float CruiseKmh = 32f;
    const float CrawlKmh = 10f;

    readonly IReadOnlyList<Vector3> _path = WayInto(route);
    readonly List<int> _tollStops = TollStops(route);
    int _progress;

    /// <summary>Game seconds from the start to the end of the job (or to giving up).</summary>
    public float DrivingSeconds { get; private set; }

    /// <summary>What went wrong, when the job did not end in the bay.</summary>
    public string? Trouble { get; private set; }

    /// <summary>Drives until the job has ended (true) or it fails, sticks or runs out of time (false).</summary>
    public bool DriveJob(float maxSeconds)
    {
        float start = host.Runtime.Time.SinceStart;
        int frames = (int)(maxSeconds * Fps);
        float stuckSince = 0f;
        int lastProgress = 0;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                DrivingSeconds = host.Runtime.Time.SinceStart - start;
                if (play.HasJobEnded) return !play.OverPanel.IsShownInHierarchy || Fail("the job failed");
                if (play.OverPanel.IsShownInHierarchy) return Fail("the job failed");
                if (_progress != lastProgress)
                {
                    lastProgress = _progress;
                    stuckSince = DrivingSeconds;
                }
                else if (DrivingSeconds - stuckSince > 40f) return Fail($"stuck at {truck.Transform.Position}, way point {_progress} of {_path.Count}");

                Advance();
                if (_tollStops.Count > 0 && _progress >= _tollStops[0] - 3 && !PayAtToll()) return false;
                Steer(TargetSpeed());
                host.RunFrame(1f / Fps);
            }
            return Fail($"out of time at way point {_progress} of {_path.Count}");
        }
        finally
        {
            Release();
        }
    }

    bool Fail(string why)
    {
        Trouble = why;
        return false;
    }

    // The way point nearest the truck, searched a little ahead of the last one so the way is followed in order.
    void Advance()
    {
        var at = Flat(truck.Transform.Position);
        float best = float.MaxValue;
        int end = Math.Min(_path.Count, _progress + 30);
        for (int i = _progress; i < end; i++)
        {
            float d = Vector2.DistanceSquared(at, Flat(_path[i]));
            if (d < best)
            {
                best = d;
                _progress = i;
            }
        }
    }

    float TargetSpeed()
    {
        float toEnd = AlongTo(_path.Count - 1);
        float toToll = _tollStops.Count > 0 ? AlongTo(_tollStops[0]) : float.MaxValue;
        float bend = BendAhead(40f);
        float kmh = CruiseKmh * Math.Clamp(1.1f - bend / 45f, 0.3f, 1f);
        // Slowing down well before a stop: about 2 m/s² of braking.
        float stop = MathF.Min(toEnd - route.Bay.Length * 0.35f, toToll - 10f);
        if (stop < 60f) kmh = MathF.Min(kmh, MathF.Max(CrawlKmh, stop * 0.9f));
        if (toEnd < route.Bay.Length * 0.3f) kmh = 0f;
        return kmh;
    }

    // Pure pursuit towards a point a speed-dependent distance ahead along the way, on the stick and triggers.
    void Steer(float targetKmh)
    {
        host.Input.GamepadConnected = true;
        float speed = truck.SpeedKmh;
        float look = Math.Clamp(5f + speed * 0.2f, 5f, 12f);
        var target = Flat(PointAhead(look));
        var at = Flat(truck.Transform.Position);
        var forward = Vector2.Normalize(Flat(truck.Transform.Forward));
        var to = target - at;
        if (to.LengthSquared() > 0.01f) to = Vector2.Normalize(to);
        // Positive: the target lies towards the truck's left (its right is -X, so +X of a truck facing +Z is left).
        float cross = forward.Y * to.X - forward.X * to.Y;
        float angle = MathF.Atan2(cross, Vector2.Dot(forward, to)) * 180f / MathF.PI;
        // Just past the stick's dead zone (0.12), so that the steering the wheels get is the one asked for.
        float steer = Math.Clamp(-angle / 25f, -1f, 1f);
        host.Input.SetAxis(GamepadAxis.LeftX, steer == 0f ? 0f : MathF.Sign(steer) * (0.12f + 0.88f * MathF.Abs(steer)));

        bool forwardRolling = truck.ForwardSpeed > 0.3f;
        if (targetKmh <= 0f)
        {
            host.Input.SetAxis(GamepadAxis.RightTrigger, 0f);
            host.Input.SetAxis(GamepadAxis.LeftTrigger, forwardRolling ? 1f : 0f);
            Hold(Key.Space, true);
            return;
        }
        Hold(Key.Space, false);
        float error = targetKmh - speed;
        host.Input.SetAxis(GamepadAxis.RightTrigger, Math.Clamp(error / 8f, 0f, 1f));
        host.Input.SetAxis(GamepadAxis.LeftTrigger, forwardRolling && error < -4f ? Math.Clamp(-error / 10f, 0f, 1f) : 0f);
    }

    // Stops short of the arm, pays with the pop-up's button and waits for the gate to open.
    bool PayAtToll()
    {
        for (int i = 0; i < 15 * Fps && truck.SpeedKmh > 0.5f; i++)
        {
            Steer(0f);
            host.RunFrame(1f / Fps);
        }
        var pay = host.FindButton("PayToolTax");
        if (pay is null) return Fail($"no toll pop-up at way point {_progress}, truck at {truck.Transform.Position}, plazas {string.Join(", ", route.TollPlazas.Select(p => p.Position))}");
        Release();
        host.Click(pay);
        var gate = play.Owner.Runtime.Objects.FirstOrDefault(o => o.Tag == "ToolPlaza" && o.IsShownInHierarchy && o.Get<BoxCollider>() is { Enabled: false }
            && o.Get<Animator>() is { } a && a.GetBool("IsOpen") && !a.Tweens[0].IsOpen);
        if (!host.RunUntil(() => gate is null || gate.Get<Animator>()!.Tweens[0].IsOpen, maxSeconds: 5f, fps: Fps))
            return Fail("the toll gate did not open");
        _tollStops.RemoveAt(0);
        return true;
    }

    float AlongTo(int index)
    {
        if (index <= _progress) return -Vector2.Distance(Flat(truck.Transform.Position), Flat(_path[index]));
        float along = Vector2.Distance(Flat(truck.Transform.Position), Flat(_path[_progress + 1 < _path.Count ? _progress + 1 : _progress]));
        for (int i = _progress + 1; i < index; i++) along += Vector2.Distance(Flat(_path[i]), Flat(_path[i + 1]));
        return along;
    }

    Vector3 PointAhead(float metres)
    {
        int i = _progress;
        float left = metres;
        while (i + 1 < _path.Count)
        {
            float step = Vector2.Distance(Flat(_path[i]), Flat(_path[i + 1]));
            if (step >= left) return Vector3.Lerp(_path[i], _path[i + 1], left / step);
            left -= step;
            i++;
        }
        // Past the end of the way: on along the bay's heading, so the truck runs straight into it.
        return _path[^1] + MapMath.Direction(route.Bay.HeadingDegrees) * left;
    }

    // The largest change of heading along the next stretch of way, in degrees.
    float BendAhead(float metres)
    {
        var here = Flat(PointAhead(0f));
        var mid = Flat(PointAhead(metres * 0.5f));
        var far = Flat(PointAhead(metres));
        var a = mid - here;
        var b = far - mid;
        if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) return 0f;
        float cos = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    // The road's way ends where the road passes nearest the bay; from there the truck lines up behind the bay and
    // drives straight in along its heading.
    static List<Vector3> WayInto(MapRoute route)
    {
        var way = new List<Vector3>(route.Path);
        var bay = route.Bay;
        var along = MapMath.Direction(bay.HeadingDegrees);
        var lineUp = bay.Position - along * (bay.Length / 2f + 12f);
        // Only when the road does not already run straight into the bay.
        if (Vector2.Distance(Flat(way[^1]), Flat(bay.Position)) > 3f)
        {
            var roadEnd = way[^1];
            for (int i = 1; i <= 6; i++) way.Add(Vector3.Lerp(roadEnd, lineUp, i / 6f));
        }
        for (int i = 1; i <= 8; i++) way.Add(Vector3.Lerp(lineUp, bay.Position, i / 8f));
        return way;
    }

    static List<int> TollStops(MapRoute route)
    {
        var stops = new List<int>();
        var path = route.Path;
        foreach (var plaza in route.TollPlazas)
        {
            int nearest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < route.Path.Count; i++)
            {
                float d = Vector2.DistanceSquared(Flat(route.Path[i]), Flat(plaza.Position));
                if (d < best)
                {
                    best = d;
                    nearest = i;
                }
            }
            // The stop is a few metres short of the arm.
            float back = 0f;
            while (nearest > 0 && back < 7f)
            {
                back += Vector2.Distance(Flat(route.Path[nearest]), Flat(route.Path[nearest - 1]));
                nearest--;
            }
            stops.Add(nearest);
        }
        stops.Sort();
        return stops;
    }

    void Hold(Key key, bool held)
    {
        if (held) host.Input.Press(key);
        else host.Input.Release(key);
    }

    void Release()
    {
        host.Input.Release(Key.Space);
        foreach (var axis in new[] { GamepadAxis.LeftX, GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger }) host.Input.SetAxis(axis, 0f);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
