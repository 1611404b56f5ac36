using System.Numerics;
using Mowfield.Engine.Rendering;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The lit shader's variants: one program per set of material choices (lit, pattern, two-sided,
/// bending, waves) and scene fog, compiled the first time it is needed. Switching programs sets the camera's
/// uniforms on the new one once per camera.
/// </summary>
public sealed partial class SceneRenderer
{
    private const int Patterns = 3;
    private const int FogModes = 4;

    private readonly LitProgram?[] _programs = new LitProgram?[2 * Patterns * 2 * FogModes * 2 * 2];
    private LitProgram? _current;
    private int _cameraPass;
    private int _fogVariant;
    private RenderWorld? _passWorld;
    private Camera? _passCamera;
    private Matrix4x4 _passViewProj;

    private sealed class LitProgram(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly Locations Loc = new(shader);
        public int CameraPass = -1;
    }

    /// <summary>Starts a camera's drawing: the programs take its uniforms when first used.</summary>
    private void BeginCameraPass(RenderWorld world, Camera camera, Matrix4x4 viewProj)
    {
        var s = world.Settings;
        _fogVariant = !s.Fog ? 0 : s.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            FogMode.ExponentialSquared => 3,
            _ => throw new ArgumentOutOfRangeException(nameof(world), s.FogMode, "unknown fog mode"),
        };
        _cameraPass++;
        _passWorld = world;
        _passCamera = camera;
        _passViewProj = viewProj;
        _current = null;
    }

    /// <summary>Another pass drew with a shader of its own: the next draw enables ours again.</summary>
    private void ProgramLost() => _current = null;

    /// <param name="bend">With the lean away from the bend actors (grass-like materials).</param>
    /// <param name="wave">With the travelling wave and its glint (water).</param>
    private void Use(bool lit, int pattern, bool flipBack, bool bend = false, bool wave = false)
    {
        var index = (((((_fogVariant * Patterns + pattern) * 2 + (flipBack ? 1 : 0)) * 2 + (lit ? 1 : 0)) * 2 + (bend ? 1 : 0)) * 2) + (wave ? 1 : 0);
        var program = _programs[index] ??= new LitProgram(
            Raylib.LoadShaderFromMemory(Shaders.LitVertexVariant(lit, flipBack, bend, wave), Shaders.LitFragmentVariant(lit, pattern, flipBack, _fogVariant)));
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _current = program;
            _loc = program.Loc;
        }
        if (program.CameraPass != _cameraPass)
        {
            program.CameraPass = _cameraPass;
            SetCameraUniforms(_passWorld!, _passCamera!, _passViewProj);
        }
    }

    private void DisposePrograms()
    {
        for (var i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p)
            {
                Raylib.UnloadShader(p.Shader);
                _programs[i] = null;
            }
        }
        _current = null;
    }
}
