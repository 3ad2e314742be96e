using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scheduling;

/// <summary>One started run of a timed sequence, with the wait it is in.</summary>
internal sealed class RunningSequence(Behaviour owner, string name, IEnumerator<Wait> steps)
{
    public Behaviour Owner { get; } = owner;

    public string Name { get; } = name;

    public IEnumerator<Wait> Steps { get; } = steps;

    public Wait Current { get; set; }

    /// <summary>Game or real time at which a timed wait is over.</summary>
    public double ResumeAt { get; set; }

    /// <summary>Frame in which the current wait began; waits other than the end of frame are tested from the next frame.</summary>
    public long WaitingSince { get; set; }

    public bool IsFinished { get; set; }

    /// <summary>True while its steps are running, so a stop from inside ends it cleanly.</summary>
    public bool IsStepping { get; set; }
}
