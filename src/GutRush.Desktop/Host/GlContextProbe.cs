using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GutRush.Desktop.Host;

/// <summary>
/// Asks the display for the context the window library will ask for (OpenGL 3.3, core profile) before
/// the window exists: the library dereferences the context it failed to make, so a driver below 3.3 would
/// end the game with a segmentation fault and no word. When there is none, a plain context says which
/// version there is, for the message.
/// </summary>
internal static unsafe partial class GlContextProbe
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxRenderType = 0x8011;
    private const int GlxPbufferBit = 0x4, GlxRgbaBit = 0x1, GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02, GlRenderer = 0x1F01;

    [ThreadStatic] private static bool xError;

    /// <summary>
    /// True when a 3.3 core context can be made; false, with the version the display offers in
    /// <paramref name="found"/> ("" when even that is unknown); null when the probe could not ask (no
    /// pbuffer configuration, entry points missing): then the window library is left to try.
    /// </summary>
    public static bool? Offers33(IntPtr display, IntPtr gl, out string found)
    {
        found = "";
        if (!Export(gl, "glXChooseFBConfig", out var chooseConfig) || !Export(gl, "glXGetProcAddressARB", out var getProc)
            || !Export(gl, "glXCreateNewContext", out var createContext) || !Export(gl, "glXDestroyContext", out var destroyContext)
            || !Export(gl, "glXCreatePbuffer", out var createPbuffer) || !Export(gl, "glXDestroyPbuffer", out var destroyPbuffer)
            || !Export(gl, "glXMakeContextCurrent", out var makeCurrent))
        {
            return null;
        }

        var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)getProc;
        IntPtr createAttribs = Proc(getProcAddress, "glXCreateContextAttribsARB"u8);
        IntPtr getString = Proc(getProcAddress, "glGetString"u8);
        if (createAttribs == IntPtr.Zero || getString == IntPtr.Zero) return null;

        int* configAttribs = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
        int count = 0;
        IntPtr* configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(display, XDefaultScreen(display), configAttribs, &count);
        if (configs == null || count == 0) return null;
        IntPtr config = configs[0];
        _ = XFree((IntPtr)configs);

        // A refused context is an X error, whose default handler ends the process: this one notes it.
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        try
        {
            xError = false;
            int* coreAttribs = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
            IntPtr core = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAttribs)(display, config, IntPtr.Zero, 1, coreAttribs);
            _ = XSync(display, 0);
            if (core != IntPtr.Zero)
            {
                ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyContext)(display, core);
                _ = XSync(display, 0);
            }

            if (core != IntPtr.Zero && !xError) return true;

            // Which version there is: a plain context, current on a 1x1 pbuffer for a moment.
            xError = false;
            IntPtr plain = ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createContext)(display, config, GlxRgbaType, IntPtr.Zero, 1);
            int* pbufferAttribs = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            IntPtr pbuffer = ((delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)createPbuffer)(display, config, pbufferAttribs);
            _ = XSync(display, 0);
            if (plain != IntPtr.Zero && pbuffer != IntPtr.Zero && !xError
                && ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)makeCurrent)(display, pbuffer, pbuffer, plain) != 0)
            {
                found = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, IntPtr>)getString)(GlVersion)) ?? "";
                _ = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)makeCurrent)(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            }

            if (pbuffer != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyPbuffer)(display, pbuffer);
            if (plain != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyContext)(display, plain);
            _ = XSync(display, 0);
            return false;
        }
        finally
        {
            _ = XSetErrorHandler(previous);
        }
    }

    /// <summary>The version string of the context current on this thread (the window's), or null where it cannot be asked.</summary>
    public static string? CurrentVersion() => CurrentString(GlVersion);

    /// <summary>The renderer's name for the current context ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null.</summary>
    public static string? CurrentRenderer() => CurrentString(GlRenderer);

    private static string? CurrentString(int name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libGLX.so.0", out IntPtr gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) return null;
        if (!Export(gl, "glXGetProcAddressARB", out var getProc)) return null;
        IntPtr getString = Proc((delegate* unmanaged<byte*, IntPtr>)getProc, "glGetString"u8);
        return getString == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(((delegate* unmanaged<int, IntPtr>)getString)(name));
    }

    private static bool Export(IntPtr library, string name, out IntPtr address) => NativeLibrary.TryGetExport(library, name, out address);

    private static IntPtr Proc(delegate* unmanaged<byte*, IntPtr> getProcAddress, ReadOnlySpan<byte> name)
    {
        // The name with its terminating zero.
        byte* text = stackalloc byte[name.Length + 1];
        name.CopyTo(new Span<byte>(text, name.Length));
        text[name.Length] = 0;
        return getProcAddress(text);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        xError = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
}
