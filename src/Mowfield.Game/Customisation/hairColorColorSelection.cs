/*
 * Adapts hair colours to the shared add-on selection. The overrides hand the inherited code its
 * keys, item array, content and stored choice, and the public methods only forward to inherited
 * operations, so behaviour changes belong in the base class.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Hair colours, put on every hair model the character has.</summary>
public sealed class hairColorColorSelection : AddonSelection<hairColorColorSelection.HairColor>
{
    public const string FirstTimeKey = "HairColorSelectionFirstTime";
    public const string LockKeyPrefix = "hairColorLocked";
    public const string LastSelectedKey = "LastSelectedHairColorId";

    /// <summary>
    /// Passes the three key strings above to the inherited code as one shared set; WeaponSelector
    /// builds its own the same way.
    /// </summary>
    private static readonly SelectionKeys HairColorKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 3, -0.2f);

    public sealed record HairColor : SelectionItem;

    public HairColor[] hairColor = [];
    public SceneObject? hairColorContent;

    protected override SelectionKeys Keys => HairColorKeys;
    protected override HairColor[] Items => hairColor;
    protected override SceneObject? Content => hairColorContent;
    protected override string NotFoundMessage => "No Hair Color Found With Id: ";
    protected override int FirstRunLastSaved => 1;

    protected override int StoredChosenId
    {
        // The choice lives in GameSettings, so this component holds no copy to keep in step.
        get => GameSettings.SelectedHairColor;
        set => GameSettings.SelectedHairColor = value;
    }

    public void SelectHairColor(int id) => SelectAddon(id);

    public void UnlockHairColor() => UnlockShownAddon();

    public void UnlockAllHairColor() => UnlockEveryAddon();

    public int GetAllHairColorCoinsValue() => GetAllCoinsValue();
}
