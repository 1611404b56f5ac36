/*
 * Tests what a player can change about weapons during a level: the bullet colour, the weapon
 * carried, and the gun shown in a character's hand. The colour and switching tests write their
 * choices and unlocks into settings or preferences first, then build the components and step the
 * host so that these start from that state. ColourPanel, PlayerWeapons and Rig assemble the
 * scenes; ColourPanel and Rig run the first frame themselves, while PlayerWeapons leaves it to the
 * caller. The gun tests need no saved settings and read the result from the animator's parameters
 * and the active state of the gun holders.
 */
using System.Globalization;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Combat;

public class InLevelWeaponTests
{
    /// <summary>
    /// Needs the settings in place beforehand, because the frame run at the end lets the panel
    /// start up and take on the saved colour. The returned panel is therefore already hidden,
    /// marked and painted.
    /// </summary>
    private static (ChangeBulletColor Panel, UIRect Buttons) ColourPanel(GameFixture f)
    {
        var canvas = f.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttons = f.World.CreateObject("Colour buttons", canvas.Transform).AddComponent<UIRect>();
        // Starts the buttons at 40, away from the 0 they should reach when opened, so the opened
        // position must come from the panel.
        buttons.AnchoredPosition = new Vector2(0f, 40f);
        var colors = new ChangeBulletColor.ColorButton[3];
        // Ids run from 1 while indexes run from 0, and both colours vary by row so that an
        // assertion can tell rows apart: the first has red 0.2 and ink blue 0, the third red 0.6
        // and ink blue 0.4.
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = new ChangeBulletColor.ColorButton
            {
                id = i + 1,
                color = new Color(0.2f * (i + 1), 0.1f, 0.1f),
                ink = new Color(0.9f, 0.9f, 0.2f * i),
                selectedMark = f.World.CreateObject("Mark " + (i + 1).ToString(CultureInfo.InvariantCulture), buttons.Transform),
            };
        }
        var toggle = f.World.CreateObject("Toggle icon", canvas.Transform).AddComponent<Image>();
        var face = f.World.CreateObject("Toggle face", canvas.Transform).AddComponent<Image>();
        var panel = canvas.AddComponent<ChangeBulletColor>(c =>
        {
            c.colorButtons = buttons;
            c.colors = colors;
            c.toggleIcon = toggle;
            c.toggleFace = face;
        });
        f.Host.Step();
        return (panel, buttons);
    }

    [Fact]
    public void TheColourButtonsStartHiddenSlideUpOnToggleAndAwayAfterAChoice()
    {
        using var f = new GameFixture();
        f.AddSettings();
        var (panel, buttons) = ColourPanel(f);
        Assert.Equal(new Vector2(0f, ChangeBulletColor.HiddenY), buttons.AnchoredPosition);

        panel.ToggleButtonClick();
        Assert.True(panel.switchOn);
        // They take taps where they are drawn: a tap at their place a human moment after the
        // toggle must find them there (a 0.2 s wait and a half-second bounce once made it miss).
        f.Host.RunSeconds(0.15f);
        Assert.Equal(0f, buttons.AnchoredPosition.Y, 2);

        // A choice closes the panel by itself; no second toggle is needed. It also stores the id
        // in the settings, where bullets find it.
        panel.SelectColor(3);
        Assert.Equal(3, GameSettings.SelectedBulletId);
        Assert.False(panel.switchOn);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(ChangeBulletColor.HiddenY, buttons.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheColourInUseWearsItsMarkAndPaintsTheToggleWithItsStarInReadableInk()
    {
        using var f = new GameFixture();
        f.AddSettings();
        // Must be set before the panel is built, since the first assertions expect the saved
        // colour to show without any click.
        GameSettings.SelectedBulletId = 2;
        var (panel, _) = ColourPanel(f);
        // A local function rather than a stored array, so the marks are read afresh after the
        // second choice. The order follows the colour rows: id 2 gives false, true, false.
        bool[] Marked() => [.. panel.colors.Select(c => c.selectedMark!.ActiveSelf)];
        Assert.Equal([false, true, false], Marked());
        Assert.Equal(panel.colors[1].color, panel.toggleFace!.Color);
        Assert.Equal(panel.colors[1].ink, panel.toggleIcon!.IconColor);

        panel.ToggleButtonClick();
        panel.SelectColor(3);
        Assert.Equal([false, false, true], Marked());
        Assert.Equal(panel.colors[2].color, panel.toggleFace.Color);
        Assert.Equal(panel.colors[2].ink, panel.toggleIcon.IconColor);
    }

    [Fact]
    public void ABulletFiredAfterAColourChoiceWearsThatColour()
    {
        using var f = new GameFixture();
        f.AddSettings();
        var (panel, _) = ColourPanel(f);
        // The panel and the bullet hold no reference to each other; the choice reaches the bullet
        // through the saved settings, so it has to be made before the bullet's first frame.
        panel.SelectColor(3);
        var rows = new BulletScript.BulletStr[3];
        // The material names carry the row's id, which lets the test recognise the chosen row from
        // the renderer alone.
        for (var i = 0; i < 3; i++)
        {
            var back = new Material("back " + (i + 1).ToString(CultureInfo.InvariantCulture), Color.White);
            var front = new Material("front " + (i + 1).ToString(CultureInfo.InvariantCulture), Color.White);
            rows[i] = new BulletScript.BulletStr { id = i + 1, backMat = back, frontMat = front };
        }
        var bulletObject = f.World.CreateObject("Bullet");
        var renderer = bulletObject.AddComponent<MeshRenderer>();
        bulletObject.AddComponent<BulletScript>(b =>
        {
            b.playerBullet = true;
            b.bulletMesh = renderer;
            b.bullets = rows;
        });
        f.Host.Step();
        // The order of the slots matters: the back material goes in slot 0 and the front one in
        // slot 1.
        Assert.Equal("back 3", renderer.SharedMaterials[0].Name);
        Assert.Equal("front 3", renderer.SharedMaterials[1].Name);
    }

    /// <summary>
    /// Builds a player whose weapons follow the order of the given ids, and registers it as the
    /// current player through the managers object, which is how a switcher with no direct reference
    /// can reach it. No frame is run here, so the caller must step the host before reading the
    /// current weapon.
    /// </summary>
    private static WeaponManager PlayerWeapons(GameFixture f, params int[] ids)
    {
        var player = f.World.CreateObject("Player");
        var weapons = new WeaponStr[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            weapons[i] = new WeaponStr
            {
                weaponId = ids[i],
                weaponObject = f.World.CreateObject("Weapon " + ids[i].ToString(CultureInfo.InvariantCulture), player.Transform),
                fireRate = 5f,
            };
        }
        var manager = player.AddComponent<WeaponManager>(m =>
        {
            m.isOnPlayer = true;
            m.weapons = weapons;
        });
        var registry = f.World.CreateObject("Managers");
        var players = registry.AddComponent<PlayerManager>();
        registry.AddComponent<Managers>(m => m.playerManager = players);
        players.CurrentPlayer = player;
        return manager;
    }

    /// <summary>
    /// Writes the unlock straight into the preferences as 1 under the weapon's own key. The
    /// invariant culture keeps the digits of the key the same on every machine.
    /// </summary>
    private static void Unlock(GameFixture f, int id) =>
        f.World.Prefs.SetInt(WeaponSelector.LockKeyPrefix + id.ToString(CultureInfo.InvariantCulture), 1);

    /// <summary>
    /// The search goes forward from the current weapon, skips locked ones and wraps at the end.
    /// With weapon 2 in hand and 1 and 2 unlocked, 3 is passed over and 1 is given. A step forward
    /// logs nothing, a wrap logs the allotted line, and finding nothing unlocked keeps the weapon
    /// and logs the other line. The flag unlocks all weapons without any single keys.
    /// </summary>
    public static TheoryData<int, int[], bool, int, string?> Switches => new()
    {
        // current, unlocked, all-weapons flag, expected weapon, log line
        { 2, [1, 2], false, 1, WeaponSwitcher.AllottedLog },
        { 1, [1, 2, 3], false, 2, null },
        { 2, [1, 2, 3], false, 3, null },
        { 3, [2, 3], false, 2, WeaponSwitcher.AllottedLog },
        { 2, [], true, 3, null },
        { 3, [], true, 1, WeaponSwitcher.AllottedLog },
        { 2, [], false, 2, WeaponSwitcher.NotAllottedLog },
    };

    /// <summary>
    /// Weapon 1 is in hand in all three cases, so the button depends on whether another is owned:
    /// by its own key in the second case, by the all-weapons flag with no keys in the third.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, false, false)]
    [InlineData(new[] { 1, 2 }, false, true)]
    [InlineData(new int[0], true, true)]
    public void TheWeaponButtonIsDisabledWhileThePlayerOwnsOneWeaponOnly(int[] unlocked, bool allUnlocked, bool enabled)
    {
        using var f = new GameFixture();
        f.AddSettings();
        GameSettings.SelectedWeaponId = 1;
        foreach (var id in unlocked)
        {
            Unlock(f, id);
        }
        if (allUnlocked)
        {
            GameSettings.UnlockAllWeapons();
        }
        PlayerWeapons(f, 1, 2, 3);
        var button = f.World.CreateObject("Weapon button").AddComponent<Button>();
        f.World.CreateObject("Switcher").AddComponent<WeaponSwitcher>(s => s.button = button);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(enabled, button.Interactable);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void SwitchWeaponGivesTheNextUnlockedWeaponWrappingRound(int current, int[] unlocked, bool allUnlocked, int expected, string? log)
    {
        using var f = new GameFixture();
        f.AddSettings();
        GameSettings.SelectedWeaponId = current;
        foreach (var id in unlocked)
        {
            Unlock(f, id);
        }
        if (allUnlocked)
        {
            GameSettings.UnlockAllWeapons();
        }
        var manager = PlayerWeapons(f, 1, 2, 3);
        var switcher = f.World.CreateObject("Weapon button").AddComponent<WeaponSwitcher>();
        f.Host.Step();
        // Confirms the starting weapon first, so that the later assertions show the effect of the
        // switch and not of the setup.
        Assert.Equal(current, manager.currentWeapon?.weaponId);

        switcher.SwitchWeapon();

        Assert.Equal(expected, manager.currentWeapon?.weaponId);
        Assert.Equal(expected, switcher.currentWeaponId);
        // Weapons 1, 2 and 3 sit at indexes 0, 1 and 2, hence the expected id less one. When
        // nothing is unlocked the index stays at 0, even though the weapon kept there is number 2.
        Assert.Equal(log == WeaponSwitcher.NotAllottedLog ? 0 : expected - 1, switcher.currentWeaponIndex);
        Assert.True(manager.weapons[expected - 1].weaponObject!.ActiveSelf);
        // Switching lasts for the level only: the saved selection keeps the weapon the player came
        // in with.
        Assert.Equal(current, GameSettings.SelectedWeaponId);
        var logged = f.Log.Messages(LogLevel.Info);
        // For rows with no expected line this demands that neither message was written; for the
        // others it demands at least one, and the check below settles which.
        Assert.Equal(log != null, logged.Contains(WeaponSwitcher.AllottedLog) || logged.Contains(WeaponSwitcher.NotAllottedLog));
        if (log != null)
        {
            Assert.Contains(log, logged);
        }
    }

    [Fact]
    public void SwitchWeaponDoesNothingWithoutAPlayerManagerOrWithAnUnknownCurrentWeapon()
    {
        using var f = new GameFixture();
        f.AddSettings();
        var lone = f.World.CreateObject("Weapon button").AddComponent<WeaponSwitcher>();
        f.Host.Step();
        // There is no managers object yet, so the call must return quietly and leave the manager
        // reference null.
        lone.SwitchWeapon();
        Assert.Null(lone.wm);

        GameSettings.SelectedWeaponId = 1;
        GameSettings.UnlockAllWeapons();
        var manager = PlayerWeapons(f, 1, 2);
        f.Host.Step();
        // No weapon has id 9. Everything is unlocked, so the unknown id is the one thing that can
        // hold the switch back, and both the weapon and the id must stay as they are.
        lone.currentWeaponId = 9;
        lone.SwitchWeapon();
        Assert.Equal(1, manager.currentWeapon?.weaponId);
        Assert.Equal(9, lone.currentWeaponId);
    }

    /// <summary>
    /// Builds a character with an animator, its driver, a hand with two holders and two guns with
    /// ids 1 and 2, then runs a frame so the rig has set itself up before it is returned. The
    /// animation controller declares just the two parameters the tests read.
    /// </summary>
    private static (ShootingManager Rig, Animator Animator, Gun[] Guns) Rig(GameFixture f, bool initial, int initialId)
    {
        var character = f.World.CreateObject("Character");
        var animator = character.AddComponent<Animator>(a => a.Controller =
            new AnimationController("Rig").Int(AnimatorParameters.StateId).Bool(AnimatorParameters.Fire));
        var driver = character.AddComponent<AnimatorController>(d => d.SetAnimator(animator));
        var hand = f.World.CreateObject("Hand", character.Transform);
        var guns = new Gun[2];
        for (var i = 0; i < guns.Length; i++)
        {
            var holder = f.World.CreateObject("Holder " + (i + 1).ToString(CultureInfo.InvariantCulture), hand.Transform);
            var model = f.World.CreateObject("Gun model", character.Transform);
            // The model starts off-centre, at double scale and outside its holder, so that the
            // zero position, unit scale and new parent checked later must be the rig's doing.
            model.Transform.LocalPosition = new Vector3(3f, 1f, 2f);
            model.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            var id = i + 1;
            guns[i] = model.AddComponent<Gun>(g =>
            {
                g.placeHolder = holder.Transform;
                g.data = new Gun.GunStr { name = "Gun", id = id };
            });
        }
        var rig = character.AddComponent<ShootingManager>(s =>
        {
            s.hasInitialGun = initial;
            s.initialGunId = initialId;
            s.guns = guns;
        });
        f.Host.Step();
        return (rig, animator, guns);
    }

    [Fact]
    public void GunsSitInTheirHoldersHiddenAndTheInitialGunArmsTheCharacter()
    {
        using var f = new GameFixture();
        var (rig, animator, guns) = Rig(f, true, 2);
        Assert.Same(guns[1], rig.CurrentGun);
        // Showing and hiding is done on the holder, not on the gun model inside it.
        Assert.True(guns[1].placeHolder!.SceneObject.ActiveSelf);
        Assert.False(guns[0].placeHolder!.SceneObject.ActiveSelf);
        foreach (var gun in guns)
        {
            Assert.Same(gun.placeHolder, gun.Transform.Parent);
            Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
            Assert.Equal(Vector3.One, gun.Transform.LocalScale);
            Assert.Same(rig, gun._shootingManager);
        }
        // The animator stores the state as an integer, so the enum value is cast before comparing.
        Assert.Equal((int)StateType.Armed, animator.GetInteger(AnimatorParameters.StateId));
        Assert.False(animator.GetBool(AnimatorParameters.Fire));
    }

    [Fact]
    public void FiringSetsTheDriversFlagAndPuttingTheGunAwayStopsItAndDisarms()
    {
        using var f = new GameFixture();
        var (rig, animator, guns) = Rig(f, false, 0);
        Assert.Null(rig.CurrentGun);
        Assert.Equal((int)StateType.Unarmed, animator.GetInteger(AnimatorParameters.StateId));

        rig.ActivateGun(1);
        rig.StartFiring();
        Assert.True(animator.GetBool(AnimatorParameters.Fire));

        rig.ActivateGun(2); // switching guns stops the fire of the first
        Assert.False(animator.GetBool(AnimatorParameters.Fire));
        Assert.False(guns[0].placeHolder!.SceneObject.ActiveSelf);
        Assert.True(guns[1].placeHolder!.SceneObject.ActiveSelf);

        // Puts the gun away while it is firing, to show that this clears the fire flag as well as
        // the armed state.
        rig.StartFiring();
        rig.DeActivateGun();
        Assert.False(animator.GetBool(AnimatorParameters.Fire));
        Assert.Equal((int)StateType.Unarmed, animator.GetInteger(AnimatorParameters.StateId));
        Assert.False(guns[1].placeHolder!.SceneObject.ActiveSelf);
        Assert.Null(rig.CurrentGun);

        // An id that no gun has leaves the character unarmed and without a current gun.
        rig.ActivateGun(7);
        Assert.Null(rig.CurrentGun);
        Assert.Equal((int)StateType.Unarmed, animator.GetInteger(AnimatorParameters.StateId));
        // The lookup returns the position in the gun array, not the id: gun 2 is at index 1, and
        // an unknown id gives null.
        Assert.Equal(1, rig.FindGunWithId(2));
        Assert.Null(rig.FindGunWithId(7));
    }
}
