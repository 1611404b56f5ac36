using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    public float Lifetime;
    public float Age;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

public enum ParticleShape
{
    /// <summary>From inside a sphere, outwards.</summary>
    Sphere = 0,
    /// <summary>From a disc, along the object's forward, spreading by the cone's angle.</summary>
    Cone = 1,
    /// <summary>From inside a box, along the object's forward.</summary>
    Box = 2,
}

/// <summary>A number of particles emitted at once when the system's clock passes a time.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Sparks, confetti, dust: particles emitted over time and in bursts from a shape, moved by their
/// speed and gravity, tinted and sized over their lifetime. The particle array is allocated once
/// (<see cref="MaxParticles"/>) and the front end draws <see cref="Particles"/>; simulating
/// allocates nothing. Only systems that are playing or still have particles take frame time.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[]? _particles;
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _emitting;
    internal int SimulationSlot = -1;

    // ---- main ----------------------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Share of the world's gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Runs on real time, so it keeps moving while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// Live particles are carried along by the emitter's movement (not its turning), so an effect
    /// fixed to a moving camera stays in its view.
    /// </summary>
    public bool MoveWithEmitter { get; set; }

    private Vector3 _lastEmitterPosition;

    // ---- emission and shape ----------------------------------------------------------------

    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ------------------------------------------------------------------------

    public bool ColorOverLifetimeEnabled { get; set; }
    public ColorGradient ColorOverLifetime { get; set; } = ColorGradient.Constant(Color.White);
    public bool SizeOverLifetimeEnabled { get; set; }
    public FloatCurve SizeOverLifetime { get; set; } = FloatCurve.Constant(1f);

    /// <summary>Each particle draws a streak behind it.</summary>
    public bool TrailsEnabled { get; set; }

    /// <summary>Streak width as a share of the particle's size.</summary>
    public float TrailWidth { get; set; } = 0.5f;

    /// <summary>Seconds of travel a streak covers.</summary>
    public float TrailLifetime { get; set; } = 0.1f;

    // ---- state ------------------------------------------------------------------------------

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting => _emitting && IsPlaying && !IsPaused;
    public bool IsStopped => !IsPlaying && !IsPaused;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public ReadOnlySpan<Particle> Particles => _particles == null ? [] : _particles.AsSpan(0, _count);

    /// <summary>Whether the simulation has anything to do.</summary>
    internal bool NeedsSimulation => (IsPlaying && !IsPaused) || (_count > 0 && !IsPaused);

    // ---- control ----------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        // A fresh start unless resuming from a pause; a finished one-shot starts over.
        if (!IsPaused && (!IsPlaying || !_emitting))
        {
            _time = 0f;
            _emitDebt = 0f;
        }
        IsPaused = false;
        IsPlaying = true;
        _emitting = true;
        Track();
        if (withChildren)
        {
            ForChildren(static p => p.Play(false));
        }
    }

    /// <summary>Stops emitting; the particles there live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsPlaying = false;
        IsPaused = false;
        _emitting = false;
        _time = 0f;
        if (clear)
        {
            _count = 0;
        }
        if (withChildren)
        {
            ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
        }
    }

    public void Pause(bool withChildren = true)
    {
        if (IsPlaying || _count > 0)
        {
            IsPaused = true;
            IsPlaying = false;
        }
        if (withChildren)
        {
            ForChildren(static p => p.Pause(false));
        }
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(static p => p.Clear(false));
        }
    }

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (var i = 0; i < count; i++)
        {
            SpawnOne();
        }
        Track();
    }

    /// <summary>
    /// Moves the system forward by <paramref name="seconds"/> at once (a paused effect kept going in
    /// real time, a warm start). With <paramref name="restart"/> it first starts over from empty.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            _count = 0;
            _time = 0f;
            _emitDebt = 0f;
            IsPlaying = true;
            _emitting = true;
        }
        var wasPaused = IsPaused;
        IsPaused = false;
        if (IsPlaying || _count > 0)
        {
            Advance(seconds);
        }
        IsPaused = wasPaused;
        if (withChildren)
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                SimulateTree(Transform.GetChild(i), seconds, restart);
            }
        }
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Stop(withChildren: false, clear: true);
        World.GetSystem<ParticleSimulation>().Remove(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _particles = null;
        _count = 0;
        IsPlaying = false;
        IsPaused = false;
        _emitting = false;
        SimulationSlot = -1;
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_count == 0)
            {
                return (Transform.Position, Transform.Position);
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                ref readonly var p = ref _particles![i];
                var r = new Vector3(p.Size / 2f);
                min = Vector3.Min(min, p.Position - r);
                max = Vector3.Max(max, p.Position + r);
            }
            return (min, max);
        }
    }

    // ---- simulation ---------------------------------------------------------------------------

    internal void Step()
    {
        var dt = UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.FrameDeltaTime;
        if (dt > 0f)
        {
            Advance(dt);
        }
    }

    internal void Advance(float dt)
    {
        if (IsPaused)
        {
            return;
        }
        EnsureStorage();
        var emitter = Transform.Position;
        if (MoveWithEmitter && _count > 0)
        {
            var moved = emitter - _lastEmitterPosition;
            var particles = _particles!;
            for (var i = 0; i < _count; i++)
            {
                particles[i].Position += moved;
            }
        }
        _lastEmitterPosition = emitter;
        UpdateParticles(dt);
        if (!IsPlaying)
        {
            return;
        }
        var duration = MathF.Max(0.01f, Duration);
        var remaining = dt;
        while (remaining > 0f && _emitting)
        {
            var step = MathF.Min(remaining, duration - _time);
            var from = _time;
            var to = _time + step;
            if (EmissionEnabled)
            {
                foreach (var burst in Bursts)
                {
                    if (burst.Time >= from && burst.Time < to)
                    {
                        SpawnMany(burst.Count);
                    }
                }
                _emitDebt += RateOverTime * step;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                SpawnMany(n);
            }
            _time = to;
            remaining -= step;
            if (_time >= duration)
            {
                if (Looping)
                {
                    _time = 0f;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }
        // A finished one-shot stays "playing" until its last particle is gone.
        if (!_emitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    private void UpdateParticles(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var particles = _particles!;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = ColorOverLifetimeEnabled ? p.StartColor * ColorOverLifetime.Evaluate(t) : p.StartColor;
            p.Size = SizeOverLifetimeEnabled ? p.StartSize * SizeOverLifetime.Evaluate(t) : p.StartSize;
            i++;
        }
    }

    private void SpawnMany(int n)
    {
        for (var i = 0; i < n; i++)
        {
            SpawnOne();
        }
    }

    private void SpawnOne()
    {
        if (_count >= _particles!.Length)
        {
            return;
        }
        var random = World.Random;
        Vector3 local;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                local = random.InsideUnitSphere() * ShapeRadius;
                direction = local.LengthSquared() > 1e-8f ? Vector3.Normalize(local) : random.OnUnitSphere();
                break;
            case ParticleShape.Cone:
            {
                var disc = random.InsideUnitCircle();
                local = new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f);
                // Particles lean outwards with their distance from the centre, up to the cone's angle.
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                var lean = ShapeRadius > 1e-5f ? disc : random.InsideUnitCircle();
                direction = Vector3.Normalize(new Vector3(lean.X * spread, lean.Y * spread, 1f));
                break;
            }
            case ParticleShape.Box:
                local = new Vector3((random.Value - 0.5f) * BoxSize.X, (random.Value - 0.5f) * BoxSize.Y, (random.Value - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Shape), Shape, null);
        }
        var rotation = Transform.Rotation;
        ref var p = ref _particles[_count++];
        p.Position = Transform.Position + Vector3.Transform(local, rotation);
        p.Velocity = Vector3.Transform(direction, rotation) * StartSpeed.Sample(random);
        p.StartColor = StartColor.Sample(random);
        p.Color = ColorOverLifetimeEnabled ? p.StartColor * ColorOverLifetime.Evaluate(0f) : p.StartColor;
        p.StartSize = StartSize.Sample(random);
        p.Size = SizeOverLifetimeEnabled ? p.StartSize * SizeOverLifetime.Evaluate(0f) : p.StartSize;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(random));
        p.Age = 0f;
    }

    // A pooled effect's particles are made with it, not on its first play mid-game.
    internal override void PrepareForPool()
    {
        base.PrepareForPool();
        EnsureStorage();
    }

    private void EnsureStorage()
    {
        var size = Math.Max(1, MaxParticles);
        if (_particles == null || _particles.Length != size)
        {
            var fresh = new Particle[size];
            if (_particles != null)
            {
                _count = Math.Min(_count, size);
                Array.Copy(_particles, fresh, _count);
            }
            _particles = fresh;
        }
    }

    private void Track()
    {
        EnsureStorage();
        if (IsActiveAndEnabled)
        {
            World.GetSystem<ParticleSimulation>().Add(this);
        }
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            VisitTree(Transform.GetChild(i), action);
        }
    }

    private static void VisitTree(Transform t, Action<ParticleSystem> action)
    {
        if (t.SceneObject.GetComponent<ParticleSystem>() is { } p)
        {
            action(p);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            VisitTree(t.GetChild(i), action);
        }
    }

    private static void SimulateTree(Transform t, float seconds, bool restart)
    {
        if (t.SceneObject.GetComponent<ParticleSystem>() is { } p)
        {
            p.Simulate(seconds, withChildren: false, restart);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            SimulateTree(t.GetChild(i), seconds, restart);
        }
    }
}

/// <summary>Moves the particle systems that have something to do, after the late frame steps.</summary>
public sealed class ParticleSimulation : WorldSystem
{
    private readonly List<ParticleSystem> _active = [];

    public int ActiveCount => _active.Count;

    internal void Add(ParticleSystem p)
    {
        if (p.SimulationSlot >= 0)
        {
            return;
        }
        p.SimulationSlot = _active.Count;
        _active.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        var slot = p.SimulationSlot;
        if (slot < 0)
        {
            return;
        }
        var last = _active[^1];
        _active[slot] = last;
        last.SimulationSlot = slot;
        _active.RemoveAt(_active.Count - 1);
        p.SimulationSlot = -1;
    }

    protected internal override void AfterLateFrame()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count)
            {
                continue;
            }
            var p = _active[i];
            if (p.IsGone || !p.IsActiveAndEnabled)
            {
                Remove(p);
                continue;
            }
            p.Step();
            if (!p.NeedsSimulation && !p.IsPaused)
            {
                Remove(p);
            }
        }
    }
}
