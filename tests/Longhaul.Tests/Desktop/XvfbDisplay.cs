/*
 * Starts an Xvfb process for a test and stops it again on Dispose. Start looks for a free display
 * number, launches the binary given by the caller (FindBinary can locate one), waits for the
 * server's socket and only then points DISPLAY at it. The instance owns the process, while DISPLAY
 * changes for the whole test process.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Longhaul.Tests.Desktop;

/// <summary>A private X server for one windowed test, on a display number nobody else is using.</summary>
sealed class XvfbDisplay : IDisposable
{
    readonly Process _process;

    XvfbDisplay(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    public int Number { get; }

    public static string? FindBinary()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : null;
    }

    /// <summary>Starts Xvfb and points this process's DISPLAY at it (native code reads the C environment, so setenv too).</summary>
    public static XvfbDisplay Start(string binary)
    {
        // The process id spreads parallel runs over 170 to 219: id 12345 starts at 170 + 45 = 215.
        // A number that is taken or does not come up leads to the next, up to 399.
        for (int number = 170 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var process = Process.Start(new ProcessStartInfo(binary, $":{number} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Nothing uses this output, but the pipes must be drained or a full one would block
            // the server.
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            // Ends early when the server exits by itself, for example because another process took
            // the number after the check above.
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
                    _ = SetEnv("DISPLAY", $":{number}", 1);
                    return new XvfbDisplay(process, number);
                }
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("No Xvfb display could be started.");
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

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    static extern int SetEnv(string name, string value, int overwrite);
}
