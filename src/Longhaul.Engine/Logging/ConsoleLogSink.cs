namespace Longhaul.Engine.Logging;

/// <summary>Writes log lines to standard error, so they never mix with anything a tool reads from standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
}
