using System.Runtime.InteropServices;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, made straight to libGL. A platform whose GL library has
/// another name skips them from the first failure on (the picture is then only less exact, and
/// the callers that can fall back on raylib do).
/// </summary>
internal static unsafe class GlCalls
{
    public const uint Less = 0x0201;
    public const uint LessOrEqual = 0x0203;
    public const uint Always = 0x0207;
    private const uint DepthBufferBit = 0x00000100;

    private static bool _missing;

    /// <summary>glDepthFunc: which depths pass the test.</summary>
    public static void DepthFunc(uint func) => Call(&GlDepthFunc, func);

    /// <summary>glFlush: hands what was drawn so far to be filled in.</summary>
    public static void Flush() => Call(&FlushIgnoring, 0);

    /// <summary>glFinish: waits until everything drawn so far is filled in.</summary>
    public static void Finish() => Call(&FinishIgnoring, 0);

    /// <summary>Clears the depth buffer alone; false when libGL could not be called.</summary>
    public static bool ClearDepth() => Call(&GlClear, DepthBufferBit);

    private static bool Call(delegate*<uint, void> gl, uint argument)
    {
        if (_missing)
        {
            return false;
        }
        try
        {
            gl(argument);
            return true;
        }
        catch (DllNotFoundException)
        {
            _missing = true;
        }
        catch (EntryPointNotFoundException)
        {
            _missing = true;
        }
        return false;
    }

    private static void FlushIgnoring(uint _) => GlFlush();

    private static void FinishIgnoring(uint _) => GlFinish();

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void GlDepthFunc(uint func);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);
}
