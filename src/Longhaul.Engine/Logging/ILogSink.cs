namespace Longhaul.Engine.Logging;

/// <summary>A place that log lines go to: the console, a file, a list in a test.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
