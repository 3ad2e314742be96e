using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of engine textures: pixels are uploaded on first use and again after their version changes;
/// render targets become raylib render textures. Camera targets are drawn upright, so a render target reads the
/// same way round as any loaded image.
/// </summary>
public sealed class GpuTextures(Logger log) : ITextureResolver
{
    // Entries are values held in the dictionary itself: a texture swept for being out of sight and used again later
    // takes a free slot back without allocating.
    readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    struct Entry
    {
        public Rl.Texture2D Texture;
        public Rl.RenderTexture2D Target;
        public bool IsTarget;
        public int Version;
        public bool Failed;
        public long LastUsed;
    }

    /// <summary>The renderer's frame number, stamped on every texture used.</summary>
    public long Frame { get; set; }

    public int Count => _entries.Count;

    public bool TryResolve(Texture texture, out Rl.Texture2D gpuTexture)
    {
        ref var entry = ref GetEntry(texture);
        gpuTexture = entry.Texture;
        return !entry.Failed;
    }

    /// <summary>The render texture behind a render-target texture.</summary>
    public bool TryGetTarget(Texture texture, out Rl.RenderTexture2D target)
    {
        ref var entry = ref GetEntry(texture);
        target = entry.Target;
        return entry.IsTarget && !entry.Failed;
    }

    /// <summary>Counts a texture already on the GPU as used this frame without drawing it; one never uploaded stays so.</summary>
    public void Touch(Texture texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, texture);
        if (!Unsafe.IsNullRef(ref entry)) entry.LastUsed = Frame;
    }

    /// <summary>Lets go of textures not used in the last <paramref name="idleFrames"/> frames (those of scenes gone).</summary>
    public void Sweep(long idleFrames)
    {
        // Removed as it is walked (a Dictionary allows it), so that a sweep allocates nothing.
        foreach (var (texture, entry) in _entries)
        {
            if (Frame - entry.LastUsed <= idleFrames) continue;
            _entries.Remove(texture);
            if (entry.Failed) continue;
            if (entry.IsTarget) UnloadRenderTexture(entry.Target);
            else UnloadTexture(entry.Texture);
        }
    }

    public void UnloadAll()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Failed) continue;
            if (entry.IsTarget) UnloadRenderTexture(entry.Target);
            else UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }

    ref Entry GetEntry(Texture texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool known);
        if (known)
        {
            entry.LastUsed = Frame;
            if (!entry.IsTarget && !entry.Failed && entry.Version != texture.Version) Update(texture, ref entry);
            return ref entry;
        }
        try
        {
            entry = texture.IsRenderTarget ? CreateTarget(texture) : Upload(texture);
        }
        catch
        {
            // Not left as a blank entry that would pass for an uploaded texture.
            _entries.Remove(texture);
            throw;
        }
        entry.LastUsed = Frame;
        return ref entry;
    }

    Entry CreateTarget(Texture texture)
    {
        var target = LoadRenderTexture(texture.Width, texture.Height);
        if (target.Id == 0)
        {
            log.Error($"Render target '{texture.Name}' ({texture.Width}x{texture.Height}) could not be created; its camera draws nothing.");
            return new Entry { Failed = true, IsTarget = true };
        }
        SetTextureFilter(target.Texture, texture.Smooth ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        return new Entry { Target = target, Texture = target.Texture, IsTarget = true };
    }

    unsafe Entry Upload(Texture texture)
    {
        Rl.Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Rl.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }
        if (gpu.Id == 0)
        {
            log.Error($"Texture '{texture.Name}' could not be uploaded; it is drawn plain white.");
            return new Entry { Failed = true };
        }
        // Repeating ground and road textures are seen at grazing angles far away: mipmaps keep them from shimmering.
        if (texture.Repeat && texture.Smooth)
        {
            GenTextureMipmaps(ref gpu);
            SetTextureFilter(gpu, Rl.TextureFilter.Trilinear);
        }
        else
        {
            SetTextureFilter(gpu, texture.Smooth ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        }
        SetTextureWrap(gpu, texture.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return new Entry { Texture = gpu, Version = texture.Version };
    }

    static unsafe void Update(Texture texture, ref Entry entry)
    {
        fixed (byte* pixels = texture.Pixels) UpdateTexture(entry.Texture, pixels);
        if (entry.Texture.Mipmaps > 1) GenTextureMipmaps(ref entry.Texture);
        entry.Version = texture.Version;
    }
}
