using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scheduling;

/// <summary>A named call waiting for its game time to come.</summary>
internal struct DelayedCall(Behaviour owner, string name, Action action, double dueAt)
{
    public Behaviour Owner = owner;
    public string Name = name;
    public Action Action = action;
    public double DueAt = dueAt;
    public bool IsCancelled;
}
