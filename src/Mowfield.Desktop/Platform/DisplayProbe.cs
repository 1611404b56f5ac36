using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mowfield.Desktop.Platform;

/// <summary>
/// Asks whether the X display the window would open on answers and offers OpenGL, before raylib
/// tries: raylib goes on after its window set-up fails and the process dies in native code with
/// nothing said.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>How long a display may take to accept us before it counts as not answering.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private const string Hint = "; use --headless --frames N to run without one";

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6", EntryPoint = "XQueryExtension")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>The OpenGL library GLFW loads for its X windows.</summary>
    private const string OpenGlLibrary = "libGL.so.1";

    /// <summary>What the program says when the window fails to open although the display looked fit.</summary>
    public const string WindowFailed = "cannot open a window: the display and OpenGL answered but the window could not be made" + Hint;

    /// <summary>
    /// Opens raylib's window with its start-up chatter held back (GLFW's warnings would only come
    /// before our own line); false when no window came of it.
    /// </summary>
    public static bool OpenWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsWindowReady();
    }

    private static readonly Dictionary<string, IntPtr> Held = [];

    private static void Hold(string display, IntPtr handle)
    {
        lock (Held)
        {
            if (!Held.TryAdd(display, handle))
            {
                XCloseDisplay(handle); // one held connection per display is enough
            }
        }
    }

    /// <summary>Lets go of the connection a probe of <paramref name="display"/> held (every display's when null); for tests.</summary>
    internal static void Release(string? display = null)
    {
        lock (Held)
        {
            foreach (var (name, handle) in Held)
            {
                if (display == null || name == display)
                {
                    XCloseDisplay(handle);
                }
            }
            if (display == null)
            {
                Held.Clear();
            }
            else
            {
                Held.Remove(display);
            }
        }
    }

    /// <summary>Null when a window can be opened; otherwise why not, as one line.</summary>
    public static string? WhyNoWindow(string? display, TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null; // other systems' windows need no display server of ours to check
        }
        if (string.IsNullOrWhiteSpace(display))
        {
            return "cannot open a window: no display (DISPLAY is not set)" + Hint;
        }
        string? failure = null;
        var probe = new Thread(() =>
        {
            try
            {
                // The name raylib's window will take from DISPLAY.
                var handle = XOpenDisplay(display);
                if (handle == IntPtr.Zero)
                {
                    failure = $"cannot open a window: the display \"{display}\" cannot be opened";
                }
                else
                {
                    // Without GLX the display opens but GLFW finds no OpenGL, and raylib then
                    // crashes in native code; asking the server itself cannot crash.
                    if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
                    {
                        failure = $"cannot open a window: the display \"{display}\" has no OpenGL (its X server lacks the GLX extension)";
                    }
                    else if (!NativeLibrary.TryLoad(OpenGlLibrary, out var gl))
                    {
                        failure = $"cannot open a window: the OpenGL library ({OpenGlLibrary}) is not installed";
                    }
                    else
                    {
                        // The library stays loaded: GLFW loads it next, and Mesa's threads are up.
                        if (OpenGlProbe.WhyNoContext(handle, gl) is { } why)
                        {
                            failure = $"cannot open a window: the display \"{display}\" has no usable OpenGL: {why}";
                        }
                    }
                    if (failure == null)
                    {
                        // Held open for the rest of the run: an X server resets when its last client
                        // leaves, and a window opened during that reset fails to connect (the
                        // benchmark closes one window and opens the next).
                        Hold(display, handle);
                    }
                    else
                    {
                        XCloseDisplay(handle);
                    }
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                failure = "cannot open a window: the X library (libX11.so.6) is not installed";
            }
        })
        { IsBackground = true, Name = "display probe" };
        probe.Start();
        if (!probe.Join(patience))
        {
            return $"cannot open a window: the display \"{display}\" does not answer" + Hint;
        }
        return failure == null ? null : failure + Hint;
    }
}
