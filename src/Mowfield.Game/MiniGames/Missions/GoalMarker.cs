using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>A glowing ring on the next goal that breathes and turns, with an arrow bobbing over it.</summary>
public sealed class GoalMarker : Component
{
    public Transform? arrow;
    private float _clock;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        var breath = 1f + 0.08f * MathF.Sin(_clock * 4f);
        Transform.LocalScale = new Vector3(breath, 1f, breath);
        if (arrow != null)
        {
            arrow.LocalPosition = new Vector3(0f, 2.3f + 0.25f * MathF.Sin(_clock * 3f), 0f);
            arrow.LocalEulerAngles = new Vector3(180f, _clock * 90f, 0f);
        }
    }
}
