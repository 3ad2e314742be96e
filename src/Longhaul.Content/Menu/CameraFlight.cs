using System.Numerics;
using Longhaul.Engine.Core;

namespace Longhaul.Content.Menu;

/// <summary>
/// Flies the camera it sits on once around a point while it is shown: a slow circle that rises and dips, looking
/// at the point the whole time. The flight's length is its duration; it starts over each time it is shown.
/// </summary>
public sealed class CameraFlight : Behaviour
{
    public SceneObject Target = null!;
    public float Duration = 23f;
    public float Radius = 13f;
    public float Height = 3.5f;
    public float StartAngleDegrees = 200f;
    float _startedAt;

    protected override void OnEnable()
    {
        _startedAt = Time.SinceStart;
        Place(0f);
    }

    protected override void OnFrame() => Place(Math.Clamp((Time.SinceStart - _startedAt) / Duration, 0f, 1f));

    void Place(float progress)
    {
        // Ease in and out, so the flight starts and lands gently.
        float eased = progress * progress * (3f - 2f * progress);
        float angle = (StartAngleDegrees + 360f * eased) * Angles.DegToRad;
        float radius = Radius * (1f - 0.25f * MathF.Sin(progress * MathF.PI));
        float height = Height + 2.5f * MathF.Sin(progress * MathF.PI * 2f);
        Vector3 focus = Target.Transform.Position + new Vector3(0, 1.6f, 0);
        Transform.Position = focus + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        Transform.LookAt(focus);
    }
}
