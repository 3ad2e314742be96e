using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// One camera's visible renderers in the order they are drawn: opaque surfaces first, sorted so that renderers
/// sharing a mesh and a material stand side by side (to be drawn in one instanced call), then the
/// see-through ones by <see cref="Material.DrawOrder"/> and, within an order, far to near, so each blends over
/// what lies behind it. Buffers are kept between frames.
/// </summary>
public sealed class DrawList
{
    readonly List<MeshRenderer> _opaque = [];
    readonly List<MeshRenderer> _transparent = [];
    float[] _depths = new float[64];
    long[] _batchKeys = new long[64];

    public IReadOnlyList<MeshRenderer> Opaque => _opaque;

    public IReadOnlyList<MeshRenderer> Transparent => _transparent;

    public void Fill(List<MeshRenderer> visible, Vector3 eye)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in visible)
        {
            if (r.Material!.IsTransparent) _transparent.Add(r);
            else _opaque.Add(r);
        }
        SortOpaqueByBatch();
        SortTransparent(eye);
    }

    // By identity of material then mesh; equal keys from different objects (a rare hash clash) only split a batch.
    void SortOpaqueByBatch()
    {
        int n = _opaque.Count;
        if (n < 2) return;
        if (_batchKeys.Length < n) _batchKeys = new long[Math.Max(n, _batchKeys.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var r = _opaque[i];
            _batchKeys[i] = ((long)RuntimeHelpers.GetHashCode(r.Material) << 32) | (uint)RuntimeHelpers.GetHashCode(r.Mesh);
        }
        _batchKeys.AsSpan(0, n).Sort(CollectionsMarshal.AsSpan(_opaque));
    }

    public void Clear()
    {
        _opaque.Clear();
        _transparent.Clear();
    }

    // Insertion sort: see-through surfaces are few (shadow blobs, a ribbon), keep their order from frame to frame
    // so the sort has almost nothing to do, and need no comparer delegate.
    void SortTransparent(Vector3 eye)
    {
        int n = _transparent.Count;
        if (_depths.Length < n) _depths = new float[Math.Max(n, _depths.Length * 2)];
        for (int i = 0; i < n; i++) _depths[i] = Vector3.DistanceSquared(eye, _transparent[i].WorldBounds.Center);
        for (int i = 1; i < n; i++)
        {
            var r = _transparent[i];
            float depth = _depths[i];
            int order = r.Material!.DrawOrder;
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_transparent[j].Material!.DrawOrder, _depths[j], order, depth))
            {
                _transparent[j + 1] = _transparent[j];
                _depths[j + 1] = _depths[j];
                j--;
            }
            _transparent[j + 1] = r;
            _depths[j + 1] = depth;
        }
    }

    static bool DrawsAfter(int orderA, float depthA, int orderB, float depthB) =>
        orderA != orderB ? orderA > orderB : depthA < depthB;
}
