using System.Runtime.InteropServices;

namespace Mowfield.Desktop.Platform;

/// <summary>
/// Asks whether the X display the window would open on answers, before raylib tries: raylib goes
/// on after its window set-up fails and the process dies in native code with nothing said.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>How long a display may take to accept us before it counts as not answering.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private const string Hint = "; use --headless --frames N to run without one";

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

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
                // Xlib reads DISPLAY itself; a null name keeps it the one raylib will use.
                var handle = XOpenDisplay(IntPtr.Zero);
                if (handle == IntPtr.Zero)
                {
                    failure = $"cannot open a window: the display \"{display}\" cannot be opened";
                }
                else
                {
                    XCloseDisplay(handle);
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
