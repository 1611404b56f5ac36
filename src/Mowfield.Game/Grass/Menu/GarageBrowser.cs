using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Grass.Menu;

/// <summary>
/// The garage's previous/next arrows and its select button: steps through the machine list and
/// keeps the select button's look in step with whether the machine shown is the chosen one.
/// </summary>
public sealed class GarageBrowser : Component
{
    public PlayersSelection? selection;
    public PlayerPurchases? purchases;
    public MainMenuController? menu;

    // -1 forces the first frame to set the look.
    private int _lookState = -1;

    public void Next() => Step(1);

    public void Previous() => Step(-1);

    /// <summary>Shows one machine, picked from the list of dots.</summary>
    public void Show(int id)
    {
        selection?.SelectPlayer(id);
        RefreshLook();
    }

    /// <summary>Makes the machine shown the one driven in the next level.</summary>
    public void Choose()
    {
        selection?.SaveSelection();
        RefreshLook();
    }

    /// <summary>Leaves the garage: the backdrop shows the chosen machine again.</summary>
    public void Back()
    {
        selection?.RestoreSelection();
        menu?.BackToMainMenu();
    }

    protected override void OnFrame()
    {
        if (selection == null || purchases == null)
        {
            return;
        }
        // Purchases unlock a moment later and saving changes the chosen id: watch for both.
        var chosen = selection.currentSelectedPlayerId == GameSettings.SelectedPlayerId ? 1 : 0;
        if (chosen != _lookState)
        {
            RefreshLook();
        }
    }

    private void RefreshLook()
    {
        if (selection == null || purchases == null)
        {
            return;
        }
        var chosen = selection.currentSelectedPlayerId == GameSettings.SelectedPlayerId;
        _lookState = chosen ? 1 : 0;
        if (chosen)
        {
            purchases.SelectedPlayer();
        }
        else
        {
            purchases.UnSelectedPlayer();
        }
    }

    private void Step(int direction)
    {
        if (selection == null || selection.player.Length == 0)
        {
            return;
        }
        var count = selection.player.Length;
        var index = selection.FindPlayerIndexById(selection.currentSelectedPlayerId);
        index = index < 0 ? 0 : ((index + direction) % count + count) % count;
        selection.SelectPlayer(selection.player[index].id);
        RefreshLook();
    }
}
