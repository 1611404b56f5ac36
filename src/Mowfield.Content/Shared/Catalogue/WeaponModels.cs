/*
 * Turns a catalogue weapon into a small tree of primitive parts, and a bullet colour into its pair
 * of materials. The id overload of Build looks the weapon up in StoryCatalogue and hands it to the
 * record overload, which creates the root and picks the parts by weapon kind. Body, trim and
 * bullet colours go through the Material helper, which shares one material per name from a cache
 * under a lock. A new weapon kind needs its own case in the switch before it can be built.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Content.Shared.Catalogue;

/// <summary>
/// The weapons of the catalogue built from primitives, the grip at the origin and the barrel
/// along +z, and the two-material bullet in each bullet colour.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Guards Cache, since a plain Dictionary cannot take a write while another thread reads or
    /// writes it.
    /// </summary>
    private static readonly Lock Gate = new();
    /// <summary>
    /// Nothing here removes entries, so two builds of the same weapon share their materials, and a
    /// change made to one material shows on both.
    /// </summary>
    private static readonly Dictionary<string, Material> Cache = [];

    /// <summary>The weapon of id <paramref name="weaponId"/> (null and one log line for an unknown id).</summary>
    public static SceneObject? Build(World world, int weaponId, Transform? parent = null)
    {
        var weapon = StoryCatalogue.Weapon(weaponId);
        if (weapon == null)
        {
            world.Log.Error("No story weapon with id " + weaponId);
            return null;
        }
        return Build(world, weapon, parent);
    }

    public static SceneObject Build(World world, StoryWeapon w, Transform? parent = null)
    {
        var root = world.CreateObject(w.Name, parent);
        var body = Material("Weapon " + w.Name, w.Body);
        var trim = Material("Trim " + w.Name, w.Trim);
        // Turns a cylinder's own y axis onto z, so the middle value of its size sets the length
        // along the barrel.
        var along = new Vector3(90f, 0f, 0f);
        switch (w.Kind)
        {
            case WeaponKind.Pistol:
                root.Part("Slide", Meshes.Cube, body, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.035f, 0.045f, 0.17f));
                root.Part("Grip", Meshes.Cube, trim, new Vector3(0f, -0.005f, -0.01f), new Vector3(0.03f, 0.1f, 0.045f), new Vector3(-12f, 0f, 0f));
                // The slide's top lies at 0.05 + 0.045 / 2 = 0.0725 and the sight's underside at
                // 0.077 - 0.01 / 2 = 0.072, so they meet without a gap; move them together.
                root.Part("Sight", Meshes.Cube, trim, new Vector3(0f, 0.077f, 0.12f), new Vector3(0.01f, 0.01f, 0.015f));
                break;
            case WeaponKind.Revolver:
                root.Part("Barrel", Meshes.UnitCylinder, body, new Vector3(0f, 0.06f, 0.13f), new Vector3(0.024f, 0.07f, 0.024f), along);
                root.Part("Drum", Meshes.UnitCylinder, body, new Vector3(0f, 0.05f, 0.03f), new Vector3(0.055f, 0.03f, 0.055f), along);
                root.Part("Frame", Meshes.Cube, body, new Vector3(0f, 0.05f, 0f), new Vector3(0.03f, 0.05f, 0.08f));
                root.Part("Grip", Meshes.Cube, trim, new Vector3(0f, -0.01f, -0.03f), new Vector3(0.032f, 0.1f, 0.045f), new Vector3(-20f, 0f, 0f));
                break;
            case WeaponKind.Smg:
                root.Part("Body", Meshes.Cube, body, new Vector3(0f, 0.06f, 0.07f), new Vector3(0.05f, 0.07f, 0.28f));
                root.Part("Barrel", Meshes.UnitCylinder, body, new Vector3(0f, 0.065f, 0.25f), new Vector3(0.022f, 0.05f, 0.022f), along);
                root.Part("Magazine", Meshes.Cube, trim, new Vector3(0f, -0.03f, 0.1f), new Vector3(0.03f, 0.13f, 0.04f));
                root.Part("Grip", Meshes.Cube, body, new Vector3(0f, -0.01f, -0.02f), new Vector3(0.032f, 0.09f, 0.04f), new Vector3(-12f, 0f, 0f));
                break;
            case WeaponKind.Rifle:
                root.Part("Body", Meshes.Cube, body, new Vector3(0f, 0.06f, 0.12f), new Vector3(0.05f, 0.07f, 0.42f));
                root.Part("Barrel", Meshes.UnitCylinder, trim, new Vector3(0f, 0.065f, 0.42f), new Vector3(0.022f, 0.1f, 0.022f), along);
                // The body ends at 0.12 - 0.42 / 2 = -0.09 and the stock begins at -0.17 + 0.18 /
                // 2 = -0.08, so the two overlap slightly at the joint.
                root.Part("Stock", Meshes.Cube, body, new Vector3(0f, 0.04f, -0.17f), new Vector3(0.045f, 0.09f, 0.18f));
                root.Part("Scope", Meshes.UnitCylinder, trim, new Vector3(0f, 0.12f, 0.12f), new Vector3(0.03f, 0.08f, 0.03f), along);
                root.Part("Magazine", Meshes.Cube, trim, new Vector3(0f, -0.02f, 0.16f), new Vector3(0.03f, 0.11f, 0.05f), new Vector3(12f, 0f, 0f));
                root.Part("Grip", Meshes.Cube, body, new Vector3(0f, -0.01f, -0.02f), new Vector3(0.032f, 0.09f, 0.04f), new Vector3(-12f, 0f, 0f));
                break;
            case WeaponKind.Shotgun:
                root.Part("Barrel", Meshes.UnitCylinder, trim, new Vector3(0f, 0.07f, 0.24f), new Vector3(0.035f, 0.24f, 0.035f), along);
                root.Part("Pump", Meshes.Cube, body, new Vector3(0f, 0.05f, 0.26f), new Vector3(0.05f, 0.04f, 0.14f));
                root.Part("Receiver", Meshes.Cube, trim, new Vector3(0f, 0.06f, 0.0f), new Vector3(0.05f, 0.07f, 0.12f));
                root.Part("Stock", Meshes.Cube, body, new Vector3(0f, 0.03f, -0.16f), new Vector3(0.045f, 0.09f, 0.2f), new Vector3(-6f, 0f, 0f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(w), w.Kind, "no model for this kind of weapon");
        }
        return root;
    }

    /// <summary>The body (slot 0) and nose (slot 1) materials of a bullet colour.</summary>
    public static Material[] BulletMaterials(BulletColour colour) =>
        [Material("Bullet back " + colour.Name, colour.Back), Material("Bullet front " + colour.Name, colour.Front)];

    /// <summary>
    /// The name alone is the key: the colour counts only on the first request, so a different
    /// colour needs a different name. The prefixes keep parts apart, as in "Weapon Rifle" and "Trim
    /// Rifle".
    /// </summary>
    private static Material Material(string name, Color color)
    {
        // Lookup and insert share one lock, so two threads asking for a new name get the same
        // material.
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var m))
            {
                m = new Material(name, color);
                Cache[name] = m;
            }
            return m;
        }
    }
}
