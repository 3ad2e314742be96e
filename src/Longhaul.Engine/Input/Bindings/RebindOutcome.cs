namespace Longhaul.Engine.Input.Bindings;

/// <summary>What a rebinding did, for the controls screen to tell the player.</summary>
public enum RebindOutcome
{
    /// <summary>The control was free and is now the action's.</summary>
    Bound,

    /// <summary>The control belonged to another action, which took this action's old control in exchange.</summary>
    Swapped,

    /// <summary>Already this action's, in this slot.</summary>
    Unchanged,

    /// <summary>Kept for the game itself (Escape, the window's keys) and never bound.</summary>
    Reserved,

    /// <summary>Taking it would leave the action that has it with nothing on that device, so it was left there.</summary>
    Refused,
}
