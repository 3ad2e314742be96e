using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Platform;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.Timing;

namespace Longhaul.Engine.Hosting;

/// <summary>
/// Runs real scenes without a window, frame by frame on a manual clock. Failing callbacks throw out of the
/// frame, the log is kept in memory, and opened addresses are recorded instead of opened.
/// </summary>
/// <example>
/// <code>
/// using var host = new HeadlessHost(scenes => scenes.Register("Test", b => b.Create&lt;MyBehaviour&gt;("Thing")));
/// host.Start();
/// host.RunFor(2f);
/// </code>
/// </example>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFps = 60f;

    public HeadlessHost(Action<SceneManager>? registerScenes = null, string? storeFolder = null, int randomSeed = 1,
        bool rethrowCallbackErrors = true, IFrameRenderer? renderer = null)
    {
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = new Logger(Log),
            StoreFolder = storeFolder,
            UrlOpener = Urls,
            RandomSeed = randomSeed,
            RethrowCallbackErrors = rethrowCallbackErrors,
        });
        registerScenes?.Invoke(Runtime.Scenes);
        Loop = new FrameLoop(Runtime, Clock, Input, renderer);
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public MemoryLogSink Log { get; }

    public FrameLoop Loop { get; }

    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>Loads the named scene, or scene number 0, at once.</summary>
    public HeadlessHost Start(string? sceneName = null)
    {
        Runtime.Scenes.LoadNow(sceneName ?? Runtime.Scenes.NameOf(0));
        return this;
    }

    /// <summary>Runs one frame that took <paramref name="seconds"/> of real time.</summary>
    public void RunFrame(float seconds = 1f / DefaultFps)
    {
        Clock.Advance(seconds);
        Loop.RunFrame();
    }

    public void RunFrames(int frames, float fps = DefaultFps)
    {
        for (int i = 0; i < frames; i++) RunFrame(1f / fps);
    }

    /// <summary>Runs frames at <paramref name="fps"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float fps = DefaultFps) => RunFrames(FramesFor(seconds, fps), fps);

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float fps = DefaultFps)
    {
        int limit = FramesFor(maxSeconds, fps);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            RunFrame(1f / fps);
        }
        return condition();
    }

    public T? Find<T>() where T : class => Runtime.FindFirst<T>();

    public void Dispose()
    {
        Runtime.Prefs.SaveIfChanged();
        Runtime.Physics.Dispose();
    }

    static int FramesFor(float seconds, float fps) => (int)Math.Ceiling(seconds * fps - 1e-4);
}
