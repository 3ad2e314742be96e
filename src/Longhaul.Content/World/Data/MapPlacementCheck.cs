using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Checks that what stands on the map stands clear of where trucks drive: no building, crane or sign on a road or
/// a junction or over a bay or a starting pose, no fence across where trucks must go, and no yard that meets a road
/// with a step in it.
/// </summary>
internal static class MapPlacementCheck
{
    /// <summary>The most a yard's paving may stand above or below a road it touches.</summary>
    const float MaxYardStep = 0.05f;

    public static void Check(MapDefinition map, List<string> problems)
    {
        for (int i = 0; i < map.SceneryItems.Count; i++)
        {
            var item = map.SceneryItems[i];
            var footprint = SceneryModels.For(item.Kind).Footprint;
            if (footprint == Vector3.Zero || item.Kind == SceneryKinds.RailwayTrack) continue;
            var size = new Vector2(footprint.X, footprint.Z) * item.Scale;
            var centre = new Vector3(item.Position.X, 0f, item.Position.Y);
            string entry = $"scenery item {i} ({item.Kind} at {item.Position.X:0}, {item.Position.Y:0})";
            foreach (var road in map.Roads)
            {
                if (Touches(road.CentreLine, centre, item.HeadingDegrees, size, road.Width / 2f + 0.5f))
                {
                    problems.Add($"{entry}: stands on road '{road.Name}'");
                    break;
                }
            }
            foreach (var j in map.Junctions)
            {
                if (MapMath.InBox(j.Position with { Y = 0f }, centre, item.HeadingDegrees, size, j.Radius))
                    problems.Add($"{entry}: stands on junction '{j.Name}'");
            }
            foreach (var location in map.Locations)
            {
                if (MapMath.InBox(location.TruckStart.Position with { Y = 0f }, centre, item.HeadingDegrees, size, 4f)
                    || MapMath.InBox(location.TrailerStart.Position with { Y = 0f }, centre, item.HeadingDegrees, size, 4f))
                    problems.Add($"{entry}: stands where the rig starts at '{location.Name}'");
                foreach (var route in location.Routes)
                {
                    if (MapMath.InBox(route.Bay.Position with { Y = 0f }, centre, item.HeadingDegrees, size, route.Bay.Length / 2f + 1f))
                        problems.Add($"{entry}: stands in the bay of route '{route.Name}' from '{location.Name}'");
                }
            }
        }

        foreach (var yard in map.Yards)
        {
            foreach (var road in map.Roads)
            {
                float margin = road.Width / 2f - 0.5f;
                // No point further than this from the yard's centre can be in it, however it is turned.
                float reach = new Vector2(yard.Size.X / 2f + margin, yard.Size.Y / 2f + margin).Length() * 1.001f + 0.01f;
                foreach (var p in road.CentreLine)
                {
                    if (MathF.Abs(p.X - yard.Centre.X) > reach || MathF.Abs(p.Z - yard.Centre.Z) > reach) continue;
                    // Paving that reaches the kerb is fine; paving over the carriageway must be level with it.
                    if (!MapMath.InBox(p, yard.Centre, yard.HeadingDegrees, yard.Size, margin)) continue;
                    if (NearJunction(map, p)) continue;
                    float step = MathF.Abs(p.Y - yard.Centre.Y);
                    if (step > MaxYardStep)
                    {
                        problems.Add($"yard '{yard.Name}': meets road '{road.Name}' with a step of {step * 100f:0} cm at ({p.X:0}, {p.Z:0}); keep it off the carriageway or level with it");
                        break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Hand-drawn fences stand clear of where trucks must go: off the roads and the routes' ways, out of junctions,
    /// bays, toll plazas, barriers and starting places. Needs the routes' ways, so it runs after the route check.
    /// </summary>
    public static void CheckFences(MapDefinition map, List<string> problems)
    {
        if (map.Fences.Count == 0) return;
        var clearance = new RoadsideClearance(map);
        foreach (var fence in map.Fences)
        {
            for (int s = 1; s < fence.Points.Count; s++)
            {
                Vector2 a = fence.Points[s - 1], b = fence.Points[s];
                if (clearance.Blocks(new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y)) is not { } what) continue;
                problems.Add($"fence '{fence.Name}': {what} between points {s - 1} and {s}");
                break;
            }
        }
    }

    static bool NearJunction(MapDefinition map, Vector3 p)
    {
        foreach (var j in map.Junctions)
        {
            if (Vector2.Distance(MapMath.Flat(p), MapMath.Flat(j.Position)) < j.Radius) return true;
        }
        return false;
    }

    /// <summary>Whether a line passes within <paramref name="margin"/> of a box, tested every metre or so.</summary>
    static bool Touches(IReadOnlyList<Vector3> line, Vector3 centre, float heading, Vector2 size, float margin)
    {
        // However the box is turned, nothing further from its centre than this (a hair more) is in it: a segment
        // whose own box stays further off is passed over without sampling it metre by metre.
        float reach = new Vector2(size.X / 2f + margin, size.Y / 2f + margin).Length() * 1.001f + 0.01f;
        for (int s = 1; s < line.Count; s++)
        {
            Vector3 a = line[s - 1], b = line[s];
            if (MathF.Max(a.X, b.X) < centre.X - reach || MathF.Min(a.X, b.X) > centre.X + reach ||
                MathF.Max(a.Z, b.Z) < centre.Z - reach || MathF.Min(a.Z, b.Z) > centre.Z + reach) continue;
            int steps = Math.Max(1, (int)Vector3.Distance(a, b));
            for (int k = 0; k <= steps; k++)
            {
                if (MapMath.InBox(Vector3.Lerp(a, b, (float)k / steps) with { Y = 0f }, centre, heading, size, margin)) return true;
            }
        }
        return false;
    }
}
