namespace Longhaul.Game.Platform;

/// <summary>One advertisement request with its string extras, built once and then sent.</summary>
public sealed class AdRequest
{
    readonly List<KeyValuePair<string, string>> _extras = [];

    public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

    public AdRequest AddExtra(string key, string value)
    {
        _extras.Add(new(key, value));
        return this;
    }
}
