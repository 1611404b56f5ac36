using System.Runtime.InteropServices;
using Mowfield.Desktop.Platform;

namespace Mowfield.Desktop.Tests;

/// <summary>The display probe as an X server sees it.</summary>
public class DisplayProbeTests
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    private static IntPtr Connect(string display)
    {
        // A server in the middle of a reset refuses for a moment.
        for (var i = 0; i < 100; i++)
        {
            var handle = XOpenDisplay(display);
            if (handle != IntPtr.Zero)
            {
                return handle;
            }
            Thread.Sleep(20);
        }
        throw new InvalidOperationException($"the display {display} does not let us in");
    }

    [XvfbFact]
    public void AFitDisplayStaysConnectedAfterTheProbeSoTheServerDoesNotResetBeforeTheWindowOpens()
    {
        using var server = new OwnDisplay(openGl: true);
        try
        {
            Assert.Null(DisplayProbe.WhyNoWindow(server.Display, DisplayProbe.Patience));

            // An X server that loses its last client resets and forgets every atom made since; a
            // window opened during that reset cannot connect. The mark survives only while the
            // probe's connection keeps the server up.
            var marker = Connect(server.Display);
            XInternAtom(marker, "MOWFIELD_PROBE_MARK", 0);
            XCloseDisplay(marker);
            var reader = Connect(server.Display);
            var mark = XInternAtom(reader, "MOWFIELD_PROBE_MARK", 1);
            XCloseDisplay(reader);
            Assert.True(mark != 0, "the server reset between the probe and the window");
        }
        finally
        {
            DisplayProbe.Release(server.Display);
        }
    }
}
