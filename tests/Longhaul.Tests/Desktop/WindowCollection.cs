using Xunit;

namespace Longhaul.Tests.Desktop;

/// <summary>raylib has one window per process: tests that open it never run alongside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Desktop window";
}
