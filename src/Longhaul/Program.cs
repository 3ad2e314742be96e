using System.Runtime.InteropServices;
using Longhaul.Content.Fonts;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Storage;

string dataFolder = DataFolder.Resolve();
Directory.CreateDirectory(dataFolder);
using var logFile = new FileLogSink(Path.Combine(dataFolder, "longhaul.log"));
var log = new Logger(new ConsoleLogSink(), logFile);

if (DisplayProbe.WhyNoDisplay() is string reason)
{
    log.Error($"Longhaul needs a desktop display to run ({reason}).");
    return 3;
}

var runtime = new Runtime(new RuntimeOptions { Log = log, StoreFolder = dataFolder });
GameScenes.Register(runtime.Scenes);
log.Info($"Longhaul starting; saves and log in {dataFolder}.");
// Ctrl+C in a terminal or a polite kill ends the game as closing its window does: the store is saved.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitCleanly);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitCleanly);

var window = new DesktopOptions
{
    Fonts = (GameFonts.Regular, GameFonts.Bold),
    ScreenshotFolder = Path.Combine(dataFolder, "screenshots"),
};
int exitCode = new DesktopHost(runtime, window).Run(GameScenes.MainScene);
log.Info("Longhaul closed.");
return exitCode;

void QuitCleanly(PosixSignalContext signal)
{
    signal.Cancel = true;
    runtime.Quit();
}
