namespace Longhaul.Packages.Roads;

/// <summary>Road data that cannot make a network; the message names the entry and what is wrong with it.</summary>
public sealed class RoadNetworkException : Exception
{
    public RoadNetworkException(string message)
        : base(message)
    {
    }
}
