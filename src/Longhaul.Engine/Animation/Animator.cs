using Longhaul.Engine.Core;

namespace Longhaul.Engine.Animation;

/// <summary>
/// Boolean parameters that drive simple movements of child objects: a toll gate arm that rises while "IsOpen"
/// is true, a barrier that swings while "IsEnter" is true. Runs in game time, from the per-frame step.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    readonly List<AnimatorTween> _tweens = [];
    HashSet<string>? _reportedUnknown;

    public IReadOnlyList<AnimatorTween> Tweens => _tweens;

    /// <summary>Adds a movement of <paramref name="target"/> driven by <paramref name="parameter"/>; the target is posed closed at once.</summary>
    public AnimatorTween AddTween(string parameter, Transform target, Vector3 closedPosition, Vector3 closedRotation,
        Vector3 openPosition, Vector3 openRotation, float duration)
    {
        var tween = new AnimatorTween(parameter, target, closedPosition, closedRotation, openPosition, openRotation, duration);
        _tweens.Add(tween);
        _parameters.TryAdd(parameter, false);
        tween.Apply();
        return tween;
    }

    /// <summary>A tween that only turns the target, leaving it where it stands.</summary>
    public AnimatorTween AddRotation(string parameter, Transform target, Vector3 closedRotation, Vector3 openRotation, float duration) =>
        AddTween(parameter, target, target.LocalPosition, closedRotation, target.LocalPosition, openRotation, duration);

    /// <summary>Declares a parameter no tween uses (yet), so setting it is not reported as a typo.</summary>
    public void DefineBool(string name, bool value = false) => _parameters.TryAdd(name, value);

    public void SetBool(string name, bool value)
    {
        if (!_parameters.ContainsKey(name)) ReportUnknown(name);
        _parameters[name] = value;
    }

    /// <summary>The parameter's value; false for a name never set or declared.</summary>
    public bool GetBool(string name) => _parameters.GetValueOrDefault(name);

    protected override void OnFrame()
    {
        float delta = Time.Delta;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            tween.Advance(_parameters.GetValueOrDefault(tween.Parameter), delta);
        }
    }

    void ReportUnknown(string name)
    {
        if (!(_reportedUnknown ??= new HashSet<string>(StringComparer.Ordinal)).Add(name)) return;
        Log.Warn($"Animator on '{Owner.Name}' has no parameter '{name}'; it is kept, but nothing moves with it.");
    }
}
