namespace Longhaul.Engine.Rendering;

/// <summary>
/// The renderers of one ground square of the <see cref="RendererGrid"/> (or its list of large ones), kept in
/// columns: the renderer, its world box as centre and half-size, the radius of that box and its layer bit, each in
/// an array of its own, so a camera walks plain numbers in order and never touches a renderer it does not keep.
/// The square also keeps what a camera asks of the whole: the box around its members, their smallest radius and
/// the layers they are on, so a square wholly in view hands over all its members at once.
/// </summary>
internal sealed class GridCell(int x, int z)
{
    public readonly int X = x, Z = z;
    public int Count;
    public MeshRenderer[] Renderers = new MeshRenderer[4];
    /// <summary>Each member's index in the grid's entries, to fix it up when a removal moves the member.</summary>
    public int[] Entries = new int[4];
    public Vector3[] Centres = new Vector3[4];
    public Vector3[] Extents = new Vector3[4];
    public float[] Radii = new float[4];
    /// <summary>1 shifted by the member's layer; 0 for one with no material, which no camera draws.</summary>
    public uint[] LayerBits = new uint[4];

    public Bounds Box;
    public float SmallestRadius;
    /// <summary>Every layer a member is on.</summary>
    public uint Layers;
    /// <summary>Members with a zero layer bit (nothing to draw with).</summary>
    public int Undrawable;
    /// <summary>A member left: the summary may be looser than it needs to be until <see cref="Tighten"/>.</summary>
    public bool Loose;

    /// <summary>Adds a member and returns its slot.</summary>
    public int Add(int entry, MeshRenderer renderer, in Bounds box, uint layerBit)
    {
        if (Count == Renderers.Length) Grow();
        int slot = Count++;
        Renderers[slot] = renderer;
        Entries[slot] = entry;
        Centres[slot] = box.Center;
        Extents[slot] = box.Extents;
        Radii[slot] = box.Radius;
        LayerBits[slot] = layerBit;
        if (slot == 0)
        {
            Box = box;
            SmallestRadius = Radii[slot];
            Layers = layerBit;
            Undrawable = layerBit == 0 ? 1 : 0;
            Loose = false;
        }
        else
        {
            Box = new Bounds(Vector3.Min(Box.Min, box.Min), Vector3.Max(Box.Max, box.Max));
            SmallestRadius = MathF.Min(SmallestRadius, Radii[slot]);
            Layers |= layerBit;
            if (layerBit == 0) Undrawable++;
        }
        return slot;
    }

    /// <summary>
    /// A member moved within the square or changed layer: its figures are replaced where they stand, and the summary
    /// is made again before a camera next reads it (where it stood may be what made the box as big as it is).
    /// </summary>
    public void Update(int slot, in Bounds box, uint layerBit)
    {
        Centres[slot] = box.Center;
        Extents[slot] = box.Extents;
        Radii[slot] = box.Radius;
        LayerBits[slot] = layerBit;
        Loose = true;
    }

    /// <summary>Removes the member in <paramref name="slot"/>; returns the entry moved into it, or -1.</summary>
    public int RemoveAt(int slot)
    {
        int last = --Count;
        int moved = -1;
        if (slot != last)
        {
            Renderers[slot] = Renderers[last];
            Entries[slot] = Entries[last];
            Centres[slot] = Centres[last];
            Extents[slot] = Extents[last];
            Radii[slot] = Radii[last];
            LayerBits[slot] = LayerBits[last];
            moved = Entries[slot];
        }
        Renderers[last] = null!;
        Loose = true;
        return moved;
    }

    /// <summary>Makes the box and the other summaries fit the members again.</summary>
    public void Tighten()
    {
        Loose = false;
        if (Count == 0) return;
        Vector3 min = Centres[0] - Extents[0], max = Centres[0] + Extents[0];
        float smallest = Radii[0];
        uint layers = 0;
        int undrawable = 0;
        for (int m = 0; m < Count; m++)
        {
            min = Vector3.Min(min, Centres[m] - Extents[m]);
            max = Vector3.Max(max, Centres[m] + Extents[m]);
            smallest = MathF.Min(smallest, Radii[m]);
            layers |= LayerBits[m];
            if (LayerBits[m] == 0) undrawable++;
        }
        Box = new Bounds(min, max);
        SmallestRadius = smallest;
        Layers = layers;
        Undrawable = undrawable;
    }

    /// <summary>
    /// Adds to <paramref name="visible"/> the members <paramref name="view"/> keeps; <paramref name="planes"/> are the
    /// view's planes the square's box crosses (see <see cref="CullView.Straddled"/>).
    /// </summary>
    public void Collect(in CullView view, int planes, List<MeshRenderer> visible)
    {
        int count = Count;
        bool sizeTest = !view.NoneTooSmall(Box, SmallestRadius);
        if (planes == 0 && !sizeTest && Undrawable == 0 && (Layers & ~view.Mask) == 0)
        {
            // Every member is drawn: no test per renderer at all.
            visible.AddRange(new ReadOnlySpan<MeshRenderer>(Renderers, 0, count));
            return;
        }
        var renderers = Renderers;
        var centres = Centres;
        var extents = Extents;
        var radii = Radii;
        var bits = LayerBits;
        for (int m = 0; m < count; m++)
        {
            if (view.Keeps(bits[m], centres[m], extents[m], radii[m], planes, sizeTest)) visible.Add(renderers[m]);
        }
    }

    void Grow()
    {
        int size = Renderers.Length * 2;
        Array.Resize(ref Renderers, size);
        Array.Resize(ref Entries, size);
        Array.Resize(ref Centres, size);
        Array.Resize(ref Extents, size);
        Array.Resize(ref Radii, size);
        Array.Resize(ref LayerBits, size);
    }
}
