namespace Longhaul.Engine.Core;

/// <summary>Something that keeps a copy of what a transform's world pose implies and must hear when it goes stale.</summary>
internal interface ITransformWatcher
{
    /// <summary>The world pose changed since it was last read; read it again when it is needed, not here.</summary>
    void WorldPoseChanged();
}
