namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// The walkers awake in one scene, in the order they came out, so that each can see who walks near it on its round.
/// A walker joins when it is placed or shown and leaves when it is hidden: asleep, it is nobody's neighbour. The
/// crowd also lends its walkers one set of rays for looking at the way ahead; they move one after another, never at once.
/// </summary>
internal sealed class PedestrianCrowd
{
    readonly List<Pedestrian> _walkers = [];
    int _joined;

    public int Count => _walkers.Count;

    public Pedestrian this[int index] => _walkers[index];

    public WayAhead WayAhead { get; } = new();

    /// <summary>Adds a walker, once; returns the number it came out as, which breaks ties between two at one spot.</summary>
    public int Join(Pedestrian walker)
    {
        if (!_walkers.Contains(walker)) _walkers.Add(walker);
        return _joined++;
    }

    public void Leave(Pedestrian walker) => _walkers.Remove(walker);
}
