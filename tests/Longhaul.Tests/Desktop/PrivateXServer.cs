using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// An Xvfb of the test's own on a free display number, made the display of this process (native code reads DISPLAY
/// from the C environment, which .NET's own copy does not reach) and restored on dispose.
/// </summary>
sealed class PrivateXServer : IDisposable
{
    readonly Process _process;
    readonly string? _previousDisplay;

    PrivateXServer(Process process, int number)
    {
        _process = process;
        Number = number;
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay($":{number}");
    }

    public int Number { get; }

    /// <summary>Where Xvfb is installed, or null.</summary>
    public static string? FindBinary() => FindOnPath("Xvfb");

    /// <summary>Where a program is installed on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static PrivateXServer Start(string binary, int width, int height)
    {
        // Xvfb picks a free display number itself and says which on the descriptor given (its standard output);
        // it also takes over numbers whose lock was left by a server that died, so stale ones never pile up.
        var process = Process.Start(new ProcessStartInfo(binary, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int number))
        {
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(5) && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(20);
            return new PrivateXServer(process, number);
        }
        Stop(process);
        process.Dispose();
        throw new InvalidOperationException("Xvfb did not start.");
    }

    /// <summary>Runs a program (xdotool, say) against this display and waits for it, at most five seconds.</summary>
    public void Run(string binary, string arguments)
    {
        var start = new ProcessStartInfo(binary) { UseShellExecute = false };
        foreach (var part in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(part);
        start.Environment["DISPLAY"] = $":{Number}";
        using var process = Process.Start(start)!;
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (_previousDisplay is null) _ = unsetenv("DISPLAY");
        else SetDisplay(_previousDisplay);
        Environment.SetEnvironmentVariable("DISPLAY", _previousDisplay);
        Stop(_process);
        _process.Dispose();
    }

    // A polite end first: killed outright, Xvfb leaves its lock file and socket behind for every run.
    static void Stop(Process process)
    {
        if (process.HasExited) return;
        _ = kill(process.Id, 15);
        if (process.WaitForExit(5000)) return;
        process.Kill();
        process.WaitForExit(5000);
    }

    static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        _ = setenv("DISPLAY", value, 1);
    }

    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    static extern int unsetenv(string name);

    [DllImport("libc")]
    static extern int kill(int pid, int signal);
}
