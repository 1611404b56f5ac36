using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;

namespace Mowfield.Game.Grass;

// The manager's links to the bars, joystick, effects, grass bending, ads and analytics of the level scene.
public sealed partial class GameManagerGrass
{
    public Image? GrassBar;
    public Joystick? floatingJoystick;
    public BendActorRegistry? grassSimplePhysics;
    public Image? loadingBar;
    public ParticleSystem? completeParticle;

    /// <summary>The "FIELD CLEAR!" banner shown while the completion pause runs.</summary>
    public CompletionBanner? completeBanner;

    /// <summary>The level's grass-bending registry: the scene's own, else the render world's.</summary>
    public BendActorRegistry GrassSimplePhysics => grassSimplePhysics ??= World.GetSystem<RenderWorld>().BendActors;

    public void AddActor(GrassBendActor actor)
    {
        if (actor.IsAlive())
        {
            GrassSimplePhysics.Register(actor.Transform, actor.radius);
        }
    }

    public void RemoveActor(GrassBendActor actor)
    {
        if (actor != null)
        {
            GrassSimplePhysics.Unregister(actor.Transform);
        }
    }

    // The long-lived services of this world only (a test or an earlier world may have left its own behind).
    private AnalyticsManager? Analytics => Ours(AnalyticsManager.Instance);

    private AppOdealManager? Ads => Ours(AppOdealManager.Instance);

    private T? Ours<T>(T? service) where T : Component =>
        service.IsAlive() && ReferenceEquals(service!.World, World) ? service : null;

    private void TrackLevelStart() => Analytics?.TrackAnalytics();

    private void TrackLevelComplete() => Analytics?.TrackAnalytics_LevelCompletes();

    private void ShowInterstitial() => Ads?.ShowInterstitial();

    private void ApplyForRateUsTurnBased() => Ads?.ApplyForRateUsTurnBased();

    public void RateUS()
    {
        var ads = Ads;
        if (ads == null)
        {
            World.Log.Warning("No AppOdealManager to open the store page");
            return;
        }
        ads.RateUsLink();
    }

    public void PlayCompleteParticle() => completeParticle?.Play();

    public void StopCompleteParticle() => completeParticle?.Stop();

    private void ShowCompleteBanner() => completeBanner?.Show();

    private void HideCompleteBanner() => completeBanner?.Hide();

    /// <summary>The sound manager's level-complete sound (the long-lived manager of this world, if any).</summary>
    private void PlayWinSound() => Ours(SoundManager.Instance)?.LevelCompleteSound();

    private void HideProgressBar()
    {
        var frame = GrassBar?.Transform.Parent;
        frame?.SceneObject.SetActive(false);
    }

    /// <summary>Sets the progress bar's fill (1 uncut, towards 0).</summary>
    internal void SetBarFill(float fill)
    {
        if (GrassBar != null)
        {
            GrassBar.FillAmount = fill;
        }
    }

    /// <summary>Loads a scene in the background as the only scene, filling the loading bar as it goes.</summary>
    internal IEnumerator LoadingRoutine(string sceneName) => LoadingRoutine(World, sceneName, loadingBar);

    /// <summary>The loading routine shared with the menu's Play button.</summary>
    public static IEnumerator LoadingRoutine(World world, string sceneName, Image? bar)
    {
        var op = world.Scenes.LoadSceneAsync(sceneName);
        if (op == null)
        {
            yield break;
        }
        while (!op.IsDone)
        {
            if (bar != null)
            {
                // Progress stops at 0.9 until the switch, so the bar is full just before it.
                bar.FillAmount = op.Progress / 0.9f;
            }
            yield return null;
        }
    }
}
