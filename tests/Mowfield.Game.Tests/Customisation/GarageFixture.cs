/*
 * Builds a headless world holding a garage screen, its list entries, models and purchase dialogs,
 * so that tests can drive choosing and buying machines. The constructor assembles the objects
 * under one inactive root, and Open activates that root and steps the host one frame. Between the
 * two a test may still alter the screen's records or the stored values, which the first opening
 * then works from. Balances go through the world's own preference store, so a test and the
 * purchase code look at the same numbers.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Customisation;

/// <summary>A players screen with its purchase component and panels, as the garage sets them up.</summary>
internal sealed class GarageFixture : IDisposable
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public readonly PlayersSelection Screen;
    public readonly PlayerPurchases Purchases;
    public readonly SceneObject LockedUI;
    public readonly SceneObject UnlockedUI;
    public readonly SceneObject UnlockAllOffer;
    public readonly SceneObject Confirmation;
    public readonly SceneObject NotEnough;
    public readonly TextLabel ConfirmationPrice;
    public readonly TextLabel PriceLabel;
    public readonly TextLabel SelectLabel;
    public readonly Button SelectButton;
    /// <summary>
    /// Entries keeps the order of the constructor's items, while Models is keyed by item id, so the
    /// two are looked up differently.
    /// </summary>
    public readonly List<SceneObject> Entries = [];
    public readonly Dictionary<int, SceneObject> Models = [];

    /// <param name="items">id, price, scene lock flag, scene selected flag</param>
    public GarageFixture(params (int Id, int Price, bool Locked, bool Selected)[] items)
    {
        World = new World(7);
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World);

        var root = World.CreateObject("Garage");
        // The root goes inactive before components are attached, so the screen is fully wired when
        // Open first activates it. On an active root they could start with the dialogs and records
        // still missing.
        root.SetActive(false);
        LockedUI = World.CreateObject("Locked", root.Transform);
        UnlockedUI = World.CreateObject("Unlocked", root.Transform);
        UnlockAllOffer = World.CreateObject("UnlockAll", root.Transform);
        var content = World.CreateObject("Content", root.Transform);
        var records = new List<PlayersSelection.Player>();
        foreach (var (id, price, locked, selected) in items)
        {
            var entry = World.CreateObject("Entry" + id, content.Transform);
            entry.AddComponent<Identifier>(i => i.id = id);
            World.CreateObject("Highlight", entry.Transform).SetActive(false);
            Entries.Add(entry);
            Models[id] = World.CreateObject("Model" + id, root.Transform);
            records.Add(new PlayersSelection.Player
            {
                name = "Machine " + id,
                id = id,
                associatedObject = Models[id],
                infoBox = World.CreateObject("Info" + id, root.Transform),
                coinValue = price,
                isLocked = locked,
                isSelected = selected,
            });
        }
        PriceLabel = World.CreateObject("Price", root.Transform).AddComponent<TextLabel>();
        Screen = root.AddComponent<PlayersSelection>(s =>
        {
            s.player = records.ToArray();
            s.playerContent = content;
            s.lockedUI = LockedUI;
            s.unlockedUI = UnlockedUI;
            s.unlockAllPlayersObjects = [UnlockAllOffer];
            s.coinValue = PriceLabel;
        });

        var popups = World.CreateObject("Popups", root.Transform);
        Confirmation = World.CreateObject("AreYouSure", popups.Transform);
        ConfirmationPrice = Confirmation.AddComponent<TextLabel>();
        Confirmation.AddComponent<CoinsValueSetter>(c => c.coinsText = ConfirmationPrice);
        // Both dialogs start hidden, so a later ActiveSelf of true shows that the purchase flow
        // opened them.
        Confirmation.SetActive(false);
        NotEnough = World.CreateObject("NotEnough", popups.Transform);
        NotEnough.SetActive(false);
        var select = World.CreateObject("Select", root.Transform);
        SelectButton = select.AddComponent<Button>();
        SelectLabel = select.AddComponent<TextLabel>();
        // Added after Screen, because the setup reads that field and would otherwise hand over
        // null.
        Purchases = root.AddComponent<PlayerPurchases>(p =>
        {
            p.playerSelection = Screen;
            p.playerUISelectBtn = SelectButton;
            p.playerUISelectText = SelectLabel;
            p.notEnoughCoinsPanel = NotEnough;
            p.areYouSurePopUp = Confirmation;
        });
        Root = root;
    }

    public SceneObject Root { get; }

    public IPreferenceStore Prefs => World.Prefs;

    /// <summary>
    /// The garage pays in gems, not coins. A store without the key reads as 0, so a fresh garage
    /// has an empty balance.
    /// </summary>
    public int Gems
    {
        get => Prefs.GetInt("StorageGem", 0);
        set => Prefs.SetInt("StorageGem", value);
    }

    /// <summary>Opens the screen and lets it run its first frame.</summary>
    public GarageFixture Open()
    {
        Root.SetActive(true);
        Host.Step();
        return this;
    }

    /// <summary>
    /// ActiveSelf is the model's own flag, so the answer holds even while the root is inactive. An
    /// id that was not passed to the constructor throws KeyNotFoundException.
    /// </summary>
    public bool Shown(int id) => Models[id].ActiveSelf;

    /// <summary>The standard garage: machine 1 free and chosen, the rest locked.</summary>
    public static GarageFixture Standard() => new((1, 0, false, true), (2, 250, true, false), (3, 500, true, false), (4, 1000, true, false));
}
