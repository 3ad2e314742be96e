using System.Diagnostics;
using Longhaul.Engine.Logging;

namespace Longhaul.Engine.Platform;

/// <summary>
/// Hands an http or https address to the system's opener (xdg-open, open, or the Windows shell). The opener is
/// started directly with the address as its one argument, never through a command shell, so no address can
/// become a command.
/// </summary>
public sealed class SystemUrlOpener(Logger log) : IUrlOpener
{
    // A system without an opener stays without one: the first failure is worth a line, the rest add nothing.
    bool _failureLogged;

    public bool Open(string address)
    {
        if (!IsWebAddress(address))
        {
            log.Warn($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "explorer.exe";
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            if (!_failureLogged) log.Warn($"Could not open {address}: {e.Message}");
            _failureLogged = true;
            return false;
        }
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
