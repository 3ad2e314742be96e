using Jitter2;
using Jitter2.Dynamics;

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
    readonly BodyEntry?[] _waiting;
    int _next;

    public BodyPool(World world, int count)
    {
        _waiting = new BodyEntry?[count];
        for (int i = 0; i < count; i++)
        {
            var handle = world.CreateRigidBody();
            handle.MotionType = MotionType.Static;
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
        }
        else
        {
            entry = _waiting[_next]!;
            _waiting[_next++] = null;
            entry.Handle.MotionType = MotionType.Dynamic;
            entry.Handle.SetActivationState(true);
        }
        entry.Bind(body);
        return entry;
    }
}
