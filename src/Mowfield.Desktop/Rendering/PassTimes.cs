using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Mowfield.Desktop.Rendering;

/// <summary>The stretches of a drawn frame, in the order the renderer draws them.</summary>
public enum RenderPass
{
    Canvases,
    Sky,
    Static,
    Dynamic,
    Effects,
    Shadows,
    Transparent,
    Interface,
    Present,
}

/// <summary>
/// Where a frame's drawing time goes, pass by pass. The GL works behind the program's back (a
/// software GL rasterises on its own threads), so while measuring each pass waits for the GL to
/// finish before its time is read: the sum is slower than a frame drawn freely, the shares are what
/// count. Off, a mark costs one test.
/// </summary>
public sealed class PassTimes
{
    public static readonly int PassCount = Enum.GetValues<RenderPass>().Length;

    private readonly long[] _ticks = new long[PassCount];
    private readonly long[] _indices = new long[PassCount];
    private long _last;
    private long _lastIndices;

    public bool Enabled { get; set; }

    public int Frames { get; private set; }

    /// <summary>Starts a frame's measure (waits for what was drawn before).</summary>
    public void BeginFrame()
    {
        if (!Enabled)
        {
            return;
        }
        Finish();
        _last = Stopwatch.GetTimestamp();
        _lastIndices = GpuMesh.IndicesDrawn;
        Frames++;
    }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/>.</summary>
    public void Mark(RenderPass pass)
    {
        if (!Enabled)
        {
            return;
        }
        Finish();
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)pass] += now - _last;
        _last = now;
        _indices[(int)pass] += GpuMesh.IndicesDrawn - _lastIndices;
        _lastIndices = GpuMesh.IndicesDrawn;
    }

    /// <summary>Mean milliseconds a frame spent in <paramref name="pass"/>.</summary>
    public double Milliseconds(RenderPass pass) => Frames == 0 ? 0 : _ticks[(int)pass] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Mean triangles a frame sent in <paramref name="pass"/> from meshes kept on the GPU (raylib's own batch not counted).</summary>
    public double Triangles(RenderPass pass) => Frames == 0 ? 0 : _indices[(int)pass] / 3.0 / Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_indices);
        Frames = 0;
    }

    // raylib's own batch is left alone: flushing it would unbind the renderer's program.
    private static void Finish() => GlCalls.Finish();
}
