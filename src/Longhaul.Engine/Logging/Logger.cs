using System.Globalization;

namespace Longhaul.Engine.Logging;

/// <summary>
/// The one logger of a run. Every line carries the wall-clock time and the level, and goes to every sink.
/// Logging is for faults and milestones only, never for something that happens every frame.
/// </summary>
public sealed class Logger
{
    readonly List<ILogSink> _sinks = [];
    readonly Lock _gate = new();

    public Logger(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}: {exception}");

    public void Write(LogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(level)}] {message}");
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(level, line); }
                // A full disk, or a file closed while the game shuts down, must not take the game down with it.
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
        }
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
