namespace Longhaul.Content.World;

/// <summary>
/// Traffic lights at one junction: <see cref="Phases"/> lists, phase by phase, the roads whose traffic gets green
/// together; each phase is green, then amber, then red all round for a moment before the next.
/// </summary>
public sealed record MapSignal(string Junction, IReadOnlyList<IReadOnlyList<string>> Phases, float GreenSeconds,
                               float AmberSeconds, float AllRedSeconds, float OffsetSeconds);
