using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>
/// A night guard whose sight sweeps from side to side: a flat cone on the floor shows where it
/// looks, green while it sees nobody and red while it sees the player. Stay in it for
/// <see cref="catchTime"/> seconds and the player is caught. Pillars and cases block the view.
/// </summary>
public sealed class MissionGuard : Component
{
    public MissionRun? run;
    public VisionCone? cone;
    public float centreYaw;
    public float sweep = 45f;
    public float period = 6f;
    public float phase;
    public float range = 9f;
    public float angle = 50f;
    public float catchTime = 0.45f;
    public float eyeHeight = 1.1f;
    public int obstacleMask = 1 << Layers.Default;

    public static readonly Color Calm = new(0.26f, 0.62f, 0.36f);
    public static readonly Color Alarmed = new(0.92f, 0.2f, 0.16f);

    private float _clock;

    /// <summary>Seconds the player has been in sight without a break (it drains back when out).</summary>
    public float SeenFor { get; private set; }

    public bool SeesPlayer { get; private set; }

    public bool Caught { get; private set; }

    /// <summary>The guard's own sweep clock (game seconds since it started).</summary>
    public float Clock => _clock;

    public float YawAt(float clock) => centreYaw + sweep * MathF.Sin(2f * MathF.PI * clock / period + phase);

    protected override void OnEnabled()
    {
        if (cone != null)
        {
            cone.Range = range;
            cone.Angle = angle;
            cone.Color = Calm;
        }
        Transform.Rotation = MathUtil.Euler(0f, YawAt(_clock), 0f);
    }

    protected override void OnFrame()
    {
        if (Caught)
        {
            return;
        }
        var dt = Time.DeltaTime;
        _clock += dt;
        Transform.Rotation = MathUtil.Euler(0f, YawAt(_clock), 0f);
        SeesPlayer = run != null && !run.Ended && run.TryPlayerPosition(out var p) && WouldSee(p, 0f);
        if (SeesPlayer)
        {
            SeenFor += dt;
            if (SeenFor >= catchTime)
            {
                Catch();
            }
        }
        else
        {
            SeenFor = MathF.Max(0f, SeenFor - dt);
        }
        if (cone != null)
        {
            cone.Color = SeesPlayer || Caught ? Alarmed : Calm;
            // Striped while it sees the walker: the pattern says so as well as the colour.
            cone.Hatched = SeesPlayer || Caught;
        }
    }

    /// <summary>Whether the guard would see <paramref name="feet"/> <paramref name="ahead"/> seconds from now (walls as they are now).</summary>
    public bool WouldSee(Vector3 feet, float ahead)
    {
        var eye = Transform.Position + new Vector3(0f, eyeHeight, 0f);
        var target = feet + new Vector3(0f, eyeHeight, 0f);
        var offset = target - eye;
        var distance = offset.Length();
        if (distance > range)
        {
            return false;
        }
        if (distance < 1e-4f)
        {
            return true;
        }
        var yaw = YawAt(_clock + ahead) * MathUtil.Deg2Rad;
        var facing = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var direction = offset / distance;
        if (MathUtil.Angle(facing, direction) > angle / 2f)
        {
            return false;
        }
        return !World.GetSystem<PhysicsWorld>().Raycast(eye, direction, distance, obstacleMask, QueryTriggerInteraction.Ignore);
    }

    private void Catch()
    {
        Caught = true;
        if (run != null && run.TryPlayerPosition(out var p))
        {
            var to = p - Transform.Position;
            Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, 0f);
        }
        if (cone != null)
        {
            cone.Color = Alarmed;
            cone.Hatched = true;
        }
        run?.Fail("caught", knockDown: false);
    }
}
