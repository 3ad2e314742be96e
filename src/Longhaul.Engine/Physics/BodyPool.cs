using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Jitter2 bodies with the world's entries for them, made one after another when the world is made and handed out in
/// that order as rigid bodies join it. Made as a scene's rigid bodies join, each body, its lists and its entry would
/// lie among that scene object's transform, behaviours and colliders, kilobytes from the next; every step walks the
/// awake bodies several times over (Jitter2's stages, the poses in and out, the resting check), and with a thousand
/// vehicles those walks ran half as slow again as over bodies side by side. Waiting, a body is static and has no
/// shape: the step never looks at it. Once the pool is empty, bodies are made as they are needed.
/// </summary>
internal sealed class BodyPool
{
    // A body's own list of shapes starts with room for one and doubles as colliders join; a dormant vehicle has its
    // capsule alone, and the first time it wakes, its parts join before the capsule leaves. Room for this many is made
    // when the body joins the world, so that waking allocates nothing.
    const int ShapeRoom = 4;

    readonly BodyEntry?[] _waiting;
    readonly RigidBodyShape[] _roomMakers = new RigidBodyShape[ShapeRoom];
    int _next;

    public BodyPool(World world, int count)
    {
        for (int i = 0; i < ShapeRoom; i++) _roomMakers[i] = new SphereShape(0.01f);
        _waiting = new BodyEntry?[count];
        for (int i = 0; i < count; i++)
        {
            var handle = world.CreateRigidBody();
            handle.MotionType = MotionType.Static;
            JitterReserve.Contacts(handle);
            _waiting[i] = new BodyEntry(handle);
        }
    }

    /// <summary>Bodies still waiting to be handed out.</summary>
    public int Waiting => _waiting.Length - _next;

    /// <summary>The entry for <paramref name="body"/>, its Jitter2 body in the world, awake and dynamic as one just made.</summary>
    public BodyEntry Take(World world, RigidBody body)
    {
        BodyEntry entry;
        if (_next == _waiting.Length)
        {
            entry = new BodyEntry(world.CreateRigidBody());
            JitterReserve.Contacts(entry.Handle);
        }
        else
        {
            entry = _waiting[_next]!;
            _waiting[_next++] = null;
            entry.Handle.MotionType = MotionType.Dynamic;
            entry.Handle.SetActivationState(true);
        }
        entry.Bind(body);
        MakeRoomForShapes(entry.Handle);
        return entry;
    }

    /// <summary>Grows the body's list of shapes ahead, at a moment that allocates anyway, by adding stand-ins and taking them out.</summary>
    void MakeRoomForShapes(JBody handle)
    {
        for (int i = 0; i < _roomMakers.Length; i++) handle.AddShape(_roomMakers[i], MassInertiaUpdateMode.Preserve);
        for (int i = _roomMakers.Length - 1; i >= 0; i--) handle.RemoveShape(_roomMakers[i], MassInertiaUpdateMode.Preserve);
    }
}
