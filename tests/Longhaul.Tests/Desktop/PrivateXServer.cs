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
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(200, 900);
            if (InUse(number)) continue;
            var process = Process.Start(new ProcessStartInfo(binary, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                // Ours once the lock names our server: a socket alone may be left over, or another run's.
                if (File.Exists($"/tmp/.X11-unix/X{number}") && LockOwner(number) == process.Id) return new PrivateXServer(process, number);
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start on any free display number.");
    }

    // A lock left by a server that was killed names a process that is gone; Xvfb clears such a lock itself, so
    // only a display whose server still runs is taken. Skipping every stale one would run out of numbers on a
    // machine where many test runs were cut short.
    static bool InUse(int number)
    {
        if (!File.Exists($"/tmp/.X{number}-lock")) return false;
        int? pid = LockOwner(number);
        if (pid is null) return true;
        try
        {
            using var owner = Process.GetProcessById(pid.Value);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false; // no such process: the lock is stale
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    static int? LockOwner(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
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
}
