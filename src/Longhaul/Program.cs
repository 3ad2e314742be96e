using Longhaul.Content.Fonts;
using Longhaul.Content.Menu;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Storage;

// First of all, before anything that takes time: a signal from here on closes the game cleanly.
using var signals = new QuitSignals();

string dataFolder = DataFolder.Resolve();
var log = new Logger(new ConsoleLogSink());
bool canSave = DataFolder.TryCreate(dataFolder, log);
using var logFile = canSave ? FileLogSink.TryOpen(Path.Combine(dataFolder, "longhaul.log"), log) : null;
if (logFile is not null) log.AddSink(logFile);

if (DisplayProbe.WhyNoDisplay() is string reason)
{
    log.Error($"Longhaul needs a desktop display to run ({reason}).");
    return 3;
}

var runtime = new Runtime(new RuntimeOptions { Log = log, StoreFolder = canSave ? dataFolder : null });
if (!canSave) runtime.Notices.Show(PreferenceStore.SavingOffNotice, 10.0);
GameScenes.Register(runtime.Scenes);
signals.Attach(runtime);
// Only test harnesses set this: they find buttons from the layout rather than from fixed pixel positions.
if (Environment.GetEnvironmentVariable(UiLayoutFile.EnvironmentVariable) is { Length: > 0 } layoutFile) UiLayoutFile.Attach(runtime, layoutFile);
log.Info($"Longhaul starting; saves and log in {dataFolder}.");

int exitCode = 0;
if (!signals.Requested)
{
    // The garage's own logo, shown from the window's first frame while the garage is built behind it.
    var launchScreen = new LaunchScreen(LaunchLook.Title, LaunchLook.Tagline, LaunchLook.Background, LaunchLook.TitleColour,
        LaunchLook.TaglineColour, LaunchLook.StripeColour)
    {
        TitleSize = LaunchLook.TitleSize,
        TaglineSize = LaunchLook.TaglineSize,
    };
    var window = new DesktopOptions
    {
        Fonts = (GameFonts.Regular, GameFonts.Bold),
        ScreenshotFolder = Path.Combine(dataFolder, "screenshots"),
        LaunchScreen = launchScreen,
        // The launch benchmark times the way to the first frame and needs nothing after it.
        QuitAfterFirstFrame = Environment.GetEnvironmentVariable("LONGHAUL_QUIT_AFTER_FIRST_FRAME") == "1",
    };
    exitCode = new DesktopHost(runtime, window).Run(GameScenes.MainScene);
}
log.Info(signals.Received is { } signal ? $"Longhaul closed on {signal}." : "Longhaul closed.");
return exitCode;
