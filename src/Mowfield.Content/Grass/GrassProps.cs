/*
 * Dresses the surroundings of a field: each builder makes a child of the given parent on the Prop
 * layer, or a root for such children, hangs visible parts on it from static meshes and materials
 * shared by all instances, then adds the collider and any behaviour. Fence gathers four FenceSide
 * results into one group enabler, so the walls stay off until that machinery turns them on. Trees
 * and rocks multiply their dimensions by size, which keeps mesh, collider and shadow in step.
 * Barrels and crates use trigger colliders, and a crate carries the debris template that replaces
 * it when it breaks.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass;

/// <summary>What stands around a field: fences, trees and rocks, built from primitives.</summary>
public static class GrassProps
{
    private static readonly Material Wood = new("FenceWood", Color.FromHex("#E9E2D0"));
    private static readonly Material Bark = new("Bark", Color.FromHex("#7A5433"));
    private static readonly Material Leaves = new("Leaves", Color.FromHex("#3F9B3A"));
    private static readonly Material LeavesLight = new("LeavesLight", Color.FromHex("#5CB848"));
    private static readonly Material Stone = new("Stone", Color.FromHex("#9C9A94"));
    /// <summary>
    /// These meshes are one unit across, so the scale given to Part reads directly as the finished
    /// size: a trunk scaled to 0.3 is 0.3 wide.
    /// </summary>
    private static readonly Mesh Foliage = Meshes.Sphere(0.5f, 10, 6, "Foliage");
    private static readonly Mesh Pine = Meshes.Cone(0.5f, 1f, 10, "Pine");
    private static readonly Mesh Trunk = Meshes.Cylinder(0.5f, 1f, 8, "Trunk");
    private static readonly Mesh Boulder = Meshes.Sphere(0.5f, 8, 5, "Boulder");

    /// <summary>A fence along the rectangle <paramref name="min"/>..<paramref name="max"/> (XZ), with a group enabler on the root.</summary>
    public static SceneObject Fence(SceneObject parent, Vector2 min, Vector2 max, Collider? terrain)
    {
        var root = parent.Child("Fences");
        var enablers = new List<FenceColliderEnabler>();
        enablers.Add(FenceSide(root, "FenceSouth", new Vector3(min.X, 0f, min.Y), new Vector3(max.X, 0f, min.Y)));
        enablers.Add(FenceSide(root, "FenceNorth", new Vector3(min.X, 0f, max.Y), new Vector3(max.X, 0f, max.Y)));
        enablers.Add(FenceSide(root, "FenceWest", new Vector3(min.X, 0f, min.Y), new Vector3(min.X, 0f, max.Y)));
        enablers.Add(FenceSide(root, "FenceEast", new Vector3(max.X, 0f, min.Y), new Vector3(max.X, 0f, max.Y)));
        // The terrain is optional; haveTerrain comes from the same argument's null check, so the
        // two must be set together.
        root.AddComponent<FenceGroupEnabler>(g =>
        {
            g.haveTerrain = terrain != null;
            g.terrain = terrain;
            g._fenceColliderEnablers = enablers;
        });
        return root;
    }

    /// <summary>
    /// Builds one straight side from posts, two rails and a single wall collider, and returns the
    /// enabler that holds that collider so Fence can group it.
    /// </summary>
    private static FenceColliderEnabler FenceSide(SceneObject root, string name, Vector3 from, Vector3 to)
    {
        var side = root.Child(name).OnLayer(GameLayers.Prop);
        var length = Vector3.Distance(from, to);
        // The floor on the divisor keeps a zero-length side from dividing by zero; dir is then the
        // zero vector.
        var dir = (to - from) / MathF.Max(length, 1e-4f);
        // Gaps come out at 2 units or a little more: a length of 15 gives 7 + 1 = 8 posts, 15 / 7
        // = 2.14 apart. The minimum of two covers short sides and keeps posts - 1 below from being
        // zero.
        var posts = Math.Max(2, (int)(length / 2f) + 1);
        for (var k = 0; k < posts; k++)
        {
            // Spreading by k / (posts - 1) puts the first post exactly on from and the last
            // exactly on to, so adjoining sides meet at the corners.
            var p = from + dir * (length * k / (posts - 1));
            // Stocky and only just above the top rail: under the steep follow camera a tall thin post
            // shows its perspective lean against the lanes far more than the fence needs.
            side.Part("Post", Meshes.Cube, Wood, p + new Vector3(0f, 0.41f, 0f), new Vector3(0.18f, 0.82f, 0.18f));
        }
        var mid = (from + to) / 2f;
        // Yaw is measured from +Z because the rails and the wall have their length along Z. A side
        // running along +X gives Atan2(1, 0) = 90 degrees, one along +Z gives 0.
        var yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        // The top rail's upper edge is at 0.7 + 0.06 = 0.76, just under the post tops at 0.82;
        // raise one and the other must follow.
        side.Part("RailTop", Meshes.Cube, Wood, mid + new Vector3(0f, 0.7f, 0f), new Vector3(0.08f, 0.12f, length), new Vector3(0f, yaw, 0f));
        side.Part("RailLow", Meshes.Cube, Wood, mid + new Vector3(0f, 0.35f, 0f), new Vector3(0.08f, 0.12f, length), new Vector3(0f, yaw, 0f));
        // One long wall keeps the machine in; authored off, switched on by the enabler.
        var wall = side.Child("Wall").At(mid + new Vector3(0f, 0.6f, 0f)).Turned(0f, yaw, 0f).OnLayer(GameLayers.Prop);
        var collider = wall.AddComponent<BoxCollider>(c =>
        {
            // With the wall centred at 0.6, a height of 1.2 brings its lower edge to the ground.
            c.Size = new Vector3(0.3f, 1.2f, length);
            c.Enabled = false;
        });
        return side.AddComponent<FenceColliderEnabler>(f => f.colliders = [collider]);
    }

    public static SceneObject Tree(SceneObject parent, Vector3 at, float size, bool pine)
    {
        var tree = parent.Child(pine ? "Pine" : "Tree").At(at).OnLayer(GameLayers.Prop);
        tree.Part("Trunk", Trunk, Bark, new Vector3(0f, 0.6f * size, 0f), new Vector3(0.3f * size, 1.2f * size, 0.3f * size));
        if (pine)
        {
            tree.Part("Crown", Pine, Leaves, new Vector3(0f, 1.0f * size, 0f), new Vector3(1.6f * size, 2.2f * size, 1.6f * size));
        }
        else
        {
            tree.Part("Crown", Foliage, Leaves, new Vector3(0f, 1.7f * size, 0f), new Vector3(1.8f * size, 1.6f * size, 1.8f * size));
            tree.Part("CrownTop", Foliage, LeavesLight, new Vector3(0.2f * size, 2.3f * size, -0.1f * size), new Vector3(1.1f * size, 1f * size, 1.1f * size));
        }
        // The capsule follows the trunk, not the crown: 0.5 * size across against a crown at least
        // 1.6 * size wide. Its centre is half its height, so it stands on the ground; at size 1.5
        // it is 3.6 tall with a radius of 0.375.
        tree.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.25f * size;
            c.Height = 2.4f * size;
            c.Center = new Vector3(0f, 1.2f * size, 0f);
        });
        // Tall enough to hide the machine from the follow camera: it fades while it does.
        tree.AddComponent<ViewBlocker>();
        // 0.9 * size is half the width of the round crown, so the shadow matches the foliage
        // rather than the trunk.
        BlobShadow.AddStatic(tree, 0.9f * size, GameLayers.GroundMask, 0.45f);
        return tree;
    }

    public static SceneObject Rock(SceneObject parent, Vector3 at, float size, float yaw)
    {
        var rock = parent.Child("Rock").At(at).Turned(0f, yaw, 0f).OnLayer(GameLayers.Prop);
        // Centred at 0.25 * size with a half height of 0.35 * size, the stone sinks 0.1 * size
        // into the ground, which hides its curved underside.
        rock.Part("Stone", Boulder, Stone, new Vector3(0f, 0.25f * size, 0f), new Vector3(1.2f * size, 0.7f * size, 0.9f * size));
        rock.Part("Pebble", Boulder, Stone, new Vector3(0.5f * size, 0.1f * size, 0.3f * size), new Vector3(0.4f * size, 0.3f * size, 0.35f * size));
        // One sphere stands in for the flattened stone: it tops out at 0.7 * size, slightly above
        // the stone's 0.6 * size, and ignores the yaw.
        rock.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.5f * size;
            c.Center = new Vector3(0f, 0.2f * size, 0f);
        });
        BlobShadow.AddStatic(rock, 0.75f * size, GameLayers.GroundMask, 0.4f);
        return rock;
    }
}

/// <summary>Explosive barrels the blade sets off, and the crates their blasts break.</summary>
public static class GrassBlastProps
{
    private static readonly Material BarrelRed = new("BarrelRed", Color.FromHex("#D62828"));
    private static readonly Material BarrelBand = new("BarrelBand", Color.FromHex("#F7B801"));
    private static readonly Material CrateWood = new("CrateWood", Color.FromHex("#B5835A"));
    private static readonly Material CrateDark = new("CrateDark", Color.FromHex("#7F5539"));
    private static readonly Mesh BarrelMesh = Meshes.Cylinder(0.5f, 1f, 12, "Barrel");

    public static SceneObject Barrel(SceneObject parent, Vector3 at)
    {
        var barrel = parent.Child("ExplosiveBarrel").At(at).OnLayer(GameLayers.Prop);
        barrel.Part("Drum", BarrelMesh, BarrelRed, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
        // Slightly wider than the drum (0.62 against 0.6) so the band shows outside it instead of
        // sharing its surface.
        barrel.Part("Band", BarrelMesh, BarrelBand, new Vector3(0f, 0.6f, 0f), new Vector3(0.62f, 0.08f, 0.62f));
        // A trigger detects overlap without blocking movement. Its radius of 0.35 exceeds the
        // drum's 0.3, so contact registers just before the visible surface is reached.
        barrel.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 0.9f;
            c.Center = new Vector3(0f, 0.45f, 0f);
            c.IsTrigger = true;
        });
        barrel.AddComponent<ExplosionObject>(e => e.radius = 3f);
        BlobShadow.AddStatic(barrel, 0.45f, GameLayers.GroundMask);
        return barrel;
    }

    public static SceneObject Crate(SceneObject parent, Vector3 at, float yaw)
    {
        var crate = parent.Child("Crate").At(at).Turned(0f, yaw, 0f).OnLayer(GameLayers.Prop);
        crate.Part("Box", Meshes.Cube, CrateWood, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        // The slat is 0.04 wider than the box, which leaves it standing out by 0.02 on each side.
        crate.Part("Slat", Meshes.Cube, CrateDark, new Vector3(0f, 0.4f, 0f), new Vector3(0.84f, 0.12f, 0.84f));
        crate.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.8f, 0.8f, 0.8f);
            c.Center = new Vector3(0f, 0.4f, 0f);
            c.IsTrigger = true;
        });
        // Only the template is handed over, and all crates share it; no planks exist until it is
        // instantiated.
        crate.AddComponent<DestructibleObject>(d => d.destroyedObject = CrateDebris);
        BlobShadow.AddStatic(crate, 0.6f, GameLayers.GroundMask);
        return crate;
    }

    /// <summary>The broken crate: planks thrown about that clear themselves away.</summary>
    private static readonly ObjectTemplate CrateDebris = new("CrateDebris", w =>
    {
        var root = w.CreateObject("CrateDebris");
        for (var k = 0; k < 6; k++)
        {
            // Six planks stand 60 degrees apart on a ring of radius 0.3, each 0.1 higher than the
            // last, so they do not all start at the same height.
            var angle = k * MathF.PI / 3f;
            var plank = root.Part("Plank", Meshes.Cube, k % 2 == 0 ? CrateWood : CrateDark,
                new Vector3(MathF.Cos(angle) * 0.3f, 0.3f + 0.1f * k, MathF.Sin(angle) * 0.3f), new Vector3(0.7f, 0.1f, 0.2f), new Vector3(0f, k * 40f, 15f));
            plank.OnLayer(GameLayers.Prop);
            plank.AddComponent<PhysicsBody>(b =>
            {
                b.Mass = 2f;
                // The same angle drives position and velocity, so each plank flies outward from
                // its own spot: k = 3 starts at x = -0.3 and leaves at (-3, 4, 0).
                b.Velocity = new Vector3(MathF.Cos(angle) * 3f, 4f, MathF.Sin(angle) * 3f);
            });
            // The plank object carries its own scale, so a unit box takes on the 0.7 by 0.1 by 0.2
            // shape; giving the real size here would apply the scale twice.
            plank.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        }
        // Removal is scheduled as the debris is created, and destroying the root takes the child
        // planks with it.
        w.Destroy(root, 3f);
        return root;
    });
}
