using Longhaul.Engine.Logging;
using Longhaul.Engine.Platform;

namespace Longhaul.Engine.Core;

public sealed class RuntimeOptions
{
    public required Logger Log { get; init; }

    /// <summary>Folder of the saved preferences; null keeps them in memory.</summary>
    public string? StoreFolder { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    public int? RandomSeed { get; init; }

    public bool RethrowCallbackErrors { get; init; }
}
