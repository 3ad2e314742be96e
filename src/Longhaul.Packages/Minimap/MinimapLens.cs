using Longhaul.Engine.Core;

namespace Longhaul.Packages.Minimap;

/// <summary>Marks the object of a minimap camera's view, so the route knows which cameras may see its line.</summary>
internal sealed class MinimapLens : Component
{
}
