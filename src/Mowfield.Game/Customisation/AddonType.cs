namespace Mowfield.Game.Customisation;

/// <summary>The kinds of add-on a character can wear; the add-on purchases sell by it.</summary>
public enum AddonType
{
    None = 0,
    Glasses = 1,
    Hair = 2,
    HairColor = 3,
    Eyes = 4,
    Shoes = 5,
    Dress = 6,
}
