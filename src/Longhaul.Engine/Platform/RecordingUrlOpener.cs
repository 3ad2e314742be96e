namespace Longhaul.Engine.Platform;

/// <summary>Remembers the addresses it was asked to open instead of opening them: the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        if (!SystemUrlOpener.IsWebAddress(address)) return false;
        _opened.Add(address);
        return true;
    }
}
