namespace Longhaul.Engine.Rendering;

/// <summary>
/// Chooses the spot lights that light one camera's frame: the lit ones nearest the camera, at most
/// <see cref="MaxLights"/>, nearest first. A shader loops over a fixed handful; traffic brings dozens of headlights,
/// and those far away light nothing the player could tell apart from the dark.
/// </summary>
public sealed class SpotLightPicker
{
    /// <summary>How many the lit shader takes at once.</summary>
    public const int MaxLights = 4;

    readonly SpotLight[] _picked = new SpotLight[MaxLights];
    readonly float[] _distances = new float[MaxLights];

    public int Count { get; private set; }

    public SpotLight this[int index] => index < Count ? _picked[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Picks from <paramref name="lights"/> for a camera at <paramref name="eye"/>; returns how many.</summary>
    public int Pick(IReadOnlyList<SpotLight> lights, Vector3 eye)
    {
        Array.Clear(_picked);
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsLit) continue;
            // A light whose reach does not come near the eye can still light the road ahead, so the distance is to
            // the edge of its reach: a long-throw headlight counts before a dim lamp just behind it.
            float distance = MathF.Max(0f, Vector3.Distance(eye, light.Transform.Position) - light.Range);
            if (count == MaxLights && distance >= _distances[count - 1]) continue;
            // Insertion into the short sorted list; the farthest falls off the end when it is full.
            int at = count < MaxLights ? count++ : MaxLights - 1;
            while (at > 0 && _distances[at - 1] > distance)
            {
                _picked[at] = _picked[at - 1];
                _distances[at] = _distances[at - 1];
                at--;
            }
            _picked[at] = light;
            _distances[at] = distance;
        }
        Count = count;
        return count;
    }
}
