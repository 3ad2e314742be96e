namespace Longhaul.Engine.Core;

/// <summary>The parts of one frame, in the order the frame loop runs them.</summary>
public enum FramePart
{
    Input,
    PhysicsCallbacks,
    PhysicsWorld,
    Contacts,
    FirstFrame,
    Frame,
    Sequences,
    AfterFrame,
    Render,
    EndOfFrame,
}
