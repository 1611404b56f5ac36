using System.Runtime.InteropServices;

namespace Mowfield.Desktop.Platform;

/// <summary>
/// What sits at a path, asked without opening it: opening a FIFO blocks until someone writes to
/// it, and a device such as /dev/zero never ends, so files the program reads whole are checked
/// first. On Linux this asks statx, whose buffer has the same layout on every architecture.
/// </summary>
internal static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Directory = 0x4000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// True when <paramref name="path"/> is a regular file (links followed), with its size;
    /// otherwise <paramref name="why"/> says what it is instead, to quote in one line.
    /// </summary>
    public static bool IsRegularFile(string path, out long size, out string why)
    {
        size = 0;
        why = "";
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode, out size))
        {
            switch (mode & TypeMask)
            {
                case Regular:
                    return true;
                case Directory:
                    why = "it is a folder";
                    return false;
                default:
                    why = "it is not a regular file (a pipe or a device)";
                    return false;
            }
        }
        if (System.IO.Directory.Exists(path))
        {
            why = "it is a folder";
            return false;
        }
        if (!File.Exists(path))
        {
            why = "no such file";
            return false;
        }
        size = new FileInfo(path).Length;
        return true;
    }

    private static bool TryStatx(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
            {
                return false; // missing or unreadable: the portable checks say which
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt16(buffer, ModeOffset);
        size = BitConverter.ToInt64(buffer, SizeOffset);
        return true;
    }
}
