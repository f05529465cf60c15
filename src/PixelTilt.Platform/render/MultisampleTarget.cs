/*
 * Looks up a handful of GL functions once per process and uses them to own a multisampled colour
 * and depth buffer. TryCreate loads the functions, settles the sample count and lets Resize
 * allocate the buffers. A frame then goes Bind, drawing, Resolve, with Resize called before Bind
 * when the window changes size. The static Copy and DrawInto need no instance and do nothing where
 * loading failed. The GL calls expect the window's context to be current on the calling thread.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PixelTilt.Platform.Render;

/// <summary>
/// A multisampled framebuffer of our own: the scene and the UI are drawn into it and resolved to the
/// window each frame, so the smoothing shows in screenshots too (the window hint smooths only the
/// screen). Raylib has no call for multisampled render buffers, so those few GL calls are made here.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    const int GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    const int GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00;
    const int GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_MAX_SAMPLES = 0x8D57, GL_RENDERER = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    static delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> bindFramebuffer, bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, void> storageMultisample;
    static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    static delegate* unmanaged<int, int> checkStatus;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;
    static delegate* unmanaged<int, byte*> getString;
    static bool loaded;

    /// <summary>
    /// GL names of the framebuffer and its two attachments; an fbo of 0 means nothing is allocated,
    /// which Resize and Release both test.
    /// </summary>
    uint fbo, color, depth;
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>
    /// Fixed for the object's life, so each Resize allocates with the count TryCreate settled on.
    /// </summary>
    public readonly int samples;

    MultisampleTarget(int samples) => this.samples = samples;

    static bool Load()
    {
        // genFramebuffers doubles as the success flag: a failed first attempt leaves it null, so
        // later calls return false without looking anything up again.
        if (loaded) return genFramebuffers != null;
        loaded = true;
        // GetProcAddress is bound to a Linux library, so other systems stop here with the pointers
        // still null.
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            genFramebuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glGenFramebuffers");
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glGenRenderbuffers");
            deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glDeleteFramebuffers");
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glDeleteRenderbuffers");
            bindFramebuffer = (delegate* unmanaged<int, uint, void>)GetProcAddress("glBindFramebuffer");
            bindRenderbuffer = (delegate* unmanaged<int, uint, void>)GetProcAddress("glBindRenderbuffer");
            storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)GetProcAddress("glRenderbufferStorageMultisample");
            framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)GetProcAddress("glFramebufferRenderbuffer");
            checkStatus = (delegate* unmanaged<int, int>)GetProcAddress("glCheckFramebufferStatus");
            getIntegerv = (delegate* unmanaged<int, int*, void>)GetProcAddress("glGetIntegerv");
            blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GetProcAddress("glBlitFramebuffer");
            getString = (delegate* unmanaged<int, byte*>)GetProcAddress("glGetString");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            genFramebuffers = null;
            return false;
        }
        // Drawing needs these together, so one missing entry fails the whole load. getString is
        // not among them because RendererName tests it itself.
        if (genFramebuffers == null || genRenderbuffers == null || storageMultisample == null || framebufferRenderbuffer == null
            || checkStatus == null || bindFramebuffer == null || bindRenderbuffer == null || getIntegerv == null || blit == null)
        {
            genFramebuffers = null;
            return false;
        }
        return true;
    }

    /// <summary>The GL renderer's name (say "llvmpipe" for Mesa's software one), or empty when it cannot be asked.</summary>
    public static string RendererName()
    {
        if (!Load() || getString == null) return "";
        var p = getString(GL_RENDERER);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    /// <summary>Copies a single-sampled framebuffer to the window's (no filter).</summary>
    public static void Copy(uint source, int width, int height)
    {
        if (!Load()) return;
        // Raylib queues vertices, and they land in whichever framebuffer is bound when the queue
        // is flushed, so the flush has to come before the bindings change.
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(GL_READ_FRAMEBUFFER, source);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        blit(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        // GL_FRAMEBUFFER sets the read and the draw binding together, ending the split made above.
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>Draws from here on go into <paramref name="fbo"/> (0: the window).</summary>
    public static void DrawInto(uint fbo, int width, int height)
    {
        if (!Load()) return;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(GL_FRAMEBUFFER, fbo);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>A target of the window's size, or none when the GL in use cannot make one.</summary>
    public static MultisampleTarget? TryCreate(int width, int height, int samples = 4)
    {
        if (!Load()) return null;
        int max;
        getIntegerv(GL_MAX_SAMPLES, &max);
        // Keeps the count between 1 and what the driver allows: asking for 16 where the limit is 8
        // gives 8, and a reported limit of 0 still gives 1.
        var t = new MultisampleTarget(Math.Clamp(samples, 1, Math.Max(1, max)));
        // When Resize fails it has already deleted what it made, so the dropped object holds no GL
        // names.
        return t.Resize(width, height) ? t : null;
    }

    public bool Resize(int w, int h)
    {
        // The fbo test matters after a failure: width and height already hold the failed size, and
        // without it the same request would report success with no buffers.
        if (w == width && h == height && fbo != 0) return true;
        Release();
        // GL counts zero-sized attachments as incomplete, so a size of 0 by 600 is allocated as 1
        // by 600.
        width = Math.Max(1, w); height = Math.Max(1, h);
        uint id;
        genFramebuffers(1, &id); fbo = id;
        genRenderbuffers(1, &id); color = id;
        genRenderbuffers(1, &id); depth = id;
        bindRenderbuffer(GL_RENDERBUFFER, color);
        storageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, depth);
        // Depth takes the same sample count as colour; GL reports a framebuffer with differing
        // counts as incomplete.
        storageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, fbo);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool ok = checkStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        // Leaves the window bound, not the new target, so drawing into it still needs Bind.
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!ok) Release();
        return ok;
    }

    /// <summary>Draws from here on go into the multisampled buffers.</summary>
    public void Bind()
    {
        // No Load test here: an instance is only handed out after loading succeeded. The flush
        // sends what was queued so far to the framebuffer it was meant for.
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(GL_FRAMEBUFFER, fbo);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Averages the samples into the window's own buffer and draws there again.</summary>
    public void Resolve(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(GL_READ_FRAMEBUFFER, fbo);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        // Blitting from a multisampled source is what averages the samples. GL wants equal
        // rectangles for that, so the target must have been resized to the window's size. Only
        // colour is copied; depth stays behind.
        blit(0, 0, width, height, 0, 0, windowWidth, windowHeight, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    void Release()
    {
        // Makes a second call harmless, so Dispose may follow a failed Resize or another Dispose.
        if (fbo == 0) return;
        uint id = fbo; deleteFramebuffers(1, &id);
        id = color; deleteRenderbuffers(1, &id);
        id = depth; deleteRenderbuffers(1, &id);
        fbo = color = depth = 0;
    }

    public void Dispose() => Release();
}
