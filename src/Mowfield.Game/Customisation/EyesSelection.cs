/*
 * Supplies the eye list, storage keys and chosen-id property that the shared selection code works
 * with, and forwards the eye-named methods to it. Unlocking differs from a plain forward: the item
 * is selected at once, and again goes through the delayed refresh.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Eye colours: a material in the eye mesh's own slot.</summary>
public sealed class EyesSelection : AddonSelection<EyesSelection.Eyes>
{
    public const string FirstTimeKey = "eyesSelectionFirstTime";
    public const string LockKeyPrefix = "eyesLocked";
    public const string LastSelectedKey = "LastSelectedEyesId";

    /// <summary>
    /// The last saved id reads 0 until written. Two locked items earn the discount: at 100 each
    /// they cost 200 - 40 = 160 together, while a single one stays at 100.
    /// </summary>
    private static readonly SelectionKeys EyesKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 2, -0.2f);

    public sealed record Eyes : SelectionItem;

    public Eyes[] eyes = [];
    public SceneObject? eyesContent;

    protected override SelectionKeys Keys => EyesKeys;
    protected override Eyes[] Items => eyes;
    protected override SceneObject? Content => eyesContent;
    protected override bool UsesToggles => true;
    protected override string NotFoundMessage => "No eyes Found With Id: ";
    protected override int FirstRunLastSaved => 1;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedEyesMaterial;
        set => GameSettings.SelectedEyesMaterial = value;
    }

    public void SelectEyes(int id) => SelectAddon(id);

    public void UnlockEyes()
    {
        // The id is taken and its flag cleared before selecting, so a lookup through Show reads it
        // as unlocked without waiting for the 0.1 s that UnlockShown adds.
        var id = ShownItemId;
        SetLockStatus(id, false);
        SelectEyes(id);
        UnlockShown();
    }

    public override void UnlockShownAddon() => UnlockEyes();

    public void UnlockAllEyes() => UnlockEveryAddon();

    public int GetAllEyesCoinsValue() => GetAllCoinsValue();
}
