/*
 * Connects the glasses list and its stored values to the shared selection code, which does the
 * showing, locking and pricing. The glasses-named methods only forward to that code, so a change
 * in behaviour belongs there or in an override here.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Glasses: none at first (the stored id reads 0).</summary>
public sealed class GlassesSelection : AddonSelection<GlassesSelection.Glasses>
{
    public const string FirstTimeKey = "GlassesSelectionFirstTime";
    public const string LockKeyPrefix = "GlassesLocked";
    public const string LastSelectedKey = "LastSelectedGlassesId";

    /// <summary>
    /// The discount starts at three locked items: three at 100 cost 300 - 60 = 240, while two still
    /// cost the full 200.
    /// </summary>
    private static readonly SelectionKeys GlassesKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 3, -0.2f);

    public sealed record Glasses : SelectionItem;

    public Glasses[] glasses = [];
    public SceneObject? glassesContent;

    protected override SelectionKeys Keys => GlassesKeys;
    protected override Glasses[] Items => glasses;
    protected override SceneObject? Content => glassesContent;
    protected override bool UsesToggles => true;
    protected override string NotFoundMessage => "No Glasses Found With Id: ";
    protected override int FirstRunLastSaved => 0;

    /// <summary>
    /// UpdateStatus and IsSelected compare item ids with this value, so writing it changes which
    /// unlocked item counts as selected at the next refresh.
    /// </summary>
    protected override int StoredChosenId
    {
        get => GameSettings.SelectedGlasses;
        set => GameSettings.SelectedGlasses = value;
    }

    public void SelectGlasses(int id) => SelectAddon(id);

    public void UnlockGlasses() => UnlockShownAddon();

    public void UnlockAllGlasses() => UnlockEveryAddon();

    public int GetAllGlassesCoinsValue() => GetAllCoinsValue();
}
