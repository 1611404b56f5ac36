using System.Runtime.InteropServices;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, made straight to libGL. A platform whose GL library has
/// another name skips them from the first failure on (the picture is then only less exact).
/// </summary>
internal static class GlCalls
{
    public const uint Less = 0x0201;
    public const uint LessOrEqual = 0x0203;
    public const uint Always = 0x0207;

    private static bool _noDepthFunc;
    private static bool _noFlush;

    /// <summary>glDepthFunc: which depths pass the test.</summary>
    public static void DepthFunc(uint func)
    {
        if (_noDepthFunc)
        {
            return;
        }
        try
        {
            GlDepthFunc(func);
        }
        catch (DllNotFoundException)
        {
            _noDepthFunc = true;
        }
        catch (EntryPointNotFoundException)
        {
            _noDepthFunc = true;
        }
    }

    /// <summary>glFlush: hands what was drawn so far to be filled in.</summary>
    public static void Flush()
    {
        if (_noFlush)
        {
            return;
        }
        try
        {
            GlFlush();
        }
        catch (DllNotFoundException)
        {
            _noFlush = true;
        }
        catch (EntryPointNotFoundException)
        {
            _noFlush = true;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void GlDepthFunc(uint func);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();
}
