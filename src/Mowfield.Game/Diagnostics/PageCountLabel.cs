using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.MiniGames.Writing;

namespace Mowfield.Game.Diagnostics;

/// <summary>The page count as text beside the slider, rewritten only when it changes.</summary>
public sealed class PageCountLabel : Component
{
    public WritingController? Controller;
    public TextLabel? Label;
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (Controller == null || Label == null || Controller.currentFilledPages == _shown)
        {
            return;
        }
        _shown = Controller.currentFilledPages;
        Label.Text = $"{_shown} / {Controller.victoryPages} pages";
    }
}
