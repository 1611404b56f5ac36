using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// A result over the desk ("Done!", "Time's up!", "Caught!"): when shown it writes its text in the
/// chosen language, pops in and ends the level through the level manager after its delay.
/// </summary>
public sealed class WritingResult : Component
{
    public string textKey = "";
    public bool won;
    public float delay = 2.5f;
    public AudioSource? sting;

    /// <summary>The level's end has been asked for.</summary>
    public bool Reported { get; private set; }

    protected override void OnEnabled()
    {
        if (Reported)
        {
            return;
        }
        Reported = true;
        if (GetComponent<TextMesh3D>() is { } text && textKey.Length > 0)
        {
            text.Text = Texts.Get(textKey);
        }
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale * 0.3f;
        Tweens.Scale(SceneObject, scale, 0.45f).SetEase(Ease.OutBack);
        sting?.Play();
        if (won)
        {
            LevelOutcome.Complete(World, delay);
        }
        else
        {
            LevelOutcome.Fail(World, delay);
        }
    }
}
