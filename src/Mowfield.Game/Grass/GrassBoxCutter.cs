using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// One grass box of the field. The blade (the collider tagged "Blade2") cuts it once: it counts,
/// moves the progress bar, taps the haptics and vanishes; the cut that leaves ten boxes standing
/// completes the field.
/// </summary>
public sealed partial class GrassBoxCutter : Component
{
    /// <summary>Boxes that may stay standing when the field counts as cut.</summary>
    public const int Leeway = 10;

    public SceneObject? mainObj;
    public Collider? collider;
    public bool _isCompleted;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Blade) || _isCompleted)
        {
            return;
        }
        if (collider != null)
        {
            collider.Enabled = false;
        }
        var cut = GameManagerGrass.Boxes + 1;
        GameManagerGrass.Boxes = cut;
        var total = GameManagerGrass.TotalBoxes;
        UpdateBar(cut, total);
        PlayHaptic();
        SceneObject.SetActive(false);
        if (cut >= total - Leeway)
        {
            _isCompleted = true;
            GameManagerGrass.Boxes = 0;
            Invoke(LevelComplete, 0f);
            if (mainObj.IsAlive())
            {
                mainObj!.SetActive(false);
            }
        }
    }

    /// <summary>The bar's fill after a cut: what is left standing, nudged up near the end so it stays visible.</summary>
    public static float FillAfterCut(int cut, int total)
    {
        var fill = 1f - (float)cut / total;
        if (fill < 0.1f)
        {
            fill += 0.05f;
        }
        return fill;
    }

    public void LevelComplete()
    {
        var manager = GameManagerGrass.Instance;
        if (manager.IsAlive())
        {
            manager!.LevelComplete();
        }
        else
        {
            World.Log.Warning("No GameManagerGrass to complete the level");
        }
    }
}
