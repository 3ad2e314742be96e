using Longhaul.Engine.Logging;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Which collision layers meet: colliders on layers that do not meet neither push each other nor report triggers or
/// collisions. Every pair meets until told otherwise.
/// </summary>
public sealed class LayerMatrix
{
    public const int LayerCount = 32;
    public const uint AllLayers = uint.MaxValue;

    readonly uint[] _meets = new uint[LayerCount];
    readonly Logger _log;

    internal LayerMatrix(Logger log)
    {
        _log = log;
        Array.Fill(_meets, AllLayers);
    }

    /// <summary>Raised when a pair changes, so that contacts already made can be looked at again.</summary>
    internal event Action? Changed;

    public static bool IsValid(int layer) => (uint)layer < LayerCount;

    public bool Meet(int a, int b) => IsValid(a) && IsValid(b) && (_meets[a] & (1u << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> meets, one bit each.</summary>
    public uint MaskOf(int layer) => IsValid(layer) ? _meets[layer] : 0;

    public void SetMeet(int a, int b, bool meet)
    {
        if (!IsValid(a) || !IsValid(b))
        {
            _log.Warn($"Physics: layers {a} and {b} cannot be set to meet or not; layers run from 0 to {LayerCount - 1}. Left as they were.");
            return;
        }
        if (meet)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
        Changed?.Invoke();
    }
}
