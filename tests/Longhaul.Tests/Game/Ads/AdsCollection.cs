using Xunit;

namespace Longhaul.Tests.Game.Ads;

/// <summary>
/// The advertising manager is one per run, held class-level, and reaches the running game through the current
/// runtime: tests that play a run never run alongside any other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsCollection
{
    public const string Name = "Advertising runs";
}
