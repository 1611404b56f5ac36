using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// One grass box of the field. The blade (the collider tagged "Blade2") cuts it once: it counts,
/// moves the progress bar, taps the haptics and vanishes; the cut that leaves ten boxes standing
/// completes the field. The grid's cells (<see cref="CreateGridAreaGrass.cellBox"/>) follow the
/// same rule through <see cref="CountCut"/>.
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
        var completes = CountCut(World);
        SceneObject.SetActive(false);
        if (completes)
        {
            _isCompleted = true;
            Invoke(LevelComplete, 0f);
            if (mainObj.IsAlive())
            {
                mainObj!.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Counts one cut box: "Boxes" goes up, the bar moves and the haptics tap. True for the cut
    /// that completes the field, after which "Boxes" starts again from 0.
    /// </summary>
    public static bool CountCut(World world)
    {
        var cut = GameManagerGrass.Boxes + 1;
        GameManagerGrass.Boxes = cut;
        var total = GameManagerGrass.TotalBoxes;
        UpdateBar(cut, total);
        PlayHaptic(world);
        if (cut < total - Leeway)
        {
            return false;
        }
        GameManagerGrass.Boxes = 0;
        return true;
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

    public void LevelComplete() => CompleteLevel(World);

    /// <summary>Hands the completed field to the grass game manager.</summary>
    public static void CompleteLevel(World world)
    {
        var manager = GameManagerGrass.Instance;
        if (manager.IsAlive())
        {
            manager!.LevelComplete();
        }
        else
        {
            world.Log.Warning("No GameManagerGrass to complete the level");
        }
    }
}
