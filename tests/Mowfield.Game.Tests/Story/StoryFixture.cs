using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Story;

/// <summary>A story level being played, as the bot needs it: the level, its player and enemies, and a shoot control to press.</summary>
internal interface IStoryPlay
{
    World World { get; }
    HeadlessHost Host { get; }
    MorvixGameplayScene.Handles Scene { get; }
    PlayerCoverController Player { get; }
    ShootControl Shoot { get; }
    float GameTime { get; }
    IEnumerable<EnemyCoverController> LivingEnemies();
    void PressShoot();
    void ReleaseShoot();
}

/// <summary>The real story scene in a fresh world, with the run's settings and sound objects, as after the splash.</summary>
internal sealed class StoryGame : IDisposable, IStoryPlay
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public MemoryPreferenceStore Store { get; } = new();

    public StoryGame(int level = 1, bool tutorialDone = true, int seed = 5, LevelCompletionType completion = LevelCompletionType.InScene, IReadOnlyDictionary<string, int>? stored = null, int width = 1080, int height = 1920)
    {
        World = new World(seed, Store);
        World.Scenes.SceneLoaded += s =>
        {
            if (s.Name == MorvixGameplayScene.Name)
            {
                LevelLoads++;
            }
        };
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World);
        Input = World.GetSystem<InputSystem>();
        Input.SetScreenSize(width, height);
        World.GetSystem<EventSystem>();
        World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        var settings = World.CreateObject("GameSettings").AddComponent<GameSettings>(g => g.levelCompletionType = completion);
        World.DontDestroyOnLoad(settings.SceneObject);
        var sound = World.CreateObject("SoundManager");
        var coin = sound.AddComponent<Engine.Audio.AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = Engine.Audio.AudioLibrary.Shared.Get(ClipNames.Coin);
        });
        sound.AddComponent<SoundManager>(s => s.coinSound = coin);
        World.DontDestroyOnLoad(sound);
        Host.Step();
        GameSettings.SelectedLevelId = level;
        if (tutorialDone)
        {
            Store.SetInt(LevelManager.TutorialKey, 1);
        }
        foreach (var (key, value) in stored ?? new Dictionary<string, int>())
        {
            Store.SetInt(key, value);
        }
        World.Scenes.LoadScene(MorvixGameplayScene.Name);
        LoadedAt = (float)World.Time.Time;
        Host.Step();
    }

    public InputSystem Input { get; }

    /// <summary>The story level is a framework scene: its coins ring through the Mx manager it made.</summary>
    public Engine.Audio.AudioSource? CoinSound => GameState.Of(World).Get<MxSoundManager>()?.coinSound;

    /// <summary>A finger on the shoot control, through the interface like a player's.</summary>
    public void PressShoot()
    {
        var centre = UIRect.Of(Shoot.SceneObject).ScreenRect.Center;
        Input.PointerDown(centre.X, centre.Y);
    }

    public void ReleaseShoot()
    {
        var centre = UIRect.Of(Shoot.SceneObject).ScreenRect.Center;
        Input.PointerUp(centre.X, centre.Y);
    }

    /// <summary>Taps a button of the interface.</summary>
    public void Tap(SceneObject button)
    {
        var centre = UIRect.Of(button).ScreenRect.Center;
        Input.PointerDown(centre.X, centre.Y);
        Host.Step();
        Input.PointerUp(centre.X, centre.Y);
        Host.Step();
    }

    /// <summary>Reads the writing level's rule card as a player does, tapping its start key, when it is up.</summary>
    public void StartPastTheRuleCard()
    {
        if (Scene.Ui.writingController?.Transform.FindDeep("Rule Card")?.SceneObject is { ActiveInHierarchy: true } card)
        {
            Tap(card.Transform.FindDeep("StartButton")!.SceneObject);
        }
    }

    /// <summary>Game time when the first level scene was loaded, before its first frame.</summary>
    public float LoadedAt { get; }

    /// <summary>How many times the level scene has loaded.</summary>
    public int LevelLoads { get; private set; }

    /// <summary>Runs frames until the condition holds; false after the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f) => Host.RunUntil(condition, (int)(maxSeconds * 60f));

    public MorvixGameplayScene.Handles Scene => MorvixGameplayScene.Last!;

    public PlayerCoverController Player => Scene.Players.CurrentPlayerScript!;

    public ShootControl Shoot => Scene.Interface.Shoot;

    public float GameTime => (float)World.Time.Time;

    public void Dispose() => World.Dispose();

    /// <summary>The living enemies of the covers that have spawned theirs.</summary>
    public IEnumerable<EnemyCoverController> LivingEnemies()
    {
        foreach (var e in World.FindObjectsOfType<EnemyCoverController>())
        {
            if (!e.isDead)
            {
                yield return e;
            }
        }
    }
}

/// <summary>
/// Plays a story level through the shoot control alone, as a careful player would: lean out while
/// the current target is alive and nothing threatens, hide as soon as an enemy's bar turns to its
/// warning (it is about to fire, or its cone has the player) or an enemy bullet is on its way.
/// </summary>
internal sealed class StoryBot
{
    private readonly IStoryPlay _game;

    public StoryBot(IStoryPlay game) => _game = game;

    public int Presses { get; private set; }

    public int Hides { get; private set; }

    /// <summary>Something will hit a player who stays out: an enemy bullet on its way, an enemy about to fire, a cone about to catch.</summary>
    public bool Danger(bool starting)
    {
        var player = _game.Player;
        foreach (var e in _game.LivingEnemies())
        {
            if (e.hasWeapon)
            {
                // The bar's warning comes 1.25 s before the shots, the aim ("Shoot") 0.45 s before: lean
                // out on a fresh warning, never into an aim.
                var aiming = e.anim != null && e.anim.GetBool(AnimatorParameters.Shoot);
                if (aiming)
                {
                    return true;
                }
            }
            else if (e._enemyVisionSystem is { } eyes && eyes._timeOfPlayerVisibility > (starting ? 0.2f : 1.2f))
            {
                return true;
            }
        }
        foreach (var b in _game.World.FindObjectsOfType<BulletScript>())
        {
            if (!b.playerBullet && b.canMove && System.Numerics.Vector3.Distance(b.Transform.Position, player.Transform.Position) < 20f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One decision, before a frame.</summary>
    public void Decide()
    {
        var player = _game.Player;
        var shoot = _game.Shoot;
        if (player.IsDead)
        {
            if (shoot.IsHeld)
            {
                _game.ReleaseShoot();
            }
            return;
        }
        if (shoot.IsHeld)
        {
            if (Danger(starting: false) || !player.canReceiveInput)
            {
                _game.ReleaseShoot();
                Hides++;
            }
            return;
        }
        // A press only leans out from cover idle (a press while still sliding in is only noted).
        if (player.canReceiveInput && player._playerAnimationController is { currentState: animationStates.CoverIdle }
            && player.CurrentEnemyTarget is { } target
            && target.SceneObject.GetComponent<EnemyCoverController>() is { isDead: false } && !Danger(starting: true))
        {
            _game.PressShoot();
            Presses++;
        }
    }

    /// <summary>Plays until the result panel shows or the time runs out; the game seconds it took, or -1.</summary>
    public float PlayToResult(float maxSeconds = 240f)
    {
        var ui = _game.Scene.Interface;
        var frames = (int)(maxSeconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (ui.CompletePanel.ActiveSelf || ui.FailedPanel.ActiveSelf)
            {
                return _game.GameTime;
            }
            Decide();
            _game.Host.Step();
        }
        return -1f;
    }
}
