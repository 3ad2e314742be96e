namespace Longhaul.Engine.Platform;

/// <summary>Remembers the addresses it was asked to open instead of opening them: the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>False stands for a system with nothing installed to open addresses: every open then fails.</summary>
    public bool CanOpen { get; set; } = true;

    public bool Open(string address)
    {
        if (!CanOpen || !SystemUrlOpener.IsWebAddress(address)) return false;
        _opened.Add(address);
        return true;
    }
}
