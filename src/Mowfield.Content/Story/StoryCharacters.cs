using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Species = Mowfield.Game.Combat.EnemyManager.EnemySpecies;

namespace Mowfield.Content.Story;

/// <summary>
/// The story levels' people and what they shoot: the selectable player characters with their
/// weapons, the bullet templates with their colours, and the enemy catalogue.
/// </summary>
public static class StoryCharacters
{
    /// <summary>Height of every muzzle above the feet: over a crouching cover's top, under a standing head.</summary>
    public const float MuzzleHeight = 1.3f;

    /// <summary>
    /// Used for the fill of the enemy health bar, which starts full and opaque, unlike the warning
    /// image next to it.
    /// </summary>
    public static readonly Color HealthFill = new(0.3f, 0.85f, 0.3f);
    /// <summary>
    /// The health bar applies this with its alpha set to zero, so the colour stays invisible until
    /// something raises the alpha.
    /// </summary>
    public static readonly Color WarningFill = new(1f, 0.55f, 0.1f);

    /// <summary>One enemy template of the catalogue.</summary>
    public sealed record EnemyKind(int GenreId, Species Specie, string Name, bool Armed, Color Shirt, float Health, bool CanChangePos, float FiringDelay, Color Trousers);

    /// <summary>
    /// The catalogue: genre 1 the street crew, 2 the warehouse guards, 3 the rooftop agents; each with
    /// watchers (unarmed: their cone catches) and shooters, standing or stepping about. The rooftop
    /// crew wear bright jackets so they read against the night.
    /// </summary>
    public static readonly IReadOnlyList<EnemyKind> Catalogue =
    [
        new(1, Species.Seek, "Street Lookout", false, new Color(0.85f, 0.35f, 0.2f), 100f, false, 3f, new Color(0.25f, 0.25f, 0.3f)),
        new(1, Species.Shoot, "Street Gunner", true, new Color(0.8f, 0.15f, 0.15f), 100f, false, 3.2f, new Color(0.25f, 0.25f, 0.3f)),
        new(2, Species.Seek, "Yard Watchman", false, new Color(0.55f, 0.3f, 0.75f), 120f, false, 3f, new Color(0.3f, 0.22f, 0.15f)),
        new(2, Species.Shoot, "Yard Guard", true, new Color(0.45f, 0.2f, 0.6f), 120f, false, 2.8f, new Color(0.3f, 0.22f, 0.15f)),
        new(2, Species.ShootWalk, "Yard Patrol", true, new Color(0.6f, 0.25f, 0.45f), 120f, true, 2.5f, new Color(0.3f, 0.22f, 0.15f)),
        new(3, Species.SeekWalk, "Roof Spotter", false, new Color(0.2f, 0.65f, 0.7f), 130f, true, 3f, new Color(0.12f, 0.12f, 0.16f)),
        new(3, Species.Shoot, "Roof Agent", true, new Color(0.9f, 0.55f, 0.15f), 135f, false, 2.7f, new Color(0.12f, 0.12f, 0.16f)),
        new(3, Species.ShootWalk, "Roof Sweeper", true, new Color(0.62f, 0.68f, 0.85f), 135f, true, 2.5f, new Color(0.12f, 0.12f, 0.16f)),
    ];

    /// <summary>The catalogue's health for a kind of enemy (100 when the catalogue lacks it).</summary>
    public static float HealthOf(int genre, Species specie)
    {
        // Scans in table order and returns at the first match, so a second row with the same genre
        // and species would be ignored here. At present each pair occurs once.
        foreach (var kind in Catalogue)
        {
            if (kind.GenreId == genre && kind.Specie == specie)
            {
                // For example, genre 2 with ShootWalk stops at the Yard Patrol row and gives 120.
                return kind.Health;
            }
        }
        // A missing pair does not throw. Genre 3 with Seek has no row, so it gives 100 although
        // the other rooftop rows hold 140 or 150. A new enemy therefore needs its row before its
        // health can be looked up.
        return 100f;
    }

    // ---- bullets ------------------------------------------------------------------------

    /// <summary>The player's bullet: the two materials of the stored bullet colour of the catalogue, a trail, a hit text.</summary>
    public static ObjectTemplate PlayerBullet(ObjectTemplate impact, ObjectTemplate burst, ObjectTemplate hitText)
    {
        var rows = new BulletScript.BulletStr[StoryCatalogue.Bullets.Count];
        for (var i = 0; i < rows.Length; i++)
        {
            var colour = StoryCatalogue.Bullets[i];
            var slots = WeaponModels.BulletMaterials(colour);
            rows[i] = new BulletScript.BulletStr
            {
                name = colour.Name,
                id = colour.Id,
                backMat = slots[0],
                frontMat = slots[1],
                trailMat = new Material(colour.Name + " Trail", colour.Back.WithAlpha(0.8f), ShadingMode.Unlit),
            };
        }
        var shown = rows.Length > 0 ? [rows[0].backMat!, rows[0].frontMat!] : EnemySlots();
        return new ObjectTemplate("Player Bullet", w => Bullet(w, "Player Bullet", true, shown, rows, impact, burst, hitText, 34f));
    }

    /// <summary>An enemy's bullet: a dark shell with a red tip, fast enough to punish a late hide.</summary>
    public static ObjectTemplate EnemyBullet(ObjectTemplate impact, ObjectTemplate burst)
    {
        // One pair per template (a level scene makes its own): its bullets share them, other worlds do not.
        var slots = EnemySlots();
        return new("Enemy Bullet", w => Bullet(w, "Enemy Bullet", false, slots, [], impact, burst, null, 22f));
    }

    private static Material[] EnemySlots() =>
        [new Material("Enemy Bullet Back", new Color(0.2f, 0.2f, 0.22f)), new Material("Enemy Bullet Front", new Color(0.9f, 0.15f, 0.1f))];

    private static SceneObject Bullet(World w, string name, bool player, Material[] slots, BulletScript.BulletStr[] rows, ObjectTemplate impact, ObjectTemplate burst, ObjectTemplate? hitText, float speed)
    {
        var obj = w.CreateObject(name).Tagged(Tags.Bullet).OnLayer(GameLayers.StoryBullet);
        obj.Transform.LocalScale = new Vector3(1.6f);
        var mesh = obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = ShotMeshes.StandardBullet;
            r.SharedMaterials = slots;
            r.CastShadows = false;
        });
        obj.AddComponent<SphereCollider>(s =>
        {
            s.Radius = 0.08f;
            s.IsTrigger = true;
        });
        obj.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        obj.AddComponent<TrailRenderer>(t =>
        {
            t.TrailTime = 0.18f;
            t.StartWidth = 0.07f;
            t.EndWidth = 0f;
            t.Gradient = player
                ? ColorGradient.Between(new Color(1f, 0.85f, 0.45f, 0.85f), new Color(1f, 0.5f, 0.2f, 0f))
                : ColorGradient.Between(new Color(1f, 0.3f, 0.2f, 0.85f), new Color(0.6f, 0.1f, 0.1f, 0f));
        });
        obj.AddComponent<BulletScript>(b =>
        {
            b.bulletMesh = mesh;
            b.bulletSpeed = speed;
            b.damage = 25f;
            b.playerBullet = player;
            b.bullets = rows;
            b.destructionTime = 2f;
            b.waterSplashPos = obj.Transform;
            b.waterSplashTemplate = impact;
            b.bulletBurstTemplate = burst;
            b.hitTextTemplate = hitText;
            b.coverPuffTemplate = CoverPuff;
        });
        return obj;
    }

    /// <summary>A hot white-yellow star at the muzzle, gone in a few hundredths of a second.</summary>
    public static readonly ObjectTemplate MuzzleFlash = new("Muzzle Flash", w =>
    {
        var obj = w.CreateObject("Muzzle Flash");
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.06f;
            p.Looping = false;
            p.StartLifetime = ParticleRange(0.04f, 0.07f);
            p.StartSpeed = ParticleRange(1.5f, 4f);
            p.StartSize = ParticleRange(0.18f, 0.32f);
            p.StartColor = MinMaxColor.Between(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.7f, 0.25f));
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 6)];
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 20f;
            p.ShapeRadius = 0.02f;
            p.SizeOverLifetimeEnabled = true;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
            p.MaxParticles = 8;
            // Added light: the flash glows over whatever is behind it.
            p.SharedMaterial = FlashGlow;
        });
        obj.AddComponent<BulletParticleSelector>(s => s.destroyTime = 0.1f);
        return obj;
    });

    /// <summary>A brass case thrown up and out of the weapon's side, falling as it spins away.</summary>
    public static readonly ObjectTemplate Shell = new("Shell", w =>
    {
        var obj = w.CreateObject("Shell");
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.05f;
            p.Looping = false;
            p.StartLifetime = 0.55f;
            p.StartSpeed = ParticleRange(2.2f, 3f);
            p.StartSize = 0.05f;
            p.StartColor = MinMaxColor.Between(new Color(0.95f, 0.75f, 0.3f), new Color(0.8f, 0.55f, 0.2f));
            p.GravityModifier = 1f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 12f;
            p.ShapeRadius = 0f;
            p.MaxParticles = 1;
        });
        obj.AddComponent<BulletParticleSelector>(s => s.destroyTime = 0.6f);
        return obj;
    });

    /// <summary>The dust and chips a bullet knocks off a cover: grey-brown, drifting back and down.</summary>
    public static readonly ObjectTemplate CoverPuff = new("Cover Puff", w =>
    {
        var obj = w.CreateObject("Cover Puff");
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.05f;
            p.Looping = false;
            p.StartLifetime = ParticleRange(0.5f, 0.9f);
            p.StartSpeed = ParticleRange(1f, 3f);
            p.StartSize = ParticleRange(0.16f, 0.32f);
            p.StartColor = MinMaxColor.Between(new Color(0.86f, 0.8f, 0.7f, 0.9f), new Color(0.62f, 0.57f, 0.5f, 0.8f));
            // Dust rises as it spreads, so a hit on the far face shows over the cover's edge.
            p.GravityModifier = -0.12f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 14)];
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 60f;
            p.ShapeRadius = 0.1f;
            p.SizeOverLifetimeEnabled = true;
            p.SizeOverLifetime = FloatCurve.Linear(0.6f, 1.8f);
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
            p.MaxParticles = 16;
        });
        obj.AddComponent<BulletParticleSelector>(s => s.destroyTime = 0.95f);
        return obj;
    });

    private static readonly Material FlashGlow = new("Muzzle Flash Glow", Color.White, ShadingMode.Additive);

    private static MinMaxFloat ParticleRange(float min, float max) => MinMaxFloat.Between(min, max);

    /// <summary>What a struck body shows for a moment: a light, unlit red-white.</summary>
    private static readonly Material HitFlashMaterial = new("Hit Flash", new Color(1f, 0.82f, 0.78f), ShadingMode.Unlit);

    private static void AddHitFlash(SceneObject rig) => rig.AddComponent<HitFlash>(f => f.flashMaterial = HitFlashMaterial);

    /// <summary>A small spark where a bullet strikes.</summary>
    public static ObjectTemplate Impact() =>
        OneShotPuff("Bullet Impact", seconds: 0.3f, speed: 2.5f, size: 0.08f, new Color(1f, 0.85f, 0.5f), count: 8, destroyAfter: 0.35f);

    /// <summary>The puff a spent bullet leaves.</summary>
    public static ObjectTemplate Burst() =>
        OneShotPuff("Bullet Burst", seconds: 0.4f, speed: 0.8f, size: 0.12f, new Color(0.8f, 0.8f, 0.8f, 0.7f), count: 5, destroyAfter: 0.45f);

    /// <summary>A single burst of particles from a small sphere that clears itself away after it has played.</summary>
    private static ObjectTemplate OneShotPuff(string name, float seconds, float speed, float size, Color colour, int count, float destroyAfter) => new(name, w =>
    {
        var obj = w.CreateObject(name);
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = seconds;
            p.Looping = false;
            p.StartLifetime = seconds;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.StartColor = colour;
            // With no continuous emission, the particles come from the one burst at time zero. As
            // their lifetime equals the duration, the last one is gone after the given seconds.
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, count)];
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.05f;
            p.PlayOnAwake = true;
            // Upper limit for the burst. The two callers ask for 8 and 5 particles; a count above
            // 16 needs this raised too.
            p.MaxParticles = 16;
        });
        // The removal delay must not be shorter than the puff's seconds, or particles vanish in
        // mid-flight. Both callers leave 0.05 to spare: 0.35 against 0.3, and 0.45 against 0.4.
        obj.AddComponent<BulletParticleSelector>(s => s.destroyTime = destroyAfter);
        return obj;
    });

    /// <summary>The floating "HIT!" over a struck enemy.</summary>
    public static ObjectTemplate HitTextTemplate() => new("Hit Text", w =>
    {
        var obj = w.CreateObject("Hit Text");
        obj.AddComponent<TextMesh3D>(t =>
        {
            t.Text = "HIT!";
            t.Size = 0.35f;
            t.Color = new Color(1f, 0.92f, 0.3f);
        });
        obj.AddComponent<HitText>(h =>
        {
            h.fadeSpeed = 2.5f;
            h.moveSpeed = 1.6f;
        });
        return obj;
    });

    // ---- weapons ------------------------------------------------------------------------

    private static readonly Material GunMetal = new("Gun Metal", new Color(0.18f, 0.19f, 0.22f));
    /// <summary>
    /// Used for the grip of an enemy weapon of type Gun; other types have a metal grip.
    /// </summary>
    private static readonly Material GunWood = new("Gun Stock", new Color(0.45f, 0.28f, 0.15f));

    /// <summary>An enemy's weapon model in the right hand; its muzzle sits on the body's centre line so shots go where the body faces.</summary>
    private static WeaponStr Weapon(SceneObject rig, int id, string name, WeaponType type, float fireRate, ObjectTemplate bullet, WeaponManager manager, Transform muzzle)
    {
        var hand = rig.Transform.FindDeep(nameof(HumanBone.RightHand)) ?? rig.Transform;
        var model = rig.World.CreateObject(name, hand).At(0f, -0.08f, 0.05f);
        var length = type == WeaponType.Gun ? 0.55f : 0.25f;
        model.Part("Barrel", Meshes.Cube, GunMetal, new Vector3(0f, 0f, length * 0.5f), new Vector3(0.05f, 0.07f, length));
        model.Part("Grip", Meshes.Cube, type == WeaponType.Gun ? GunWood : GunMetal, new Vector3(0f, -0.07f, 0.02f), new Vector3(0.045f, 0.12f, 0.06f));
        model.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Volume = 0.5f;
        });
        model.AddComponent<WeaponScript>(s =>
        {
            s.weaponManager = manager;
            s.bulletSpawnPoint = muzzle;
            s.bullet = bullet;
            s.shootingSound = AudioLibrary.Shared.Get(ClipNames.Gunshot);
            s.muzzleFlash = MuzzleFlash;
        });
        model.SetActive(false);
        return new WeaponStr { description = name, weaponId = id, weaponType = type, weaponObject = model, fireRate = fireRate };
    }

    /// <summary>A catalogue weapon on the hand's weapon point, firing at the catalogue's rate, spread and damage.</summary>
    private static WeaponStr Weapon(StoryWeapon weapon, Transform point, ObjectTemplate bullet, WeaponManager manager, Transform muzzle)
    {
        var model = WeaponModels.Build(point.SceneObject.World, weapon, point);
        model.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Volume = 0.5f;
        });
        model.AddComponent<WeaponScript>(s =>
        {
            s.weaponManager = manager;
            s.bulletSpawnPoint = muzzle;
            s.bullet = bullet;
            s.damage = weapon.Damage;
            s._randVal1 = [-weapon.Spread, 0f, weapon.Spread];
            s.shootingSound = AudioLibrary.Shared.Get(ClipNames.Gunshot);
            s.muzzleFlash = MuzzleFlash;
            s.shell = Shell;
        });
        model.SetActive(false);
        return new WeaponStr { description = weapon.Name, weaponId = weapon.Id, weaponType = weapon.Type, weaponObject = model, fireRate = weapon.ShotsPerSecond };
    }

    /// <summary>
    /// A child of the rig's root, 1.3 up and 0.55 ahead, so it turns with the body but ignores the
    /// pose of the arms. The player's weapons share a single muzzle.
    /// </summary>
    private static Transform Muzzle(SceneObject rig, string name) =>
        rig.World.CreateObject(name, rig.Transform).At(0f, MuzzleHeight, 0.55f).Transform;

    /// <summary>
    /// Needs a rig with a hips bone: the lookup has no fallback, unlike the one for the weapon
    /// hand, and a missing bone throws here.
    /// </summary>
    private static void Shadow(SceneObject rig)
    {
        // The shadow follows the hips, so it stays under a body that has fallen over.
        BlobShadow.AddTo(rig.Transform.FindDeep(nameof(HumanBone.Hips))!.SceneObject, 0.5f).Offset = new Vector3(0f, 0.3f, 0f);
    }

    // ---- the player ---------------------------------------------------------------------

    /// <summary>
    /// A selectable player character: the catalogue's character dressed with the stored add-ons,
    /// holding every catalogue weapon (the stored one is shown), inactive until the player manager shows it.
    /// </summary>
    public static SceneObject Player(World world, Transform parent, StoryCharacter character, ObjectTemplate bullet)
    {
        var dressed = CharacterDresser.Build(world, character, parent);
        var rig = dressed.Root.Tagged(Tags.Player).OnLayer(GameLayers.StoryPlayer);
        rig.GetComponent<Animator>()!.Controller = AnimationResources.Load(CharacterAnimations.CoverPlayer);
        Expressive(rig);
        // Solid, not a trigger: the enemies' searches and cones leave triggers out.
        rig.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.75f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var body = rig.Add<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var ragdoll = Ragdoll.AddTo(rig);
        ragdoll.CollisionMask = GameLayers.GroundMask | GameLayers.CoverMask;
        var handler = rig.Add<RagdollHandler>();
        var anim = rig.Add<PlayerAnimationController>(a => a.anim = rig.GetComponent<Animator>());
        var manager = rig.Add<WeaponManager>(m => m.isOnPlayer = true);
        var muzzle = Muzzle(rig, "Muzzle");
        var weapons = new WeaponStr[StoryCatalogue.Weapons.Count];
        for (var i = 0; i < weapons.Length; i++)
        {
            weapons[i] = Weapon(StoryCatalogue.Weapons[i], dressed.WeaponPoint.Transform, bullet, manager, muzzle);
        }
        manager.weapons = weapons;
        rig.AddComponent<PlayerStats>(s =>
        {
            s.defaultHealth = 100;
            s.currentHealth = 100;
        });
        var sources = rig.Add<AudioSourcesManager>();
        sources.hurtAudioSource = rig.Add<AudioSource>(a => a.PlayOnAwake = false);
        sources.deathAudioSource = rig.Add<AudioSource>(a => a.PlayOnAwake = false);
        var ray = world.CreateObject("Cover Ray", rig.Transform).At(0f, 0.6f, 0.2f).Transform;
        rig.AddComponent<PlayerCoverController>(p =>
        {
            p.usingNavMesh = true;
            p.agent = rig.Add<Mowfield.Engine.Navigation.NavAgent>(a =>
            {
                a.AngularSpeed = 720f;
                a.Acceleration = 30f;
            });
            p._rb = body;
            p.player = rig.Transform;
            p.rayPosition = ray;
            p.rayLength = 5f;
            p.stoppingDistance = 2f;
            p.coverMask = GameLayers.CoverMask;
            p.coverMovementFactor = 2.8f;
            p.runningSpeed = 6f;
            p.hasRagdoll = true;
            p.ragdollHandler = handler;
            p.audioSourceManager = sources;
            p.hurtSounds = new SoundsStr { sounds = [AudioLibrary.Shared.Get(ClipNames.Hit)] };
            p.deathSounds = new SoundsStr { sounds = [AudioLibrary.Shared.Get(ClipNames.FailSting)] };
            p._playerAnimationController = anim;
        });
        Shadow(rig);
        AddHitFlash(rig);
        rig.SetActive(false);
        return rig;
    }

    // ---- enemies ------------------------------------------------------------------------

    /// <summary>The catalogue's templates, one per row.</summary>
    public static EnemyManager.EnemyStr[] EnemyRows(ObjectTemplate bullet)
    {
        var rows = new EnemyManager.EnemyStr[Catalogue.Count];
        for (var i = 0; i < rows.Length; i++)
        {
            // Declared inside the loop so that each delegate captures its own row. Capturing the
            // index instead would leave every template with the final value of i, which is past
            // the end of the catalogue.
            var kind = Catalogue[i];
            rows[i] = new EnemyManager.EnemyStr
            {
                enemyName = kind.Name,
                genreId = kind.GenreId,
                specie = kind.Specie,
                associateObject = new ObjectTemplate(kind.Name, w => Enemy(w, kind, bullet)),
            };
        }
        return rows;
    }

    /// <summary>
    /// Each kind of enemy has its own outline, so a player tells a watcher from a gunner at a glance
    /// before the colours register: lookouts in beanies, gunners in caps, patrols broad in helmets,
    /// spotters lean with their hair in a bun.
    /// </summary>
    public static HumanoidLook LookOf(EnemyKind kind)
    {
        var hat = Color.Lerp(kind.Trousers, Color.Black, 0.25f);
        var look = new HumanoidLook { Shirt = kind.Shirt, Trousers = kind.Trousers, Hat = hat };
        return kind.Specie switch
        {
            Species.Seek => look with { Headwear = HumanoidHeadwear.Beanie, Hat = Color.Lerp(kind.Shirt, Color.Black, 0.45f), Girth = 0.92f },
            Species.Shoot => look with { Headwear = HumanoidHeadwear.Cap },
            Species.ShootWalk => look with { Headwear = HumanoidHeadwear.Helmet, Hat = new Color(0.32f, 0.36f, 0.3f), Girth = 1.2f, Limbs = 1.15f },
            Species.SeekWalk => look with { HairStyle = HumanoidHair.Bun, Hair = new Color(0.12f, 0.08f, 0.06f), Girth = 0.86f, Limbs = 0.88f },
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind.Specie, "not an enemy species"),
        };
    }

    /// <summary>The face follows the character's expression parameter and lights up at a victory.</summary>
    private static void Expressive(SceneObject rig)
    {
        if (rig.GetComponent<Face>() is { } face)
        {
            face.ExpressionParameter = AnimatorParameters.Expression;
            face.WinParameter = AnimatorParameters.VictoryBehaviour;
        }
    }

    private static SceneObject Enemy(World world, EnemyKind kind, ObjectTemplate bullet)
    {
        var rig = HumanoidRig.Build(world, kind.Name, LookOf(kind)).Tagged(Tags.Enemy).OnLayer(GameLayers.StoryEnemy);
        rig.GetComponent<Animator>()!.Controller = AnimationResources.Load(CharacterAnimations.Enemy);
        Expressive(rig);
        rig.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.IsTrigger = true;
        });
        var body = rig.Add<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var vision = rig.Add<EnemyVisionSystem>(v =>
        {
            v.viewRadius = 22f;
            v.viewAngle = 40f;
            v.getCaughtTime = 3f;
            v.targetMask = GameLayers.StoryPlayerMask;
            v.obstacleMask = GameLayers.CoverMask;
            v.eyeMeshMin = 0.3f;
            v.eyeMeshMax = 1f;
        });
        var eye = world.CreateObject("Eye", rig.Transform).At(0f, 1.55f, 0.2f).Transform;
        vision.eye = eye;
        if (!kind.Armed)
        {
            var cone = world.CreateObject("Eye Cone", rig.Transform).At(0f, 0f, 0.3f);
            cone.AddComponent<VisionCone>(c =>
            {
                c.Range = 13f;
                c.Angle = 40f;
                c.Color = EnemyVisionSystem.Unseen;
            });
            vision.eyeMesh = cone.Transform;
        }
        var manager = rig.Add<WeaponManager>(m => m.enemyWeaponId = 1);
        if (kind.Armed)
        {
            var muzzle = Muzzle(rig, "Muzzle");
            manager.weapons = [Weapon(rig, 1, "Enemy Rifle", WeaponType.Gun, 3f, bullet, manager, muzzle)];
        }
        var source = rig.Add<AudioSource>(a => a.PlayOnAwake = false);
        HealthBar(world, rig);
        rig.AddComponent<EnemyCoverController>(e =>
        {
            e.anim = rig.GetComponent<Animator>();
            e.enemyPlayer = rig;
            e.hasWeapon = kind.Armed;
            e.canChangePos = kind.CanChangePos;
            e.health = kind.Health;
            e.firingDelay = kind.FiringDelay;
            e.playerMask = GameLayers.StoryPlayerMask;
            e.rotationRateY = 45f;
            e._rb = body;
            e._audioSource = source;
            e.hurtSounds = new SoundsStr { sounds = [AudioLibrary.Shared.Get(ClipNames.Hit)] };
        });
        Shadow(rig);
        AddHitFlash(rig);
        return rig;
    }

    /// <summary>A bar over the head on a canvas in the world that faces the camera: green health, orange warning.</summary>
    private static void HealthBar(World world, SceneObject owner)
    {
        var canvasObject = world.CreateObject("Health Canvas", owner.Transform).At(0f, 2.2f, 0f).Scaled(0.01f);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.FaceCamera = true;
        });
        UIRect.Of(canvasObject).SizeDelta = new Vector2(150f, 30f);
        // A bullet camera flying at the enemy must not fill the screen with its bar.
        canvasObject.AddComponent<ScreenSizeLimit>(l =>
        {
            l.WorldHeight = 0.3f;
            l.MaxScreenFraction = 0.045f;
        });
        var back = world.CreateObject("Back", canvasObject.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(0.1f, 0.08f, 0.12f, 0.85f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 8f;
            i.RaycastTarget = false;
        });
        back.Rect.Stretch();
        // The warning bar is filled like the health bar, so the health left still shows while it warns.
        var warning = world.CreateObject("Warning", canvasObject.Transform).AddComponent<Image>(i =>
        {
            i.Color = WarningFill.WithAlpha(0f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 6f;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        warning.Rect.Stretch(4f, 4f, 4f, 4f);
        var fill = world.CreateObject("Fill", canvasObject.Transform).AddComponent<Image>(i =>
        {
            i.Color = HealthFill;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        fill.Rect.Stretch(4f, 4f, 4f, 4f);
        // "!" in a white disc left of the bar, blinking while the bar warns.
        var badge = world.CreateObject("Warning Badge", canvasObject.Transform);
        var disc = badge.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.Shape = ImageShape.Circle;
            i.RaycastTarget = false;
        });
        disc.Rect.AnchorMin = disc.Rect.AnchorMax = new Vector2(0f, 0.5f);
        disc.Rect.SizeDelta = new Vector2(44f, 44f);
        disc.Rect.AnchoredPosition = new Vector2(-30f, 0f);
        var mark = world.CreateObject("Mark", badge.Transform).AddComponent<TextLabel>(t =>
        {
            t.Text = "!";
            t.FontSize = 36f;
            t.Bold = true;
            t.Color = new Color(0.1f, 0.08f, 0.12f);
            t.Alignment = TextAlignment.MiddleCenter;
            t.RaycastTarget = false;
        });
        mark.Rect.Stretch();
        badge.SetActive(false);
        // A gold coin right of the bar on an enemy worth a bonus.
        var coin = world.CreateObject("Bonus Coin", canvasObject.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 0.76f, 0.16f);
            i.Shape = ImageShape.Circle;
            i.Icon = UIIcon.Coin;
            i.IconColor = new Color(0.72f, 0.45f, 0.05f);
            i.RaycastTarget = false;
        });
        coin.Rect.AnchorMin = coin.Rect.AnchorMax = new Vector2(1f, 0.5f);
        coin.Rect.SizeDelta = new Vector2(48f, 48f);
        coin.Rect.AnchoredPosition = new Vector2(32f, 0f);
        coin.SceneObject.SetActive(false);
        canvasObject.AddComponent<EnemyHealthCanvas>(h =>
        {
            h.healthImage = fill;
            h.warningImage = warning;
            h.warningBadge = badge;
            h.bonusBadge = coin.SceneObject;
        });
    }
}
