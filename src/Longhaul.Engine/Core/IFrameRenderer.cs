namespace Longhaul.Engine.Core;

/// <summary>The host's drawing side of the frame (step 6); the headless host has none.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
