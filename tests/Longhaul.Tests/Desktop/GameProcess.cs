using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// The real game as a process of its own, as a player starts it: its own data folder, its console output kept,
/// and signals sent to it as a terminal or a window manager would.
/// </summary>
sealed class GameProcess : IDisposable
{
    public const int SigHup = 1;
    public const int SigInt = 2;
    public const int SigTerm = 15;

    readonly Process _process;
    readonly StringBuilder _output = new();

    GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Starts the game with <c>XDG_DATA_HOME</c> at <paramref name="dataHome"/>, on <paramref name="display"/> or with none.</summary>
    public static GameProcess Start(string dataHome, string? display, IReadOnlyDictionary<string, string>? environment = null)
    {
        string apphost = Path.Combine(AppContext.BaseDirectory, "Longhaul");
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Longhaul.dll")]);
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new GameProcess(Process.Start(start)!);
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public void Signal(int signal) => _ = kill(_process.Id, signal);

    /// <summary>Waits for the game to end; its exit code, or null if it is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit();   // lets the output readers finish
        return _process.ExitCode;
    }

    /// <summary>
    /// Waits until the game has a handler of its own for <paramref name="signal"/> (the kernel's list of caught
    /// signals for the process says so); false if it had none within <paramref name="timeout"/>.
    /// </summary>
    public bool WaitUntilCatching(int signal, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        ulong bit = 1UL << (signal - 1);
        while (waited.Elapsed < timeout && !_process.HasExited)
        {
            try
            {
                foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
                {
                    if (line.StartsWith("SigCgt:", StringComparison.Ordinal)
                        && (ulong.Parse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber) & bit) != 0) return true;
                }
            }
            catch (IOException)
            {
            }
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Waits until the game printed <paramref name="text"/>; false if it did not within <paramref name="timeout"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }

    void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
