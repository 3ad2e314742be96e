namespace Longhaul.Engine.Logging;

/// <summary>Appends log lines to a file, flushed line by line so a crash keeps the lines before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Opens the log file, or says in one line on the other sinks why it cannot be opened and returns null.</summary>
    public static FileLogSink? TryOpen(string path, Logger log)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warn($"The log file {path} cannot be opened ({e.Message}); logging to the console only.");
            return null;
        }
    }

    public void Write(LogLevel level, string line) => _writer.WriteLine(line);

    public void Dispose() => _writer.Dispose();
}
