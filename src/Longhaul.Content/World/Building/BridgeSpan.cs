using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Where a road crosses the river on a bridge: the centre-line samples of its deck over the water, and how far the
/// parapets' inner faces stand out from the centre line there.
/// </summary>
public sealed record BridgeSpan(string Road, IReadOnlyList<Vector3> Deck, float ParapetOffset);
