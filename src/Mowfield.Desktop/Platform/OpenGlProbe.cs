using System.Runtime.InteropServices;
using Mowfield.Desktop.Audio;

namespace Mowfield.Desktop.Platform;

/// <summary>
/// Makes, and throws away, the kind of OpenGL context the window will ask for (3.3 core) on an
/// open X display. GLFW reports a failure there, but raylib then crashes in native code; here a
/// failure is an answer. X errors (an indirect or driverless GLX answers GLXBadFBConfig) are
/// caught by an error handler of ours instead of Xlib's, which would end the process.
/// </summary>
internal static unsafe class OpenGlProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int CoreProfileBit = 0x1;

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    private static int _errors;

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref _errors);
        return 0;
    }

    /// <summary>Null when a 3.3 core context can be made on <paramref name="display"/>; else why not.</summary>
    public static string? WhyNoContext(IntPtr display, IntPtr gl)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseExport)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procExport)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyExport))
        {
            return "the OpenGL library lacks GLX";
        }
        var choose = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)chooseExport;
        var getProc = (delegate* unmanaged<byte*, IntPtr>)procExport;
        var destroy = (delegate* unmanaged<IntPtr, IntPtr, void>)destroyExport;
        string? why = null;
        // Mesa says what it could not load on stderr; the line below says it once, ours.
        QuietNative.Run(() => why = TryContext(display, choose, getProc, destroy));
        return why;
    }

    private static string? TryContext(IntPtr display, delegate* unmanaged<IntPtr, int, int*, int*, IntPtr> choose,
        delegate* unmanaged<byte*, IntPtr> getProc, delegate* unmanaged<IntPtr, IntPtr, void> destroy)
    {
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        try
        {
            Interlocked.Exchange(ref _errors, 0);
            var wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            var count = 0;
            var configs = choose(display, XDefaultScreen(display), wanted, &count);
            if (configs == IntPtr.Zero || count == 0)
            {
                return "it offers no OpenGL frame buffer for a window";
            }
            try
            {
                var name = "glXCreateContextAttribsARB\0"u8;
                IntPtr createExport;
                fixed (byte* n = name)
                {
                    createExport = getProc(n);
                }
                if (createExport == IntPtr.Zero)
                {
                    return "its OpenGL cannot make a 3.3 context";
                }
                var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createExport;
                var attributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, CoreProfileBit, 0 };
                var context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, attributes);
                XSync(display, 0);
                if (context != IntPtr.Zero)
                {
                    destroy(display, context);
                    XSync(display, 0);
                }
                return context == IntPtr.Zero || Volatile.Read(ref _errors) > 0 ? "its OpenGL cannot make a 3.3 context (is Mesa's libgl1-mesa-dri installed?)" : null;
            }
            finally
            {
                XFree(configs);
            }
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }
}
