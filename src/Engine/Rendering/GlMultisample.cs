/*
 * Loads ten OpenGL framebuffer calls through GLX and wraps them to make, bind, resolve and free a
 * framebuffer with several samples a pixel. The first read of Available runs the lookup, and its
 * result stands for the rest of the process in static fields. Create, Bind, Resolve and CopyDepth
 * call through those pointers unchecked, so a caller must have seen Available return true first;
 * Delete checks for itself. A frame is drawn between Bind and Resolve, and the ids from Create
 * belong to the caller until they go to Delete.
 */
using System.Runtime.InteropServices;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The few OpenGL calls a multisampled frame needs that raylib does not offer: renderbuffers with
/// samples, and the blit that resolves them. Looked up once from the driver (GLX) after the window
/// has its context; where they cannot be had, <see cref="Available"/> is false and the frame draws
/// without samples.
/// </summary>
internal static unsafe class GlMultisample
{
    /// <summary>
    /// Binding to this target sets the read and the draw framebuffer together, which is why one
    /// such call ends the split that a blit sets up.
    /// </summary>
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    private const int Renderbuffer = 0x8D41;
    private const int ColorAttachment0 = 0x8CE0;
    private const int DepthAttachment = 0x8D00;
    private const int Rgba8 = 0x8058;
    private const int DepthComponent24 = 0x81A6;
    private const int ColorBufferBit = 0x4000;
    private const int DepthBufferBit = 0x0100;
    private const int Nearest = 0x2600;
    private const int FramebufferComplete = 0x8CD5;

    /// <summary>
    /// Set once the lookup has been tried, whether or not it succeeded.
    /// </summary>
    private static bool _looked;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    /// <summary>
    /// Doubles as the availability flag: it is non-null only when the other nine pointers are too.
    /// </summary>
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress(byte* name);

    /// <summary>True once the calls were found (call with the window's context current).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked) Look();
            return _blitFramebuffer != null;
        }
    }

    private static void Look()
    {
        // Set before the attempt, so a failed lookup is not repeated at each read of Available.
        _looked = true;
        // On other systems the pointers stay null and libGL is never loaded.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus");
            var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
            var all = _genFramebuffers != null && _deleteFramebuffers != null && _bindFramebuffer != null && _genRenderbuffers != null
                      && _deleteRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null
                      && _framebufferRenderbuffer != null && _checkFramebufferStatus != null;
            // Stored last and only when the rest were found, so one null test in Available vouches
            // for the whole set.
            if (all) _blitFramebuffer = blit;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library or entry point ends as "not available" instead of an exception in
            // the caller.
            _blitFramebuffer = null;
        }
    }

    private static IntPtr Find(string name)
    {
        // Room for 63 characters and the closing zero; the longest name looked up here has 32. The
        // loop has no bounds check, and the cast to byte suits ASCII names only.
        var bytes = stackalloc byte[64];
        var n = 0;
        foreach (var c in name) bytes[n++] = (byte)c;
        bytes[n] = 0;
        return GetProcAddress(bytes);
    }

    /// <summary>A framebuffer of <paramref name="samples"/> colour and depth samples a pixel; 0 ids when the driver refuses it.</summary>
    public static (uint Framebuffer, uint Colour, uint Depth) Create(int width, int height, int samples)
    {
        uint fbo, colour, depth;
        _genFramebuffers(1, &fbo);
        _bindFramebuffer(Framebuffer, fbo);
        _genRenderbuffers(1, &colour);
        _bindRenderbuffer(Renderbuffer, colour);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        // Attaches to whichever framebuffer is bound, so the bind above has to come first.
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(Renderbuffer, depth);
        // Depth takes the same sample count and size as colour; attachments with differing sample
        // counts would leave the framebuffer incomplete.
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        _bindRenderbuffer(Renderbuffer, 0);
        // The check reads the bound framebuffer, so it must run before the unbind below.
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        if (complete) return (fbo, colour, depth);
        // A refused framebuffer is freed here, so the caller has nothing to release; passing the
        // returned zeros to Delete does nothing.
        Delete(fbo, colour, depth);
        return (0, 0, 0);
    }

    public static void Delete(uint fbo, uint colour, uint depth)
    {
        // Without the calls Create could have made nothing, so there is nothing to free.
        if (!Available) return;
        if (fbo != 0) _deleteFramebuffers(1, &fbo);
        if (colour != 0) _deleteRenderbuffers(1, &colour);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
    }

    public static void Bind(uint fbo) => _bindFramebuffer(Framebuffer, fbo);

    /// <summary>Resolves the samples of <paramref name="from"/> into the single-sample framebuffer <paramref name="to"/>.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        // Source and target rectangles are equal because a multisample resolve cannot scale. Only
        // colour is copied; the target's depth is left as it was.
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Copies the depth of <paramref name="from"/> into <paramref name="to"/> over the same
    /// rectangle (pixels from the bottom-left, ends exclusive), and leaves <paramref name="to"/> bound.
    /// </summary>
    public static void CopyDepth(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        // OpenGL accepts only nearest filtering for depth. With x0 = 10 and x1 = 20, columns 10 to
        // 19 are copied to the same place.
        _blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit, Nearest);
        // Puts reading and drawing both back on the target, so later draws test against the copied
        // depth.
        _bindFramebuffer(Framebuffer, to);
    }
}
