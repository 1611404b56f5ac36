using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Diagnostics;

/// <summary>Stands in for the story level manager in the diagnostics: names the race's winner over the finish.</summary>
public sealed class DiagnosticsLevel : Component, ILevelOutcome
{
    public TextMesh3D? Result;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public void LevelComplete(float delay)
    {
        Wins++;
        Show("Player first!", new Color(0.25f, 0.9f, 0.35f));
    }

    public void LevelFailed(float delay)
    {
        Losses++;
        Show("Rival first!", new Color(0.95f, 0.35f, 0.25f));
    }

    public void Clear() => Show("", Color.White);

    private void Show(string text, Color color)
    {
        if (Result != null)
        {
            Result.Text = text;
            Result.Color = color;
        }
    }
}
