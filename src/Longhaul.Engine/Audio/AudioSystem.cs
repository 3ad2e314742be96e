using Longhaul.Engine.Logging;
using Longhaul.Engine.Timing;

namespace Longhaul.Engine.Audio;

/// <summary>
/// The game's audio: the listener pause (all game audio silent while paused, as the sound setting wants) and the
/// backend the desktop host attaches. Sources keep playing on their timeline while paused, only unheard, so
/// sounds started while muted do not all burst out when sound comes back on.
/// </summary>
public sealed class AudioSystem(GameTime time, Logger log)
{
    bool _paused;

    public IAudioBackend? Backend { get; private set; }

    /// <summary>Which playing sources are heard: the voice limit, the listener, distance silencing.</summary>
    public VoiceMixer Mixer { get; } = new();

    /// <summary>True while all game audio is silent.</summary>
    public bool ListenerPaused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Backend?.SetPaused(value);
        }
    }

    /// <summary>The clock sources play by: unscaled, like the speakers, so a paused game's sounds still end.</summary>
    internal double Now => time.RealSinceStart;

    internal Logger Log => log;

    public void Attach(IAudioBackend backend)
    {
        Backend = backend;
        backend.SetPaused(_paused);
    }

    public void Detach() => Backend = null;

    /// <summary>The host calls this once a frame, after the frame loop.</summary>
    public void Update()
    {
        Mixer.Update(Backend);
        Backend?.Update();
    }
}
