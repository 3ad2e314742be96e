namespace Longhaul.Engine.Core;

/// <summary>
/// A profiler's view of the frame loop: told when a frame starts and as each of its parts ends (the physics parts once
/// per fixed step), so that a slow frame can be taken apart. A loop without one pays a null check per part.
/// </summary>
public interface IFrameWatch
{
    void FrameStarted();

    void PartEnded(FramePart part);
}
