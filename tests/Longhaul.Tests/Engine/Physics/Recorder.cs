/*
 * Turns trigger and collision callbacks into lines of text, kept in the order they arrive, so a
 * test can compare the list or count one kind. Counting relies on a line being the kind, a space
 * and then the name.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>Writes down the physics callbacks its object hears, with the name of the other side.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Heard = [];
    public Action<Recorder, Collider>? OnEnter;

    public int Enters => Count("enter");

    public int Stays => Count("stay");

    public int Leaves => Count("leave");

    public int Starts => Count("start");

    public int Count(string what)
    {
        int n = 0;
        // The added space keeps a kind from matching a longer word that begins with it.
        foreach (var line in Heard) if (line.StartsWith(what + " ", StringComparison.Ordinal)) n++;
        return n;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Logged before the hook runs, so OnEnter already finds this entry in Heard.
        Heard.Add($"enter {other.Owner.Name}");
        OnEnter?.Invoke(this, other);
    }

    protected override void OnTriggerStay(Collider other) => Heard.Add($"stay {other.Owner.Name}");

    protected override void OnTriggerLeave(Collider other) => Heard.Add($"leave {other.Owner.Name}");

    protected override void OnCollisionStart(Collision collision) =>
        Heard.Add($"start {collision.OtherObject.Name}:{collision.OtherObject.Tag}");
}
