namespace Longhaul.Content.World;

/// <summary>
/// The map's data file was refused. <see cref="Problems"/> lists each fault as "entry: what is wrong", so a designer
/// can find and mend every one; no world is built from such a file.
/// </summary>
public sealed class MapDataException(string mapName, IReadOnlyList<string> problems)
    : Exception($"Map '{mapName}' was refused: {problems.Count} problem(s).{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
