using System.Numerics;
using Mowfield.Content.MiniGames;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Missions;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.MiniGames.Missions;

/// <summary>
/// Plays a mission level as a careful player with one thumb on the joystick: walks a route of
/// points, waits in cover while what lies ahead would put it in a guard's cone or under the
/// crane's crate, and presses the on-screen buttons it is shown.
/// </summary>
internal sealed class MissionBot
{
    private readonly StoryGame _game;
    private bool _held;
    private Vector2 _anchor;

    public MissionBot(StoryGame game) => _game = game;

    public MissionParts Parts => Level(_game, Mowfield.Game.Core.GameSettings.SelectedLevelId).GetComponent<MissionParts>()!;

    public SceneObject Walker => _game.Scene.Players.CurrentPlayer!;

    public Vector3 Position => Walker.Transform.Position;

    public int Waits { get; private set; }

    public static SceneObject Level(StoryGame game, int id)
    {
        foreach (var row in game.Scene.Levels.levels)
        {
            if (row.levelId == id)
            {
                return row.levelObject!;
            }
        }
        throw new InvalidOperationException("no level " + id);
    }

    public static Joystick Stick(StoryGame game) => game.World.FindObjectOfType<Joystick>()!;

    /// <summary>Holds the stick over towards <paramref name="direction"/> (x right, y up the screen), as a thumb drags it.</summary>
    /// <summary>Walks with the gamepad's left stick instead of a finger on the on-screen stick.</summary>
    public bool UsePad { get; set; }

    public void Steer(Vector2 direction)
    {
        var input = _game.Input;
        if (UsePad)
        {
            input.SetPadAxis(Engine.Input.PadAxis.LeftX, direction.X);
            input.SetPadAxis(Engine.Input.PadAxis.LeftY, direction.Y);
            return;
        }
        if (direction == Vector2.Zero)
        {
            if (_held)
            {
                input.PointerUp(_anchor.X, _anchor.Y);
                _held = false;
            }
            return;
        }
        var stick = Stick(_game);
        if (!_held)
        {
            var area = UIRect.Of(stick.SceneObject).ScreenRect;
            _anchor = area.Center;
            input.PointerDown(_anchor.X, _anchor.Y);
            _held = true;
            _game.Host.Step();
        }
        var ring = stick.Background!.ScreenRect;
        var radius = ring.Width * 0.5f;
        var to = _anchor + new Vector2(direction.X, -direction.Y) * radius;
        input.PointerMove(to.X, to.Y);
    }

    /// <summary>Would walking on along the route from here be seen by a guard or hit by the crate in the next moments?</summary>
    public bool DangerAhead(Vector3 from, Vector3 to)
    {
        var parts = Parts;
        var offset = to - from;
        offset.Y = 0f;
        var length = offset.Length();
        var dir = length > 1e-3f ? offset / length : Vector3.Zero;
        const float look = 2.6f;
        const float speed = MissionLevels.RunSpeed * 0.9f;
        foreach (var guard in parts.guards)
        {
            if (!guard.IsActiveAndEnabled)
            {
                continue;
            }
            for (var d = 0f; d <= MathF.Min(look, length) + 1e-3f; d += 0.4f)
            {
                var t = d / speed;
                if (guard.WouldSee(from + dir * d, t) || guard.WouldSee(from + dir * d, t + 0.35f))
                {
                    return true;
                }
            }
        }
        if (parts.crate is { } crate)
        {
            // Crossing the crate's lane takes a while: it must stay clear for all of it.
            var laneFrom = MissionLevels.CraneZ - 1.8f;
            var laneTo = MissionLevels.CraneZ + 1.8f;
            if (from.Z < laneTo && from.Z + MathF.Min(look, length) > laneFrom - 0.6f)
            {
                var crossing = (laneTo - MathF.Max(from.Z, laneFrom - 0.6f)) / speed + 0.3f;
                for (var t = 0f; t <= crossing; t += 0.05f)
                {
                    if (MathF.Abs(crate.PositionAt(crate.Clock + t).X - from.X) < 1.9f)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>Whether standing still here would be seen soon.</summary>
    public bool Exposed(Vector3 at)
    {
        foreach (var guard in Parts.guards)
        {
            if (guard.IsActiveAndEnabled && (guard.WouldSee(at, 0f) || guard.WouldSee(at, 0.4f)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Walks to <paramref name="target"/>, waiting in cover when it must; false when the level ended first or time ran out.</summary>
    public bool WalkTo(Vector3 target, float within = 0.35f, bool careful = true, float maxSeconds = 60f)
    {
        var frames = (int)(maxSeconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (Parts.run!.Ended)
            {
                Steer(Vector2.Zero);
                return false;
            }
            var at = Position;
            var offset = new Vector2(target.X - at.X, target.Z - at.Z);
            if (offset.Length() <= within)
            {
                Steer(Vector2.Zero);
                _game.Host.Step();
                return true;
            }
            if (careful && DangerAhead(at, target) && !Exposed(at))
            {
                Waits++;
                Steer(Vector2.Zero);
            }
            else
            {
                Steer(Vector2.Normalize(offset));
            }
            _game.Host.Step();
        }
        Steer(Vector2.Zero);
        return false;
    }

    /// <summary>Lets go of the stick and waits until the walker has stopped.</summary>
    public void Settle()
    {
        Steer(Vector2.Zero);
        _game.Host.RunFrames(20);
    }
}
