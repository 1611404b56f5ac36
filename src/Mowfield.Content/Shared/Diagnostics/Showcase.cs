/*
 * Builds one scene with all its exhibits made up front, split over five page objects that each
 * have a matching screen overlay. Build makes the camera, light, floor and sound first, then runs
 * the five page builders, and hands the filled arrays to a pager last. A page builder sets out
 * stands with Exhibit, adds props and effects through the small helpers, and joins components by
 * captured references. Much of the behaviour hangs on objects being enabled or disabled, so
 * showing a page or toggling a prop is what sets it off. The pages share one set of materials, the
 * world's clock and the camera's CameraFX.
 */
using System.Numerics;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Diagnostics;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;
using Mowfield.Game.Presentation.ComponentEnableDisable;

namespace Mowfield.Content.Shared.Diagnostics;

/// <summary>
/// A gallery for designers: the small components that no level needs, each on its own plinth
/// with a caption naming it, five pages of them (sound, combat effects, the behaviour kit, the
/// menu pieces, the older grass props). The arrow keys, A/D, 1-5 or the buttons at the bottom
/// turn the pages; opening a page again plays its exhibits again.
/// </summary>
public static class Showcase
{
    public const string SceneName = SceneTable.Showcase;

    /// <summary>
    /// Matched by index with the builders array in Build: entry 0 heads the page SoundPage makes,
    /// entry 4 the one GrassPage makes. A new page needs an entry in both at the same index, and
    /// the "n/5" text is typed by hand, so it has to be edited as well.
    /// </summary>
    public static readonly string[] Titles = ["1/5  Sound", "2/5  Combat effects", "3/5  Behaviour kit", "4/5  Menu pieces", "5/5  Old grass props"];

    /// <summary>
    /// Ties Build to SceneName in the catalogue. The Loading exhibit on the menu page opens the
    /// scene by that same name, so a reload depends on this registration.
    /// </summary>
    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, Build);

    /// <summary>
    /// One Kit is made per Build and passed to each page, so a material here is shared by props on
    /// several pages. An exhibit that changes a material, such as the scrolling banner or the pond,
    /// makes its own instead, or the change would show on everything else using it.
    /// </summary>
    private sealed class Kit(World world)
    {
        public readonly World World = world;
        public readonly Material Plinth = new("Plinth", new Color(0.82f, 0.8f, 0.74f));
        public readonly Material Dark = new("Dark", new Color(0.2f, 0.22f, 0.26f));
        public readonly Material Gold = new("Gold", new Color(0.95f, 0.75f, 0.2f));
        public readonly Material Red = new("Red", new Color(0.88f, 0.2f, 0.18f));
        public readonly Material Green = new("Green", new Color(0.25f, 0.75f, 0.35f));
        public readonly Material Blue = new("Blue", new Color(0.2f, 0.45f, 0.9f));
    }

    /// <summary>
    /// The order matters: the camera must exist before the page builders run, since CombatPage
    /// looks it up, and the pager must exist before the two arrow buttons, which are bound to its
    /// Previous and Next methods.
    /// </summary>
    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderWorld>().Settings;
        settings.Fog = false;
        // CombatPage finds this object by the name "Main Camera" and expects a CameraFX on it,
        // with no null check. Renaming the object or dropping that component makes Build fail with
        // a null reference. The camera stands at z -6.5 and looks towards positive z, which is why
        // rows of plinths run away from it and figures are turned to face it.
        world.Object("Main Camera").At(0f, 11.5f, -6.5f).Turned(50f, 0f, 0f).Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 80f;
        }).With<CameraFX>();
        world.Object("Sun").Turned(50f, -30f, 0f).With<Light>(l => l.Intensity = 0.95f);
        world.Object("Floor").Shape(Meshes.Plane(40f, 40f, 4), new Material("Floor", new Color(0.5f, 0.62f, 0.5f)), isStatic: true)
            .With<GroundCollider>(g => g.Size = new Vector2(40f, 40f));
        // The framework's sound stack at work in this scene: its player makes the manager, whose
        // followers keep the stored volumes, and its trigger hands it the tune.
        SceneSound.AddFramework(world);

        var kit = new Kit(world);
        var canvas = UiKit.Canvas(world, "Showcase Canvas", 0);
        // Each entry only returns an Action; nothing is built until that Action is invoked. All
        // five share one signature so they can sit in one array, even where a page has no use for
        // its overlay.
        var builders = new Func<Kit, SceneObject, SceneObject, Action>[] { SoundPage, CombatPage, KitPage, MenuPage, GrassPage };
        var pages = new SceneObject[builders.Length];
        var overlays = new SceneObject?[builders.Length];
        for (var i = 0; i < builders.Length; i++)
        {
            pages[i] = world.Object("Page " + (i + 1));
            // The insets of 260 and 220 keep the overlay clear of the fixed controls: the title
            // bar takes 20 + 170 = 190 units from the top, and the arrow buttons 40 + 160 = 200
            // from the bottom. Making either taller means checking these two numbers.
            overlays[i] = UiKit.Fill(canvas, "Overlay " + (i + 1), 0f, 260f, 0f, 220f);
            // The first call returns the page's Action and the last pair of brackets runs it at
            // once. Page and overlay are still active while they are filled, and both are switched
            // off straight after, so the loop ends with no page showing.
            builders[i](kit, pages[i], overlays[i]!)();
            pages[i].SetActive(false);
            overlays[i]!.SetActive(false);
        }

        var bar = UiKit.Element(canvas, "Title Bar", UiKit.Top, new Vector2(0f, -20f), new Vector2(1040f, 170f));
        bar.Paint(UiTheme.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40f);
        var title = UiKit.Label(bar, "Title", Titles[0], UiTheme.HeadingSize, UiTheme.Text, UiKit.Centre, Vector2.Zero, new Vector2(1000f, 150f));
        // Takes the same arrays the loop filled, so pages[i], overlays[i] and titles[i] must
        // belong together. The title label goes in too, so its text can follow the page; until
        // then it shows the first title.
        var pager = world.Object("Pager").AddComponent<ShowcasePager>(p =>
        {
            p.pages = pages;
            p.overlays = overlays;
            p.titles = Titles;
            p.title = title;
        });
        UiKit.Button(canvas, "PreviousButton", UiKit.BottomLeft, new Vector2(30f, 40f), new Vector2(300f, 160f), UiTheme.Plain, "", UIIcon.ArrowLeft, pager.Previous);
        UiKit.Button(canvas, "NextButton", UiKit.BottomRight, new Vector2(-30f, 40f), new Vector2(300f, 160f), UiTheme.Plain, "", UIIcon.ArrowRight, pager.Next);
        UiKit.Label(canvas, "Hint", "arrows / A D / 1-5", UiTheme.CaptionSize, UiTheme.Text, UiKit.Bottom, new Vector2(0f, 100f), new Vector2(420f, 80f));
    }

    // Two columns of plinths, four rows deep.
    private static Vector3 Slot(int slot) => new(slot % 2 == 0 ? -1.75f : 1.75f, 0f, (slot / 2) * 2.7f);

    /// <summary>
    /// A plinth in the page's slot with its caption along the front edge; the exhibit stands on it.
    /// The note sits below the caption along the camera's up, as both face the camera.
    /// </summary>
    private static SceneObject Exhibit(Kit kit, SceneObject page, int slot, string caption, string? note = null)
    {
        // Slot puts even numbers on the left and odd ones on the right, and integer division gives
        // the row: slot 5 lands at x 1.75, z 2 * 2.7 = 5.4. Plinths are 3.2 wide and 2.1 deep,
        // which leaves gaps of 0.3 between columns and 0.6 between rows. Two exhibits given the
        // same slot would overlap.
        var stand = page.Child(caption).At(Slot(slot));
        // The slab is 0.1 thick and centred at 0.05, so its top is at y 0.1. Props are placed
        // relative to the stand, not the slab, and must add that 0.1 themselves: a cube of size
        // 0.6 resting on the plinth has its centre at 0.4.
        stand.Part("Plinth", Meshes.Cube, kit.Plinth, new Vector3(0f, 0.05f, 0f), new Vector3(3.2f, 0.1f, 2.1f));
        stand.Child("Caption").At(0f, 0.66f, -0.85f).With<TextMesh3D>(t =>
        {
            t.Text = caption;
            t.Size = 0.26f;
            t.Color = Color.White;
        });
        if (note != null)
        {
            stand.Child("Note").At(0f, 0.42f, -1.15f).With<TextMesh3D>(t =>
            {
                t.Text = note;
                t.Size = 0.17f;
                t.Color = new Color(0.95f, 0.93f, 0.8f);
            });
        }
        return stand;
    }

    /// <summary>
    /// Scales the object evenly by one size. A prop with uneven proportions sets LocalScale
    /// afterwards, which replaces the size given here. Colliders and children added to the result
    /// are scaled with it.
    /// </summary>
    private static SceneObject Thing(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, float size) =>
        parent.Child(name).At(at).Scaled(size).Shape(mesh, material);

    /// <summary>
    /// Adds a new AudioSource on each call, so one object can carry several, as "Voices" does with
    /// three. With playOnStart left false the source stays silent until something calls Play on it.
    /// </summary>
    private static AudioSource Sound(SceneObject owner, string clip, bool playOnStart = false, bool loop = false, float volume = 0.7f) =>
        owner.AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioLibrary.Shared.Get(clip);
            s.PlayOnAwake = playOnStart;
            s.Loop = loop;
            s.Volume = volume;
        });

    /// <summary>
    /// About rate times lifetime particles are alive at once. The lifetime is 1 s, so the default
    /// rate gives 30 and the fastest jet 40, both under the cap of 64; a rate above 64 would run
    /// into the cap. Speeds vary from 60% of the given value up to it, so 3 gives 1.8 to 3.
    /// </summary>
    private static ParticleSystem Sparks(SceneObject owner, Color colour, float rate = 30f, float speed = 2f) =>
        owner.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = rate;
            p.StartLifetime = 1f;
            p.StartSpeed = MinMaxFloat.Between(speed * 0.6f, speed);
            p.StartSize = 0.12f;
            p.GravityModifier = 0.3f;
            p.StartColor = colour;
            p.MaxParticles = 64;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 15f;
        });

    /// <summary>
    /// Shares a 1000 unit row evenly between count buttons, centred on the overlay, with 20 units
    /// between neighbours. For count 2 the width is 500, so index 0 sits at (0 - 0.5) * 500 = -250
    /// and index 1 at 250, each 480 wide. Count must be the real number of buttons on the page and
    /// index must run from 0, or they overlap or sit off centre.
    /// </summary>
    private static void PageButton(SceneObject overlay, string name, string caption, int index, int count, Action onClick)
    {
        var width = 1000f / count;
        UiKit.Button(overlay, name, UiKit.Bottom, new Vector2((index - (count - 1) / 2f) * width, 0f), new Vector2(width - 20f, 130f), UiTheme.Info, caption, UIIcon.None, onClick, fontSize: UiTheme.KeySize);
    }

    // ---- 1: sound --------------------------------------------------------------------------

    private static Action SoundPage(Kit kit, SceneObject page, SceneObject overlay) => () =>
    {
        var speaker = Exhibit(kit, page, 0, "MxSoundPlayer", "+ MxSoundManager, MxEventTrigger,\nMxAudioSourceSetter: this scene's sound");
        Thing(speaker, "Speaker", Meshes.Cube, kit.Dark, new Vector3(0f, 0.6f, 0.2f), 0.9f);

        var people = Exhibit(kit, page, 1, "MxAudioSourcesManager", "HURT plays its hurt source");
        var rig = HumanoidRig.Build(kit.World, "Listener", new HumanoidLook { Shirt = new Color(0.3f, 0.6f, 0.9f) }, people.Transform);
        // The height of 0.1 stands the feet on top of the plinth, and the half turn below points
        // the figure back at the camera.
        rig.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.2f);
        rig.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        // Small enough not to hide the captions of the row behind.
        rig.Transform.LocalScale = new Vector3(0.6f);
        var voices = rig.Child("Voices");
        // The three sources are added to the same "Voices" object while the manager is being set
        // up, so each field points at its own source. The HURT button later reaches the first one
        // through the manager rather than directly.
        var sources = voices.AddComponent<MxAudioSourcesManager>(m =>
        {
            m.hurtAudioSource = Sound(voices, ClipNames.Hit);
            m.footStepsAudioSource = Sound(voices, ClipNames.Whoosh);
            m.deathAudioSource = Sound(voices, ClipNames.FailSting);
        });

        // Both changers put the one menu tune back on from the start, each on its own manager;
        // whichever plays, the other manager's tune is held, so only one is ever heard.
        var mxBox = Exhibit(kit, page, 2, "MxChangeMusic", "the tune starts again\nas this page opens");
        var mxJukebox = Thing(mxBox, "Jukebox", Meshes.UnitCylinder, kit.Blue, new Vector3(0f, 0.5f, 0.2f), 0.7f);
        mxJukebox.AddComponent<MxChangeMusic>(m => m.music = AudioLibrary.Shared.Get(ClipNames.MenuMusic));
        // This trigger keeps the plain manager quiet at both ends: opening the page holds its tune
        // so that the Mx one is heard alone, and closing the page holds it again, so a tune
        // started with PLAIN TUNE does not play on over other pages.
        mxJukebox.AddComponent<MxEventTrigger>(t =>
        {
            t.onEnableEvents.Add(PausePlainMusic);
            t.onDisableEvents.Add(PausePlainMusic);
        });

        var plainBox = Exhibit(kit, page, 3, "ChangeMusic", "PLAIN TUNE hands the tune\nto the plain manager");
        // Starts inactive so that the page opens on the Mx tune. The PLAIN TUNE button enables it,
        // which sets off both ChangeMusic, told to act on Enable, and the trigger that pauses the
        // Mx manager.
        var plainJukebox = Thing(plainBox, "Jukebox", Meshes.UnitCylinder, kit.Green, new Vector3(0f, 0.5f, 0.2f), 0.7f).Inactive();
        plainJukebox.AddComponent<ChangeMusic>(c =>
        {
            c.music = AudioLibrary.Shared.Get(ClipNames.MenuMusic);
            c.initiateMethod = InitiateMethod.Enable;
        });
        plainJukebox.AddComponent<MxEventTrigger>(t => t.onEnableEvents.Add(PauseMxMusic));

        var bellBox = Exhibit(kit, page, 4, "DisableSound", "RING shows the bell,\nhidden again 0.8 s later");
        var bell = Thing(bellBox, "Bell", Meshes.UnitSphere, kit.Gold, new Vector3(0f, 0.7f, 0.2f), 0.6f);
        Sound(bell, ClipNames.Coin, playOnStart: true);
        bell.AddComponent<DisableSound>(d => d.time = 0.8f);

        // The volumes: the music slider refreshes on every enable and disable, the sound slider
        // when enabled, and the panel stores what either is set to.
        var card = UiKit.Element(overlay, "Volumes", UiKit.Top, new Vector2(0f, 0f), new Vector2(1000f, 330f));
        card.Paint(UiTheme.Cream.WithAlpha(0.92f), ImageShape.RoundedRectangle, 30f);
        var panel = card.AddComponent<MxSettingsPanel>();
        UiKit.Label(card, "Caption", "MxSettingsPanel", UiTheme.CaptionSize, UiTheme.Ink, UiKit.Top, new Vector2(0f, -10f), new Vector2(900f, 60f));
        // The panel's field is filled before the refreshing component is added to the slider, so
        // if that refresh moves the slider and its listener calls the panel, the panel already has
        // its slider. The sound row below follows the same order.
        panel.musicSlider = Slider(card, "Music: MxAudioSlider", new Vector2(0f, -120f), panel.SetMusicVolume);
        panel.musicSlider.SceneObject.AddComponent<MxAudioSlider>(a => a.sliderType = AudioSourceType.MusicSource);
        panel.soundSlider = Slider(card, "Sound: AudioSlider", new Vector2(0f, -235f), panel.SetSoundVolume);
        panel.soundSlider.SceneObject.AddComponent<AudioSlider>(a =>
        {
            a.sliderType = AudioSourceType.SoundSource;
            a.initiateMethod = InitiateMethod.Enable;
        });

        // Does nothing when the manager has no hurt source to give.
        PageButton(overlay, "HurtButton", "HURT", 0, 3, () => sources.HurtAudioSource?.Play());
        PageButton(overlay, "PlainTuneButton", "PLAIN TUNE", 1, 3, () =>
        {
            // The jukebox stays active after the first press, and switching on an active object
            // enables nothing. Turning it off first makes each press a fresh enable, which
            // restarts the tune.
            plainJukebox.SetActive(false);
            plainJukebox.SetActive(true);
        });
        PageButton(overlay, "RingButton", "RING", 2, 3, () =>
        {
            // The same off-and-on step as for the jukebox. It matters when RING is pressed again
            // within the 0.8 s while the bell still shows: without it the second press would
            // neither ring nor start a new countdown.
            bell.SetActive(false);
            bell.SetActive(true);
        });
    };

    /// <summary>
    /// Looks the manager up at the time of the call, not when the page is built, and does nothing
    /// if there is none. PauseMxMusic works the same way for the other manager.
    /// </summary>
    private static void PausePlainMusic() => SoundManager.Instance?.PauseMusic();

    private static void PauseMxMusic() => MxSoundManager.Instance?.PauseMusic();

    /// <summary>
    /// Builds a row with the caption on the left and the volume slider on the right. The caption is
    /// also the row's object name.
    /// </summary>
    private static Slider Slider(SceneObject card, string caption, Vector2 position, Action store)
    {
        var row = UiKit.Element(card, caption, UiKit.Top, position, new Vector2(940f, 100f));
        UiKit.Label(row, "Label", caption, UiTheme.CaptionSize, UiTheme.Ink, UiKit.Left, new Vector2(10f, 0f), new Vector2(400f, 90f), TextAlignment.MiddleLeft);
        var track = UiKit.Element(row, "Track", UiKit.Right, new Vector2(-10f, 0f), new Vector2(500f, 90f));
        // With the pivot on the track's right edge, the offset of -10 is measured from that edge,
        // so the 500 wide track covers 430 to 930 of the 940 wide row. With a centred pivot half
        // of it would stick out of the card.
        UIRect.Of(track).Pivot = new Vector2(1f, 0.5f);
        var slider = UiKit.VolumeSlider(track, 22f, 80f, 10f);
        // The listener drops the new value, and store takes no argument. The panel therefore has
        // to be given the slider itself, which SoundPage does by assigning the returned slider to
        // the panel's field.
        slider.OnValueChanged.AddListener(_ => store());
        return slider;
    }

    // ---- 2: combat effects -----------------------------------------------------------------

    private static Action CombatPage(Kit kit, SceneObject page, SceneObject overlay) => () =>
    {
        var bulletBox = Exhibit(kit, page, 0, "BulletParticles", "the sparks a bullet\ncolour carries");
        var bullet = Thing(bulletBox, "Bullet", Meshes.UnitCapsule, kit.Gold, new Vector3(0f, 0.6f, 0.2f), 0.35f);
        bullet.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var trail = bulletBox.Child("Sparks").At(0.4f, 0.6f, 0.2f).Turned(0f, 90f, 0f);
        bulletBox.AddComponent<BulletParticles>(b => b.bulletParticles = [Sparks(trail, new Color(1f, 0.6f, 0.2f))]);

        var contactBox = Exhibit(kit, page, 1, "RagdollContactHandler", "the ball landing on the\ndummy stops its agent");
        // The tag, the collider and the agent are all on the dummy, while the handler is on the
        // ball, so the effect depends on the two touching. The dummy object is unscaled and only
        // its body part is sized, so the collider has to state the 0.7 itself.
        var dummy = contactBox.Child("Dummy").At(0f, 0.45f, 0.2f).Tagged(Tags.Ragdoll);
        dummy.Part("Body", Meshes.Cube, kit.Red, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f));
        dummy.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.7f, 0.7f, 0.7f));
        dummy.AddComponent<NavAgent>(a => a.Enabled = true);
        // Dropped from y 3 on to a dummy whose top is at 0.45 + 0.35 = 0.8. The collider radius of
        // 0.5 is in the ball's own space, so at scale 0.4 it comes to 0.2, matching the visible
        // sphere.
        var ball = Thing(contactBox, "Ball", Meshes.UnitSphere, kit.Blue, new Vector3(0f, 3f, 0.2f), 0.4f);
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        ball.AddComponent<PhysicsBody>(b => b.Mass = 1f);
        ball.AddComponent<RagdollContactHandler>();

        var jumpBox = Exhibit(kit, page, 2, "AddForceDirection", "a push up each time\nthe page opens");
        var jumper = Thing(jumpBox, "Jumper", Meshes.UnitSphere, kit.Green, new Vector3(0f, 0.4f, 0.2f), 0.5f);
        jumper.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        jumper.AddComponent<PhysicsBody>(b => b.Mass = 0.25f);
        jumper.AddComponent<AddForceDirection>();

        var aimBox = Exhibit(kit, page, 3, "ParticleSystemEditor", "the jet takes\nthe marker's angle");
        var marker = aimBox.Child("Marker").At(0.9f, 0.6f, 0.2f).Turned(0f, 0f, -40f);
        marker.Part("Arrow", Meshes.Cube, kit.Dark, new Vector3(0f, 0.3f, 0f), new Vector3(0.08f, 0.6f, 0.08f));
        var jet = aimBox.Child("Jet").At(-0.4f, 0.3f, 0.2f).Turned(-90f, 0f, 0f);
        var editor = jet.AddComponent<ParticleSystemEditor>(e => e.particle = Sparks(jet, new Color(0.4f, 0.8f, 1f), 40f, 3f));
        // Added after the editor because the callback uses it. The marker's angle is handed over
        // on each enable, so a marker turned while the page is closed is picked up at the next
        // opening.
        jet.AddComponent<MxEventTrigger>(t => t.onEnableEvents.Add(() => editor.DirectIt(marker.Transform)));

        var doomedBox = Exhibit(kit, page, 4, "AutoDestroy", "the crate goes 4 s\nafter the first look");
        var crate = Thing(doomedBox, "Crate", Meshes.Cube, kit.Gold, new Vector3(0f, 0.45f, 0.2f), 0.7f);
        var destroy = crate.AddComponent<AutoDestroy>();
        // Hooked to the start event, which comes once, and not to the enable event, so reopening
        // the page does not ask for a second destruction. Once the crate is gone it stays gone
        // until the scene is built again.
        crate.AddComponent<MxEventTrigger>(t => t.onStartEvents.Add(() => destroy.DestroyMe(4f)));

        var fxBox = Exhibit(kit, page, 5, "CameraFX", "CONFETTI, and SHAKE\nas a hit does");
        // Silent until CONFETTI is pressed: it does not play on awake and has a rate of 0, so all
        // its particles come from the single burst of 50, which fits under the cap of 64.
        var confetti = fxBox.Child("Confetti").At(0f, 0.3f, 0.2f).Add<ParticleSystem>(p =>
        {
            p.Duration = 1.5f;
            p.Looping = false;
            p.PlayOnAwake = false;
            p.StartLifetime = 1.6f;
            p.StartSpeed = 4f;
            p.StartSize = 0.1f;
            p.GravityModifier = 0.5f;
            p.StartColor = MinMaxColor.Between(new Color(1f, 0.3f, 0.35f), new Color(0.3f, 0.75f, 1f));
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 50)];
            p.MaxParticles = 64;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 30f;
        });
        var cameraFx = kit.World.Find("Main Camera")!.GetComponent<CameraFX>()!;
        // The camera belongs to the whole scene but the confetti to this page. The buttons that
        // use it are on this page's overlay, so they can only be pressed while the confetti's page
        // is open.
        cameraFx.confettiFX = confetti;

        var clockBox = Exhibit(kit, page, 6, "UnscaledTimeParticle", "STOP TIME: the left\njet keeps going");
        var keeps = clockBox.Child("Keeps Going").At(-0.7f, 0.2f, 0.2f).Turned(-90f, 0f, 0f);
        Sparks(keeps, new Color(1f, 0.9f, 0.3f), 30f, 3f);
        keeps.AddComponent<UnscaledTimeParticle>();
        var stops = clockBox.Child("Stops").At(0.7f, 0.2f, 0.2f).Turned(-90f, 0f, 0f);
        Sparks(stops, new Color(0.7f, 0.7f, 0.75f), 30f, 3f);

        PageButton(overlay, "ConfettiButton", "CONFETTI", 0, 3, cameraFx.PlayConfettiFX);
        PageButton(overlay, "ShakeButton", "SHAKE", 1, 3, () => cameraFx.Shake(strong: true));
        // Changes the clock of the whole world, not just this exhibit, so other effects on the
        // page that run on scaled time stop too. Any scale above 0 counts as running: 0.5 would go
        // to 0, and the next press to 1. The two jets differ only by colour and by the
        // UnscaledTimeParticle on the left one.
        PageButton(overlay, "TimeButton", "STOP TIME", 2, 3, () => kit.World.Time.TimeScale = kit.World.Time.TimeScale > 0f ? 0f : 1f);
        // Leaving the page starts the clock again.
        overlay.AddComponent<MxEventTrigger>(t => t.onDisableEvents.Add(() => kit.World.Time.TimeScale = 1f));
    };

    // ---- 3: the behaviour kit --------------------------------------------------------------

    private static Action KitPage(Kit kit, SceneObject page, SceneObject overlay) => () =>
    {
        var lampBox = Exhibit(kit, page, 0, "EnableDisableObjects", "lit the lamp when it first ran");
        var lamp = Thing(lampBox, "Lamp", Meshes.UnitSphere, kit.Gold, new Vector3(0f, 0.6f, 0.2f), 0.6f).Inactive();
        // The component sits on the stand because the lamp starts inactive, and components on an
        // inactive object do not run. The same split is used wherever a hidden prop is to be shown
        // by something else.
        lampBox.AddComponent<EnableDisableObjects>(e =>
        {
            e.associatedObjects = [lamp];
            e.objectStatusCurrent = EnableDisableObjects.ObjectStatus.Enable;
        });

        var swapBox = Exhibit(kit, page, 1, "EnableObjectWhenDisabled", "red hides at 2 s,\ngreen shows");
        var green = Thing(swapBox, "Green", Meshes.Cube, kit.Green, new Vector3(0.5f, 0.4f, 0.2f), 0.6f).Inactive();
        var red = Thing(swapBox, "Red", Meshes.Cube, kit.Red, new Vector3(-0.5f, 0.4f, 0.2f), 0.6f);
        // A chain of two parts on the red cube: Time_to_hide switches the cube off after 2 s, and
        // that disabling is what brings up the green one. Both must be on the same object for the
        // first to set off the second.
        red.AddComponent<EnableObjectWhenDisabled>(e => e.obj = green);
        red.AddComponent<Time_to_hide>(t => t.time = 2f);

        var goneBox = Exhibit(kit, page, 2, "DestroyWhenDisabled", "blue hides at 2 s,\ngold goes 1 s later");
        var gold = Thing(goneBox, "Gold", Meshes.UnitSphere, kit.Gold, new Vector3(0.5f, 0.4f, 0.2f), 0.6f);
        var blue = Thing(goneBox, "Blue", Meshes.Cube, kit.Blue, new Vector3(-0.5f, 0.4f, 0.2f), 0.6f);
        // The delay counts from the moment blue is disabled, so gold goes at 2 + 1 = 3 s after the
        // page opens. Changing either time means rewording the note.
        blue.AddComponent<DestroyWhenDisabled>(d =>
        {
            d.mainObj = gold;
            d.time = 1f;
        });
        blue.AddComponent<Time_to_hide>(t => t.time = 2f);

        var gateBox = Exhibit(kit, page, 3, "DisableColliderAfterTime", "trigger off at 2 s,\ngone at 4 s");
        var gate = Thing(gateBox, "Gate", Meshes.Cube, kit.Dark, new Vector3(0f, 0.5f, 0.2f), 0.8f);
        gate.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        // Only the 2 s is set here. The 4 s in the note is not passed in, so check the component
        // before changing the time or the note.
        gate.AddComponent<DisableColliderAfterTime>(d => d.disableTime = 2f);

        var freezeBox = Exhibit(kit, page, 4, "DisableEnbleTimer", "the clip stops at 2 s,\nthe sign shows");
        var walker = HumanoidRig.Build(kit.World, "Walker", new HumanoidLook { Shirt = new Color(0.9f, 0.5f, 0.2f) }, freezeBox.Transform);
        walker.Transform.LocalPosition = new Vector3(-0.5f, 0.1f, 0.2f);
        walker.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        walker.Transform.LocalScale = new Vector3(0.6f);
        var walk = new AnimationController("Walker");
        // A controller with one layer and one state, so the walker has a single clip to play and
        // it is plain to see when it stops. The Animator is expected on the object that
        // HumanoidRig.Build returns.
        walk.AddLayer("Base").AddState("ShootPistol", Characters.HumanoidClips.Get("ShootPistol"));
        walker.GetComponent<Animator>()!.Controller = walk;
        var sign = Thing(freezeBox, "Stopped Sign", Meshes.Cube, kit.Red, new Vector3(0.7f, 0.5f, 0.2f), 0.4f).Inactive();
        walker.AddComponent<DisableEnbleTimer>(d =>
        {
            d.time = 2f;
            d.haveObject = true;
            d.obj = sign;
        });

        var spinBox = Exhibit(kit, page, 5, "Rotator_", "turns a little every frame");
        var disc = spinBox.Child("Disc").At(0f, 0.7f, 0.2f).Turned(-20f, 0f, 0f);
        disc.Part("Blade", Meshes.Cube, kit.Blue, Vector3.Zero, new Vector3(1f, 0.15f, 0.1f));
        disc.Part("Blade 2", Meshes.Cube, kit.Red, Vector3.Zero, new Vector3(0.15f, 1f, 0.1f));
        disc.AddComponent<Rotator_>(r => r.speed = 2f);

        var rowBox = Exhibit(kit, page, 6, "ComponentsStr", "a ComponentEnabler\nrow starts the fan");
        var fan = rowBox.Child("Fan").At(0f, 0.7f, 0.2f).Turned(-20f, 0f, 0f);
        fan.Part("Blade", Meshes.Cube, kit.Green, Vector3.Zero, new Vector3(1f, 0.12f, 0.1f));
        var fanSpin = fan.AddComponent<Rotator_>(r => r.speed = 4f);
        // Switched off by hand so the fan stands still until the ComponentEnabler row turns it on
        // at start. Without this it would spin from the outset and the exhibit would show nothing.
        fanSpin.Enabled = false;
        rowBox.AddComponent<ComponentEnabler>(c =>
        {
            c.initiateMethod = InitiateMethod.Start;
            c.objects = [new ComponentsStr { name = "Fan spin", obj = fan, component = fanSpin }];
        });

        var tintBox = Exhibit(kit, page, 7, "LeanColorChange", "red to blue over 2 s\nas the page opens");
        var tinted = tintBox.Child("Tinted").At(0f, 0.7f, 0.2f);
        tinted.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = "Star";
            r.Billboard = true;
            r.Size = new Vector2(1f, 1f);
        });
        // Runs on each enable and sets the starting colour first, so a reopened page goes from red
        // to blue again instead of starting at the blue the last run ended on.
        tinted.AddComponent<LeanColorChange>(l =>
        {
            l.setInitialColor = true;
            l.initialColor = new Color(0.88f, 0.2f, 0.18f);
            l.toColor = new Color(0.2f, 0.45f, 0.9f);
            l.colorChangeTime = 2f;
            l.preAction = LeanColorChange.PreActions.RunOnEnable;
        });
        // This page has no screen controls; the parameter is there only to fit the signature the
        // builders array needs.
        _ = overlay;
    };

    // ---- 4: menu pieces --------------------------------------------------------------------

    private static Action MenuPage(Kit kit, SceneObject page, SceneObject overlay) => () =>
    {
        var avatarBox = Exhibit(kit, page, 0, "AvatarAssigner", "the tick shows once\nthe avatar is on");
        var model = HumanoidRig.Build(kit.World, "Model", new HumanoidLook { Shirt = new Color(0.6f, 0.3f, 0.75f) }, avatarBox.Transform);
        model.Transform.LocalPosition = new Vector3(-0.5f, 0.1f, 0.2f);
        model.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        model.Transform.LocalScale = new Vector3(0.6f);
        var modelAnimator = model.GetComponent<Animator>()!;
        // The avatar must be read before the next line clears it. Clearing it gives AvatarAssigner
        // something to do at start: it puts this same avatar back and then shows the tick.
        var avatar = modelAnimator.Avatar;
        modelAnimator.Avatar = null;
        var tick = Thing(avatarBox, "Tick", Meshes.UnitSphere, kit.Green, new Vector3(0.7f, 0.5f, 0.2f), 0.4f).Inactive();
        model.AddComponent<AvatarAssigner>(a =>
        {
            a.avatarToAssign = avatar;
            a.animatorToAssignAvatar = modelAnimator;
            a.assignOn = InitiateMethod.Start;
            a.enableObjectsAfterAssignment = true;
            a.objectsToEnable = [tick];
        });

        var platformBox = Exhibit(kit, page, 1, "PlatformObjectDisabler", "the iOS badge\nhides on Android");
        Thing(platformBox, "Android Badge", Meshes.Cube, kit.Green, new Vector3(-0.5f, 0.45f, 0.2f), 0.6f);
        var iosBadge = Thing(platformBox, "iOS Badge", Meshes.Cube, kit.Dark, new Vector3(0.5f, 0.45f, 0.2f), 0.6f);
        // Only this badge carries the component, so the green one stays on every platform, and on
        // anything but Android both are seen.
        iosBadge.AddComponent<PlatformObjectDisabler>(p => p.disableOnPlatform = PlatformType.Android);

        // A loading bar that reloads this scene through the loading screen when asked.
        var loadingCard = UiKit.Element(overlay, "Loading", UiKit.Top, new Vector2(0f, 0f), new Vector2(1000f, 160f));
        loadingCard.Paint(UiTheme.Cream.WithAlpha(0.92f), ImageShape.RoundedRectangle, 30f);
        UiKit.Label(loadingCard, "Caption", "Loading: RELOAD fills the bar", UiTheme.CaptionSize, UiTheme.Ink, UiKit.Top, new Vector2(0f, -5f), new Vector2(900f, 60f));
        var barBack = UiKit.Element(loadingCard, "Bar", UiKit.Bottom, new Vector2(0f, 25f), new Vector2(900f, 50f));
        barBack.Paint(UiTheme.Muted, ImageShape.RoundedRectangle, 20f);
        var barFill = UiKit.Fill(barBack, "Fill").Paint(UiTheme.DeepGreen, ImageShape.RoundedRectangle, 20f);
        // FillAmount only affects an image of the Filled type, so the type is set first; an amount
        // of 0 then leaves the bar empty until loading begins.
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.FillAmount = 0f;
        // Loading is kept on an inactive child, apart from the card, so the card and its empty bar
        // can be seen without a load starting. RELOAD activates the child, and the scene named is
        // this one, so Build runs again and brings back props that were destroyed.
        var loader = loadingCard.Child("Loader").Inactive();
        loader.AddComponent<Loading>(l =>
        {
            l.loadingImage = barFill;
            l.sceneName = SceneName;
            l.delay = 0.5f;
        });

        // The three cards are stacked by hand with gaps of 30: Loading ends at 160, this one runs
        // from 190 to 410, and the banner from 440 to 570. A change of height has to be carried
        // down to the cards below.
        var buttonCard = UiKit.Element(overlay, "ButtonText", UiKit.Top, new Vector2(0f, -190f), new Vector2(1000f, 220f));
        buttonCard.Paint(UiTheme.Cream.WithAlpha(0.92f), ImageShape.RoundedRectangle, 30f);
        UiKit.Label(buttonCard, "Caption", "ButtonText greys a locked button's words", UiTheme.CaptionSize, UiTheme.Ink, UiKit.Top, new Vector2(0f, -5f), new Vector2(900f, 60f));
        var buy = UiKit.Button(buttonCard, "BuyButton", UiKit.Bottom, new Vector2(0f, 15f), new Vector2(500f, 130f), UiTheme.Go, "BUY", UIIcon.Cart, null, fontSize: UiTheme.KeySize);
        // Each label under the button gets its own ButtonText pointing at the same button, so all
        // its words follow the lock. The button has no click action; LOCK / UNLOCK flips its
        // Interactable flag from outside.
        foreach (var label in buy.SceneObject.GetComponentsInChildren<TextLabel>())
        {
            label.SceneObject.AddComponent<ButtonText>(b => b.associatedButton = buy);
        }

        // The banner fades out a moment after the page opens.
        var banner = UiKit.Element(overlay, "FadeUIImage", UiKit.Top, new Vector2(0f, -440f), new Vector2(1000f, 130f));
        var bannerImage = banner.Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 30f);
        UiKit.Label(banner, "Caption", "FadeUIImage fades this out", UiTheme.CaptionSize, UiTheme.Ink, UiKit.Centre, Vector2.Zero, new Vector2(900f, 100f));
        banner.AddComponent<FadeUIImage>(f =>
        {
            f.initiateMethod = InitiateMethod.Enable;
            f.fadeSpeed = 1.5f;
            f.delay = 1f;
        });
        _ = bannerImage;

        PageButton(overlay, "ReloadButton", "RELOAD", 0, 2, () => loader.SetActive(true));
        PageButton(overlay, "LockButton", "LOCK / UNLOCK", 1, 2, () => buy.Interactable = !buy.Interactable);
    };

    // ---- 5: the older grass props ----------------------------------------------------------

    private static Action GrassPage(Kit kit, SceneObject page, SceneObject overlay) => () =>
    {
        var endBox = Exhibit(kit, page, 0, "GameCompleteManager", "the sign of the\nstored field status");
        // Both signs and both sound holders start inactive, so the manager can show just the pair
        // that fits the stored status. The sources play on start, so activating a holder is enough
        // to sound its sting.
        var won = Thing(endBox, "Complete Sign", Meshes.Cube, kit.Green, new Vector3(-0.5f, 0.45f, 0.2f), 0.6f).Inactive();
        var lost = Thing(endBox, "Failed Sign", Meshes.Cube, kit.Red, new Vector3(0.5f, 0.45f, 0.2f), 0.6f).Inactive();
        var wonSound = endBox.Child("Complete Sound").Inactive();
        Sound(wonSound, ClipNames.WinSting, playOnStart: true);
        var lostSound = endBox.Child("Failed Sound").Inactive();
        Sound(lostSound, ClipNames.FailSting, playOnStart: true);
        endBox.AddComponent<GameCompleteManager>(g =>
        {
            g.levelCompleteCanvas = won;
            g.levelCompleteAudio = wonSound;
            g.levelFailedCanvas = lost;
            g.levelFailedAudio = lostSound;
        });

        var rustleBox = Exhibit(kit, page, 1, "RustlingGrassManager", "the rustle stops\nwhen the page closes");
        var mower = Thing(rustleBox, "Mower", Meshes.Cube, kit.Red, new Vector3(0f, 0.35f, 0.2f), 0.5f);
        var rustle = mower.Child("Rustle");
        Sound(rustle, ClipNames.CuttingRustle, playOnStart: true, loop: true, volume: 0.25f);
        mower.AddComponent<RustlingGrassManager>(r => r.rustlingAudio = rustle);
        // The rustle object is switched off when the page closes and would stay off, as its own
        // flag is not restored by reopening. This trigger on the mower, its parent, turns it back
        // on with each opening.
        mower.AddComponent<MxEventTrigger>(t => t.onEnableEvents.Add(() => rustle.SetActive(true)));

        var scrollBox = Exhibit(kit, page, 2, "TextureOffset", "the stripes scroll");
        var stripes = new Material("Scrolling Stripes", new Color(0.95f, 0.95f, 0.92f));
        stripes.SetTexture(ShaderProperties.MainTexture, "stripes");
        stripes.SetTextureScale(ShaderProperties.MainTexture, new Vector2(6f, 1f));
        stripes.SetColor(ShaderProperties.StripeColor, new Color(0.15f, 0.45f, 0.2f));
        var banner = Thing(scrollBox, "Banner", Meshes.Cube, stripes, new Vector3(0f, 0.6f, 0.2f), 1f);
        banner.Transform.LocalScale = new Vector3(2.6f, 0.8f, 0.1f);
        banner.AddComponent<TextureOffset>(t =>
        {
            t.isX = true;
            t.speed = 0.5f;
        });

        var waveBox = Exhibit(kit, page, 3, "MotionDetect", "the pond waves while\nthe paddle turns");
        // The pond and MotionDetect meet only in this material: the component is on the paddle and
        // writes to the water it is given. It must be the very object the pond is drawn with, or
        // the paddle's motion would not reach the surface.
        var water = new Material("Pond", new Color(0.25f, 0.55f, 0.8f));
        waveBox.Child("Pond").At(-0.5f, 0.12f, 0.2f).Shape(Meshes.Plane(1.6f, 1.4f, 16), water);
        var paddle = waveBox.Child("Paddle").At(0.9f, 0.6f, 0.2f);
        paddle.Part("Blade", Meshes.Cube, kit.Dark, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.1f));
        paddle.AddComponent<Rotator_>(r => r.speed = 3f);
        paddle.AddComponent<MotionDetect>(m =>
        {
            m.targetMat = water;
            m.sensitivity = 2f;
            m.maxAmplitude = 0.12f;
        });

        var trailBox = Exhibit(kit, page, 4, "PickColorFromTrailRenderer", "the sparks take\nthe trail's colour");
        var arm = trailBox.Child("Arm").At(0f, 0.7f, 0.2f).Turned(-70f, 0f, 0f);
        arm.AddComponent<Rotator_>(r => r.speed = 5f);
        // Set 0.6 from the arm's centre so the spinning arm carries it round; a trail is only
        // drawn by something that moves, and a tip at the centre would leave none.
        var tip = arm.Child("Tip").At(0.6f, 0f, 0f);
        tip.AddComponent<TrailRenderer>(t =>
        {
            t.TrailTime = 0.6f;
            t.StartWidth = 0.12f;
            t.Gradient = ColorGradient.Constant(new Color(0.95f, 0.3f, 0.7f));
        });
        // The sparks start white, so the pink they take on can only have come from the trail. They
        // sit on the same object as the component that recolours them, which is given the trail
        // but no particle system.
        var picked = Sparks(tip, Color.White, 20f, 0.6f);
        tip.AddComponent<PickColorFromTrailRenderer>(p =>
        {
            p.trailRenderer = tip.GetComponent<TrailRenderer>();
            p.disableTrails = true;
        });
        _ = picked;

        var placeBox = Exhibit(kit, page, 5, "Placement", "PLACE moves the cone to\nits mark, puts both away");
        var mark = Thing(placeBox, "Mark", Meshes.UnitCylinder, kit.Gold, new Vector3(0.8f, 0.12f, 0.2f), 0.5f);
        // Replaces the even 0.5 scale with a flat disc, so the mark reads as a spot on the plinth
        // for the cone to be placed on.
        mark.Transform.LocalScale = new Vector3(0.5f, 0.02f, 0.5f);
        var cone = placeBox.Child("Cone").At(-0.8f, 0.1f, 0.2f).Shape(Meshes.Cone(0.25f, 0.7f, 16), kit.Red);
        var placement = cone.AddComponent<Placement>(p => p.placementObject = mark);

        var levelsBox = Exhibit(kit, page, 6, "MyGameManager", "lights the stored\nlevel's tiles");
        var tiles = new List<SceneObject>(MyGameManager.RequiredEntries);
        var spots = new List<SceneObject>(MyGameManager.RequiredEntries);
        for (var i = 0; i < MyGameManager.RequiredEntries; i++)
        {
            // Lays the tiles in rows of eight, each row 0.4 nearer the camera. Tile 10 has 10 % 8
            // = 2 and 10 / 8 = 1, so it lies at x -1.2 + 0.68 = -0.52 and z 0.45 - 0.4 = 0.05. Its
            // start spot is 0.3 above it and must keep the same index in the other list.
            var at = new Vector3(-1.2f + i % 8 * 0.34f, 0.15f, 0.45f - i / 8 * 0.4f);
            tiles.Add(Thing(levelsBox, "Tile " + i, Meshes.Cube, kit.Green, at, 0.28f).Inactive());
            spots.Add(levelsBox.Child("Start " + i).At(at + new Vector3(0f, 0.3f, 0f)));
        }
        var player = Thing(levelsBox, "Player", Meshes.UnitSphere, kit.Blue, new Vector3(0f, 0.45f, 0.2f), 0.2f);
        levelsBox.AddComponent<MyGameManager>(m =>
        {
            m.player = player;
            // The levels, terrains and terrain grounds are one and the same list, so whichever of
            // them the manager lights for a level, the same tile shows. A change made to the list
            // through one field is seen through all three.
            m.levels = tiles;
            m.locations = spots;
            m.terrains = tiles;
            m.terrainGrounds = tiles;
        });

        PageButton(overlay, "PlaceButton", "PLACE", 0, 1, placement.Place);
    };
}
