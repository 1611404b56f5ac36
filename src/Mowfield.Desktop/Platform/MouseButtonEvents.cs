using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mowfield.Desktop.Platform;

/// <summary>
/// Counts every press and release of the left mouse button as the window system delivers it.
/// Raylib only keeps the button's state at each poll, so a click that goes down and up between
/// two frames (a touchpad tap, a quick click) leaves no trace there. Raylib links its window
/// layer in without exporting it; the layer's mouse-button hook is found in the library's own
/// symbol table, checked against an exported function, and chained in front of raylib's.
/// Where any of that fails the game falls back to raylib's state.
/// </summary>
public static unsafe class MouseButtonEvents
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static int _presses;
    private static int _releases;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window once; true when presses are counted from now on.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }
        try
        {
            var set = FindSetCallback();
            var window = (nint)Raylib.GetWindowHandle();
            if (set == 0 || window == 0)
            {
                return false;
            }
            var hook = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)set;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)hook);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var r = (_presses, _releases);
        _presses = _releases = 0;
        return r;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            // 1 is a press, 0 a release.
            if (action == 1)
            {
                _presses++;
            }
            else if (action == 0)
            {
                _releases++;
            }
        }
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    private static nint FindSetCallback()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported)
            || DlAddr(exported, out var info) == 0 || info.FileName == 0)
        {
            return 0;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (path == null || !File.Exists(path))
        {
            return 0;
        }
        var symbols = ReadSymbols(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetMouseButtonCallback");
        // The table must place the exported function where the loader put it, or it is not this library's.
        if (symbols[0] == 0 || symbols[1] == 0 || info.Base + (nint)symbols[0] != exported)
        {
            return 0;
        }
        return info.Base + (nint)symbols[1];
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table (0 when absent).</summary>
    internal static ulong[] ReadSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > elf.Length)
        {
            return found;
        }
        for (var i = 0; i < count; i++)
        {
            var sh = elf.Slice((int)(sectionsAt + (long)i * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
            {
                continue; // not the full symbol table
            }
            var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= count || at + size > elf.Length)
            {
                return found;
            }
            var strSh = elf.Slice((int)(sectionsAt + (long)link * entrySize), 64);
            var strAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]);
            if (strAt + strSize > elf.Length)
            {
                return found;
            }
            var strings = elf.Slice((int)strAt, (int)strSize);
            for (long s = at; s + 24 <= at + size; s += 24)
            {
                var sym = elf.Slice((int)s, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue;
                }
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (var n = 0; n < names.Length; n++)
                {
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                    {
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    }
                }
            }
        }
        return found;
    }
}
