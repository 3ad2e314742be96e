using System.Runtime.InteropServices;
using Longhaul.Engine.Logging;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>
/// An off-screen multisampled colour and depth buffer the size of the window, that the 3D is drawn into at the
/// quality levels that smooth edges, then resolved onto the screen. The window itself is never multisampled, so
/// the fast levels pay nothing for smoothing and a level change needs no new window. raylib has no call that
/// makes multisampled storage, so the few GL entry points it needs are looked up from the driver; where that is
/// not possible (or the driver refuses) the levels that would smooth edges draw without, after one log line.
/// </summary>
sealed unsafe class MultisampleTarget(Logger log)
{
    const uint Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint Rgba8 = 0x8058, Depth24 = 0x81A6, ColourAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    const uint FramebufferComplete = 0x8CD5, MaxSamples = 0x8D57, ColourBufferBit = 0x4000, Nearest = 0x2600;

    delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    delegate* unmanaged<int, uint*, void> _genFramebuffers;
    delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    delegate* unmanaged<uint, int*, void> _getIntegerv;
    delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    bool _resolved, _available, _gaveUp;
    uint _framebuffer, _colour, _depth;
    int _width, _height;

    public const int Samples = 4;

    /// <summary>False once it is known that this machine cannot have the target.</summary>
    public bool Usable => !_gaveUp;

    /// <summary>
    /// Makes (or keeps) the target at this size and returns it as a raylib render texture to draw into with
    /// BeginTextureMode; false when there is none to be had.
    /// </summary>
    public bool TryPrepare(int width, int height, out Rl.RenderTexture2D target)
    {
        target = default;
        if (_gaveUp) return false;
        if (!_resolved) Resolve();
        if (!_available) return GiveUp("the driver's OpenGL entry points for multisampling could not be found");
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Create(width, height)) return GiveUp("the driver would not make a multisampled buffer");
        }
        target = new Rl.RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Rl.Texture2D { Id = 0, Width = _width, Height = _height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 },
        };
        return true;
    }

    /// <summary>After EndTextureMode: averages the samples onto the screen.</summary>
    public void ResolveToScreen()
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, _framebuffer);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColourBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    public void Release()
    {
        if (_framebuffer == 0) return;
        uint fb = _framebuffer, colour = _colour, depth = _depth;
        _deleteFramebuffers(1, &fb);
        _deleteRenderbuffers(1, &colour);
        _deleteRenderbuffers(1, &depth);
        _framebuffer = _colour = _depth = 0;
    }

    bool Create(int width, int height)
    {
        int maxSamples = 0;
        _getIntegerv(MaxSamples, &maxSamples);
        int samples = Math.Min(Samples, maxSamples);
        if (samples < 2) return false;
        uint fb, colour, depth;
        _genFramebuffers(1, &fb);
        _genRenderbuffers(1, &colour);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(Renderbuffer, colour);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, depth);
        _renderbufferStorageMultisample(Renderbuffer, samples, Depth24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fb);
        _framebufferRenderbuffer(Framebuffer, ColourAttachment0, Renderbuffer, colour);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        _framebuffer = fb;
        _colour = colour;
        _depth = depth;
        _width = width;
        _height = height;
        if (!complete) Release();
        return complete;
    }

    bool GiveUp(string why)
    {
        _gaveUp = true;
        log.Warn($"Smooth edges are off: {why}.");
        return false;
    }

    void Resolve()
    {
        _resolved = true;
        var lookup = ProcLookup();
        if (lookup is null) return;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)lookup("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)lookup("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)lookup("glFramebufferRenderbuffer");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)lookup("glBindFramebuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)lookup("glCheckFramebufferStatus");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)lookup("glGetIntegerv");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)lookup("glBlitFramebuffer");
        _available = _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null
            && _renderbufferStorageMultisample != null && _framebufferRenderbuffer != null && _genFramebuffers != null
            && _deleteFramebuffers != null && _bindFramebuffer != null && _checkFramebufferStatus != null
            && _getIntegerv != null && _blitFramebuffer != null;
    }

    // The window's GL context is current on this thread; the platform's own loader hands out its entry points.
    static Func<string, nint>? ProcLookup()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                nint gl = NativeLibrary.Load("opengl32.dll");
                var wgl = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "wglGetProcAddress");
                return name => WindowsLookup(gl, wgl, name);
            }
            if (OperatingSystem.IsMacOS())
            {
                nint gl = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
                return name => NativeLibrary.TryGetExport(gl, name, out var p) ? p : 0;
            }
            nint glx = NativeLibrary.Load("libGL.so.1");
            var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(glx, "glXGetProcAddressARB");
            return name => Lookup(getProc, name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // wglGetProcAddress answers 0 to 3 or -1 for "not here"; GL 1.1 functions are plain exports of opengl32 instead.
    static nint WindowsLookup(nint gl, delegate* unmanaged<byte*, nint> wgl, string name)
    {
        nint p = Lookup(wgl, name);
        if (p is > 3 or < -1) return p;
        return NativeLibrary.TryGetExport(gl, name, out var exported) ? exported : 0;
    }

    static nint Lookup(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        Span<byte> ascii = stackalloc byte[64];
        int n = System.Text.Encoding.ASCII.GetBytes(name, ascii);
        ascii[n] = 0;
        fixed (byte* p = ascii) return getProc(p);
    }
}
