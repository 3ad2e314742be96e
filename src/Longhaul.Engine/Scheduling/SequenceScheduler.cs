using Longhaul.Engine.Core;
using Longhaul.Engine.Timing;

namespace Longhaul.Engine.Scheduling;

/// <summary>
/// All running timed sequences of the runtime. The frame loop resumes them at two points: after the per-frame
/// callbacks (timed and condition waits) and at the end of the frame (end-of-frame waits).
/// </summary>
internal sealed class SequenceScheduler(Runtime runtime)
{
    readonly List<RunningSequence> _running = [];
    RunningSequence[] _buffer = new RunningSequence[64];
    bool _hasFinished;

    public int Count => _running.Count;

    // The list itself, not an interface over it: a foreach over the interface boxes its enumerator, 40 B each time a
    // behaviour stops a sequence by name (scenery shown again as the truck comes back does that all through a drive).
    public List<RunningSequence> Running => _running;

    /// <summary>Runs the first steps of a new sequence inside the call that starts it, then keeps it if it waits.</summary>
    public RunningSequence Start(Behaviour owner, string name, IEnumerator<Wait> steps)
    {
        var sequence = new RunningSequence(owner, name, steps);
        if (Step(sequence)) _running.Add(sequence);
        return sequence;
    }

    public void Stop(RunningSequence sequence)
    {
        if (sequence.IsFinished) return;
        sequence.IsFinished = true;
        _hasFinished = true;
        if (!sequence.IsStepping) sequence.Steps.Dispose();
    }

    /// <summary>Resumes every sequence whose timed or condition wait is over (frame step 4).</summary>
    public void ResumeDue()
    {
        GameTime time = runtime.Time;
        int count = Snapshot();
        for (int i = 0; i < count; i++)
        {
            var sequence = _buffer[i];
            _buffer[i] = null!;
            if (sequence.IsFinished || sequence.WaitingSince >= time.Frame) continue;
            bool due = sequence.Current.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => time.SinceStartExact >= sequence.ResumeAt,
                WaitKind.RealSeconds => time.RealSinceStart >= sequence.ResumeAt,
                WaitKind.Until => TestCondition(sequence),
                _ => false,
            };
            if (due) Resume(sequence);
        }
        RemoveFinished();
    }

    /// <summary>Resumes the sequences waiting for the end of the frame (frame step 7), each once.</summary>
    public void ResumeAtEndOfFrame()
    {
        int count = Snapshot();
        for (int i = 0; i < count; i++)
        {
            var sequence = _buffer[i];
            _buffer[i] = null!;
            if (!sequence.IsFinished && sequence.Current.Kind == WaitKind.EndOfFrame) Resume(sequence);
        }
        RemoveFinished();
    }

    void Resume(RunningSequence sequence)
    {
        if (!Step(sequence)) _hasFinished = true;
    }

    /// <summary>Runs steps up to the next wait. False when the sequence has ended.</summary>
    bool Step(RunningSequence sequence)
    {
        bool more;
        sequence.IsStepping = true;
        try
        {
            more = sequence.Steps.MoveNext();
        }
        catch (Exception e) when (!runtime.RethrowCallbackErrors)
        {
            runtime.Log.Error($"Timed sequence '{sequence.Name}' of {sequence.Owner.GetType().Name} on '{sequence.Owner.Owner.Name}' failed and was stopped", e);
            more = false;
        }
        finally
        {
            sequence.IsStepping = false;
        }

        if (!more || sequence.IsFinished)
        {
            sequence.IsFinished = true;
            sequence.Steps.Dispose();
            return false;
        }

        GameTime time = runtime.Time;
        Wait wait = sequence.Steps.Current;
        sequence.Current = wait;
        sequence.WaitingSince = time.Frame;
        sequence.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => time.SinceStartExact + wait.Duration,
            WaitKind.RealSeconds => time.RealSinceStart + wait.Duration,
            _ => 0,
        };
        return true;
    }

    bool TestCondition(RunningSequence sequence)
    {
        try
        {
            return sequence.Current.Condition!();
        }
        catch (Exception e) when (!runtime.RethrowCallbackErrors)
        {
            runtime.Log.Error($"The wait condition of sequence '{sequence.Name}' failed; the sequence was stopped", e);
            Stop(sequence);
            return false;
        }
    }

    int Snapshot()
    {
        int count = _running.Count;
        if (_buffer.Length < count) _buffer = new RunningSequence[Math.Max(count, _buffer.Length * 2)];
        _running.CopyTo(_buffer);
        return count;
    }

    void RemoveFinished()
    {
        if (!_hasFinished) return;
        _hasFinished = false;
        _running.RemoveAll(static s => s.IsFinished);
    }
}
