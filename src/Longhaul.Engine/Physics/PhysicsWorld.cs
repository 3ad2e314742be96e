namespace Longhaul.Engine.Physics;

/// <summary>
/// The physics clock: game time is cut into fixed steps of <see cref="FixedStep"/> seconds, at most
/// <see cref="MaxStepsPerFrame"/> per frame, and time beyond that is dropped so that a stall never snowballs.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 5;

    double _accumulator;

    /// <summary>Fixed steps taken since the start.</summary>
    public long StepCount { get; private set; }

    /// <summary>How many fixed steps this frame's scaled time buys.</summary>
    internal int TakeSteps(float scaledDelta)
    {
        _accumulator += scaledDelta;
        int steps = 0;
        // A hair of tolerance, so that 50 frames of 0.02 s make 50 steps despite rounding.
        while (_accumulator >= FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= FixedStep) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step() => StepCount++;
}
