/*
 * Starts the story with chosen ids in the store and checks that the shown player matches the
 * catalogue: body, hair, glasses, clothes, weapon and the bullet it fires. The player is picked
 * and armed after the start, so a test first runs until a current weapon exists and then looks.
 * Parts are found by name below the player, and materials are compared by reference where they
 * should be shared. The second test repeats the start with other pairs of character and weapon.
 */
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Story;

/// <summary>The story level's player is the catalogue's character, wearing and firing what the store holds.</summary>
public class StoryWearTests
{
    /// <summary>
    /// Ids and list positions differ. In the checks below hair colour 5 is HairColours[4] and eyes
    /// 3 is EyeColours[2], but dress set 2 is DressSets[2], so dress sets count from 0.
    /// </summary>
    private static readonly Dictionary<string, int> Chosen = new()
    {
        ["SelectedStoryPlayerID"] = 2,
        ["SelectedWeaponID"] = 4,
        ["SelectedBulletID"] = 3,
        ["SelectedGlassesID"] = 3,
        ["SelectedHairID"] = 3,
        ["SelectedHairColorID"] = 5,
        ["SelectedEyesID"] = 3,
        ["SelectedDressSetID"] = 2,
    };

    /// <summary>
    /// Throws with both names when a part is missing. Hidden parts must be found too, because the
    /// tests ask whether they are inactive.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) =>
        root.Transform.FindDeep(name)?.SceneObject ?? throw new InvalidOperationException("no " + name + " under " + root.Name);

    [Fact]
    public void TheShownPlayerWearsHoldsAndFiresTheStoredChoices()
    {
        using var game = new StoryGame(1, stored: Chosen);
        var scene = game.Scene;
        // The null checks cover the frames before a player is chosen and before it has a weapon;
        // the wait gives up after 1 s.
        Assert.True(game.RunUntil(() => scene.Players.CurrentPlayer?.GetComponent<WeaponManager>()?.currentWeapon != null, 1f));
        var player = scene.Players.CurrentPlayer!;
        var scout = StoryCatalogue.Character(2)!;

        // The character: the catalogue's Scout, the only one shown, with its add-ons.
        Assert.Equal(scout.Name, player.Name);
        Assert.Same(player.GetComponent<PlayerCoverController>(), game.Player);
        Assert.NotNull(player.GetComponent<AddonsHandler>());
        foreach (var row in scene.Players.players)
        {
            Assert.Equal(row.associatedObject == player, row.associatedObject!.ActiveSelf);
        }
        Assert.True(Child(player, "Glasses 3").ActiveInHierarchy);
        // The neighbours on both sides of id 3 must be hidden, which would catch a choice that is
        // off by one.
        Assert.False(Child(player, "Glasses 2").ActiveInHierarchy);
        Assert.False(Child(player, "Glasses 4").ActiveInHierarchy);
        Assert.True(Child(player, "Hair Ponytail").ActiveInHierarchy);
        Assert.False(Child(player, "Hair Short").ActiveInHierarchy);
        var brows = Child(player, "Brows").GetComponent<MeshRenderer>()!;
        Assert.Equal(StoryCatalogue.HairColours[4].Color, brows.SharedMaterial!.Color);
        foreach (var part in Child(player, "Hair Ponytail").GetComponentsInChildren<MeshRenderer>())
        {
            // The same material object is required, not just an equal colour, so hair and brows
            // cannot drift apart.
            Assert.Same(brows.SharedMaterial, part.SharedMaterial);
        }
        var eyes = Child(player, "Eyes").GetComponent<MeshRenderer>()!;
        // Passes only if EyeMaterial hands out the same material again for one colour; a fresh
        // copy of equal colour would fail.
        Assert.Same(CharacterDresser.EyeMaterial(StoryCatalogue.EyeColours[2]), eyes.SharedMaterials[CharacterDresser.IrisSlot]);
        var night = StoryCatalogue.DressSets[2];
        Assert.Equal(night.Shirt, Child(player, "Torso").GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(night.Trousers, Child(player, "Pelvis").GetComponent<MeshRenderer>()!.SharedMaterial!.Color);

        // The weapon: the catalogue's rifle in the hand, with its firing figures.
        var rifle = StoryCatalogue.Weapon(4)!;
        var manager = player.GetComponent<WeaponManager>()!;
        Assert.Equal(4, manager.currentWeapon!.Value.weaponId);
        Assert.Equal(rifle.ShotsPerSecond, manager.currentWeapon.Value.fireRate);
        Assert.Equal(WeaponType.Gun, manager.currentWeapon.Value.weaponType);
        var model = manager.currentWeapon.Value.weaponObject!;
        Assert.Equal(rifle.Name, model.Name);
        Assert.True(model.ActiveInHierarchy);
        Assert.Equal("WeaponPoint", model.Transform.Parent!.SceneObject.Name);
        Assert.NotNull(model.Transform.FindDeep("Scope"));
        foreach (var other in manager.weapons)
        {
            // ActiveSelf is the weapon's own switch, so the others must be switched off themselves
            // and not merely hidden by a parent.
            Assert.Equal(other.weaponId == 4, other.weaponObject!.ActiveSelf);
        }

        // A fired bullet: the plasma colour's two materials and the rifle's damage.
        Assert.True(game.RunUntil(() => game.Player.canReceiveInput && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle, 10f));
        game.PressShoot();
        Assert.True(game.RunUntil(() => manager.currentWeaponScript!.LastBullet != null, 5f));
        var bullet = manager.currentWeaponScript!.LastBullet!;
        // The shot picks its look when it starts flying.
        game.Host.Step();
        Assert.True(bullet.playerBullet);
        var slots = WeaponModels.BulletMaterials(StoryCatalogue.Bullet(3)!);
        Assert.Same(slots[0], bullet.bulletMesh!.SharedMaterials[0]);
        Assert.Same(slots[1], bullet.bulletMesh.SharedMaterials[1]);
        Assert.Equal(rifle.Damage, bullet.damage);
    }

    [Theory]
    [InlineData(1, 1, WeaponType.Pistol)]
    [InlineData(6, 3, WeaponType.Gun)]
    [InlineData(7, 5, WeaponType.Gun)]
    [InlineData(4, 2, WeaponType.Pistol)]
    public void EveryCatalogueCharacterCanBeShownHoldingAnyWeapon(int characterId, int weaponId, WeaponType type)
    {
        // Just two choices are stored; the rest fall to whatever the game uses when a key is
        // absent.
        using var game = new StoryGame(1, stored: new Dictionary<string, int> { ["SelectedStoryPlayerID"] = characterId, ["SelectedWeaponID"] = weaponId });
        Assert.True(game.RunUntil(() => game.Scene.Players.CurrentPlayer?.GetComponent<WeaponManager>()?.currentWeapon != null, 1f));
        var player = game.Scene.Players.CurrentPlayer!;
        Assert.Equal(StoryCatalogue.Character(characterId)!.Name, player.Name);
        var weapon = player.GetComponent<WeaponManager>()!.currentWeapon!.Value;
        Assert.Equal(StoryCatalogue.Weapon(weaponId)!.Name, weapon.weaponObject!.Name);
        Assert.Equal(type, weapon.weaponType);
        // One row per catalogue character, so a character that was never built fails here even if
        // it is not among the cases.
        Assert.Equal(StoryCatalogue.Characters.Count, game.Scene.Players.players.Length);
    }
}
