using System.Runtime.InteropServices;

namespace Mowfield.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's stderr pointed at /dev/null: ALSA prints a screenful
/// when a machine has no sound card, and we say it once ourselves instead.
/// </summary>
internal static class QuietNative
{
    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags);

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            sink = open("/dev/null", 1); // O_WRONLY
            if (saved >= 0 && sink >= 0)
            {
                dup2(sink, 2);
            }
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (sink >= 0)
            {
                close(sink);
            }
        }
    }
}
