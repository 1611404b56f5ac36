/*
 * Checks how CharacterDresser turns a story character id and the stored choices into a dressed
 * character. The first test writes the choices to the world's preferences, then builds and looks
 * at what is worn. The others check that the catalogue holds enough variety, that a character
 * without shoes yields no shoe parts, and that an unknown id yields null and a log line.
 */
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Content.Shared.Catalogue;

/// <summary>The one builder of story characters, as the story level uses it: the stored choices, worn.</summary>
public class CharacterDresserTests
{
    [Fact]
    public void ACharacterBuiltFromTheStoreWearsEveryStoredChoiceAndItsDressSet()
    {
        using var world = new World(2);
        var host = new HeadlessHost(world);
        world.MakeCurrent();
        foreach (var (key, value) in new[] { ("SelectedGlassesID", 4), ("SelectedHairID", 3), ("SelectedHairColorID", 6), ("SelectedEyesID", 4), ("SelectedDressSetID", 2) })
        {
            // The choices must be stored before Build runs, because the character is expected to
            // come out already wearing them.
            world.Prefs.SetInt(key, value);
        }
        var parent = world.CreateObject("Level");
        // The inactive parent keeps the new character inactive in the hierarchy until it is fully
        // built; switching the parent on and stepping once then lets it start up as a whole.
        parent.SetActive(false);
        var c = CharacterDresser.Build(world, 7, parent.Transform)!;
        parent.SetActive(true);
        host.Step();

        Assert.True(c.Glasses[4].ActiveInHierarchy);
        Assert.False(c.Glasses[2].ActiveInHierarchy);
        Assert.True(c.HairHolder.GetHair(3)!.ActiveInHierarchy);
        // Hair and eye colour ids count from 1 but their lists from 0: stored hair colour 6 is
        // entry 5, and stored eyes 4 is entry 3. Glasses and dress sets are indexed here by the
        // stored number itself.
        Assert.Equal(StoryCatalogue.HairColours[5].Color, c.HairMaterial.Color);
        Assert.Same(CharacterDresser.EyeMaterial(StoryCatalogue.EyeColours[3]), c.Eyes.SharedMaterials[CharacterDresser.IrisSlot]);
        var night = StoryCatalogue.DressSets[2];
        Assert.All(c.ShirtParts, r => Assert.Equal(night.Shirt, r.SharedMaterial!.Color));
        Assert.All(c.TrouserParts, r => Assert.Equal(night.Trousers, r.SharedMaterial!.Color));
        Assert.All(c.ShoeParts, r => Assert.Equal(night.Shoes, r.SharedMaterial!.Color));
        // Assert.All also passes on an empty list, so this line proves that character 7 has shoes
        // to colour.
        Assert.NotEmpty(c.ShoeParts);
        // The weapon goes where the hand holds it.
        var gun = WeaponModels.Build(world, 5, c.WeaponPoint.Transform)!;
        Assert.True(gun.ActiveInHierarchy);
    }

    [Fact]
    public void TheCatalogueHasSixCharactersToldApartAndABarefootOneHasNoShoesToDress()
    {
        // Equal tuples collapse in the set, so its count is the number of characters that differ
        // in build, height, shirt colour or clothes.
        var bodies = new HashSet<(BodyBuild, float, Color, Clothing)>();
        foreach (var c in StoryCatalogue.Characters)
        {
            bodies.Add((c.Build, c.Height, c.Outfit.Shirt, c.Clothes));
        }
        Assert.True(bodies.Count >= 6);
        Assert.True(StoryCatalogue.Weapons.Count >= 5);
        Assert.True(StoryCatalogue.Bullets.Count >= 4);
        Assert.True(StoryCatalogue.Glasses.Count - 1 >= 3); // id 1 is none
        Assert.True(StoryCatalogue.Hair.Count >= 4 && StoryCatalogue.HairColours.Count >= 6 && StoryCatalogue.EyeColours.Count >= 4);

        using var world = new World(2);
        world.MakeCurrent();
        var barefoot = StoryCatalogue.Characters.First(c => !c.HasShoes);
        Assert.Empty(CharacterDresser.Build(world, barefoot)!.ShoeParts);
    }

    [Fact]
    public void AnUnknownCharacterIsOneLogLineAndNothingBuilt()
    {
        using var world = new World(2);
        var log = new LogCapture();
        world.Log.AddSink(log);
        Assert.Null(CharacterDresser.Build(world, 99));
        Assert.True(log.Contains("No story character with id 99"));
    }
}
