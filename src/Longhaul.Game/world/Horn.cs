using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Game.World;

/// <summary>A hold-to-sound horn button: each press picks one of its horn sounds at random, the release stops it.</summary>
public sealed class Horn : Behaviour
{
    /// <summary>The horn sounds to choose from.</summary>
    public AudioClip[] Horns = [];

    AudioSource? _source;

    protected override void OnCreate()
    {
        _source = Get<AudioSource>();
        var element = Get<UiElement>();
        if (element is null)
        {
            Log.Warn($"Horn on '{Owner.Name}' has no UI element to be pressed.");
            return;
        }
        element.PointerDown += Press;
        element.PointerUp += Release;
    }

    void Press()
    {
        // A horn with no sounds stays silent rather than failing on the press.
        if (Horns.Length == 0 || !_source.Exists()) return;
        var clip = Horns[Runtime.Random.Range(0, Horns.Length)];
        if (clip is null) return;
        _source.Clip = clip;
        _source.Play();
    }

    void Release()
    {
        if (_source.Exists()) _source.Stop();
    }
}
