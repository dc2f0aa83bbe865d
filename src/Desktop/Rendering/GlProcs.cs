/*
 * Calls GL directly through function pointers read out of the native raylib library, so that
 * multisampled buffers can be made, attached, resolved and deleted. Available, RendererName and
 * Flush run Load, which fills the static pointers on the first call; the other methods use
 * whatever it left there. CreateMultisampleBuffer, AttachRenderbuffer and Resolve call their
 * pointers without a null test, so Available must have returned true first, as FrameTarget makes
 * sure before it builds its multisampled target. The calls act on the GL context current on the
 * calling thread.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// The few GL calls the drawing layer doesn't wrap (multisampled render buffers, the resolve
/// blit, the renderer's name), taken from the function pointers the native library already
/// loaded for the current context. Missing ones leave <see cref="Available"/> false.
/// </summary>
internal static unsafe class GlProcs
{
    public const int Renderer = 0x1F01;
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int RenderbufferTarget = 0x8D41;
    public const int Rgba8 = 0x8058;
    public const int Depth24 = 0x81A6;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int MaxSamples = 0x8D57;

    /// <summary>
    /// Means tried, not succeeded: after a failure the pointers stay null and Load does not run
    /// again.
    /// </summary>
    private static bool loaded;
    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<void> flush;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>True when every call above was found (needs a current context).</summary>
    public static bool Available
    {
        get
        {
            Load();
            // The flush pointer is left out, since multisampling does not need it and Flush tests
            // it on its own.
            return getString != null && getIntegerv != null && genRenderbuffers != null && deleteRenderbuffers != null &&
                   bindRenderbuffer != null && renderbufferStorageMultisample != null && framebufferRenderbuffer != null &&
                   bindFramebuffer != null && blitFramebuffer != null;
        }
    }

    /// <summary>
    /// Must first run once the GL context exists, because the pointers are copied a single time and
    /// empty ones would be kept.
    /// </summary>
    private static void Load()
    {
        if (loaded) return;
        // Set before the work, so a failed attempt is not repeated and its warning is logged once.
        loaded = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
            {
                Log.Warning("GL: the native drawing library could not be opened for extra calls; multisampling falls back");
                return;
            }
            // Proc gives 0 for a missing name, which becomes a null pointer, so one absent
            // function doesn't stop the others loading. The compiler can't check these casts: each
            // signature has to match the GL function.
            getString = (delegate* unmanaged<int, byte*>)Proc(lib, "glGetString");
            flush = (delegate* unmanaged<void>)Proc(lib, "glFlush");
            getIntegerv = (delegate* unmanaged<int, int*, void>)Proc(lib, "glGetIntegerv");
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glGenRenderbuffers");
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glDeleteRenderbuffers");
            bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Proc(lib, "glBindRenderbuffer");
            renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Proc(lib, "glRenderbufferStorageMultisample");
            framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Proc(lib, "glFramebufferRenderbuffer");
            bindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc(lib, "glBindFramebuffer");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Proc(lib, "glBlitFramebuffer");
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Warning($"GL: extra calls unavailable ({ex.Message}); multisampling falls back");
        }
    }

    // The loader keeps one pointer variable per GL function; read the variable, not the symbol.
    private static nint Proc(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15…)", a card's name…), or "" when unknown.</summary>
    public static string RendererName()
    {
        Load();
        if (getString == null) return "";
        var p = getString(Renderer);
        // Copies the text into a managed string; the bytes belong to GL and are not freed here.
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Hands what is queued so far to the renderer, so it can start filling it.</summary>
    public static void Flush()
    {
        Load();
        if (flush != null) flush();
    }

    /// <summary>
    /// For settings with a single value, as there is room for one int. Without the pointer the
    /// result is 0, so FrameTarget's test for 4 samples fails and it turns to the edge pass.
    /// </summary>
    public static int GetInteger(int name)
    {
        int v = 0;
        if (getIntegerv != null) getIntegerv(name, &v);
        return v;
    }

    /// <summary>
    /// The caller owns the returned id and hands it to DeleteRenderbuffer. Failed storage is not
    /// reported here; FrameTarget learns of it from its framebuffer completeness check.
    /// </summary>
    public static uint CreateMultisampleBuffer(int samples, int format, int width, int height)
    {
        uint id = 0;
        genRenderbuffers(1, &id);
        bindRenderbuffer(RenderbufferTarget, id);
        renderbufferStorageMultisample(RenderbufferTarget, samples, format, width, height);
        bindRenderbuffer(RenderbufferTarget, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        // Zero is skipped, so a buffer that was never made can be passed in.
        if (id != 0 && deleteRenderbuffers != null) deleteRenderbuffers(1, &id);
    }

    /// <summary>
    /// Attaches to whichever framebuffer is bound at the time, so bind the intended one first.
    /// </summary>
    public static void AttachRenderbuffer(int attachment, uint renderbuffer) =>
        framebufferRenderbuffer(Framebuffer, attachment, RenderbufferTarget, renderbuffer);

    /// <summary>Copies (and so resolves) the colour of one framebuffer into another, same size.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        // Both rectangles match because GL does not scale while resolving samples. Depth is not
        // copied.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        // Binds reading and drawing together, so later draws and screenshots both use the
        // destination.
        bindFramebuffer(Framebuffer, to);
    }
}
