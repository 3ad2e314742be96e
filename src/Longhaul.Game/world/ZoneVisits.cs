using Longhaul.Engine.Physics;

namespace Longhaul.Game.World;

/// <summary>
/// The physics reports a zone once per collider of the truck that is inside it: a cab, a chassis and a bumper make
/// three enters, three stays a step and three leaves. The truck's reactions want the zone as a whole: one enter when
/// the first collider goes in, one stay per physics step however many are inside, one leave when the last comes out.
/// </summary>
internal sealed class ZoneVisits
{
    struct Visit
    {
        public Collider Zone;
        public int Inside;
        public long LastSeen;
        public long LastStay;
    }

    // A truck is inside a handful of zones at most; sized so that no drive grows it.
    readonly List<Visit> _visits = new(8);

    /// <summary>A collider went into <paramref name="zone"/>; true when it is the first, so the truck has entered.</summary>
    public bool Enter(Collider zone, long step)
    {
        int i = IndexOf(zone);
        if (i >= 0)
        {
            var visit = _visits[i];
            // A zone that was switched off drops its overlaps without a leave; a visit that heard nothing in the
            // last step is such a leftover, and this enter starts a new visit.
            bool current = IsCurrent(visit, step);
            visit.Inside = current ? visit.Inside + 1 : 1;
            visit.LastSeen = step;
            if (!current) visit.LastStay = long.MinValue;
            _visits[i] = visit;
            return !current;
        }
        ForgetLeftovers(step);
        _visits.Add(new Visit { Zone = zone, Inside = 1, LastSeen = step, LastStay = long.MinValue });
        return true;
    }

    /// <summary>A collider is still in <paramref name="zone"/>; true for the first report of this physics step.</summary>
    public bool Stay(Collider zone, long step)
    {
        int i = IndexOf(zone);
        if (i < 0)
        {
            // Stays without an enter: the truck's behaviour was off when it went in. Count it as inside from now.
            _visits.Add(new Visit { Zone = zone, Inside = 1, LastSeen = step, LastStay = step });
            return true;
        }
        var visit = _visits[i];
        if (visit.LastStay == step) return false;
        visit.LastSeen = step;
        visit.LastStay = step;
        _visits[i] = visit;
        return true;
    }

    /// <summary>A collider came out of <paramref name="zone"/>; true when it was the last, so the truck has left.</summary>
    public bool Leave(Collider zone)
    {
        int i = IndexOf(zone);
        if (i < 0) return false;
        var visit = _visits[i];
        visit.Inside--;
        if (visit.Inside > 0)
        {
            _visits[i] = visit;
            return false;
        }
        _visits.RemoveAt(i);
        return true;
    }

    int IndexOf(Collider zone)
    {
        for (int i = 0; i < _visits.Count; i++)
        {
            if (_visits[i].Zone == zone) return i;
        }
        return -1;
    }

    void ForgetLeftovers(long step)
    {
        for (int i = _visits.Count - 1; i >= 0; i--)
        {
            var visit = _visits[i];
            if (visit.Zone.IsDestroyed || !IsCurrent(visit, step)) _visits.RemoveAt(i);
        }
    }

    static bool IsCurrent(in Visit visit, long step) => visit.Inside > 0 && visit.LastSeen >= step - 1;
}
