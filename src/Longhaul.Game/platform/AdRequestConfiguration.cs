namespace Longhaul.Game.Platform;

/// <summary>Settings that apply to every advertisement request.</summary>
public sealed record AdRequestConfiguration(AdContentRating MaxContentRating, bool SameAppKeyEnabled, bool ChildDirected);
