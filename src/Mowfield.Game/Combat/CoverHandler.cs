/*
 * Runs one wave from its spawning to its clearing, with enemiesList as the state that drives it.
 * OnStart begins a routine that fills the list through AllotEnemies, which gives each enemy a link
 * back to its handler. A dying enemy takes itself off with RemoveFromCoverList and then calls
 * AssignNextEnemy, which points the player at the new head of the list. OnFrame watches for the
 * list to run empty and starts CompletionRoutine, which leads on to the next cover or ends the
 * level.
 */
using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// One stop of a level's chain of covers: spawns its wave, sends the player to its cover and
/// names the first enemy; when the wave is cleared it switches the next cover on and sends the
/// player running, and the last one wins the level.
/// </summary>
public class CoverHandler : Component
{
    /// <summary>One enemy of the wave.</summary>
    public struct EnemySpawnStr
    {
        public int enemyGenreId;
        public EnemyManager.EnemySpecies specie;
        public Transform? spawnPos;
        public bool changeRotation;
        public EnemyDefaultBehaviour enemyDefaultBehaviour;
        public EnemyVictoryBehaviour enemyVictoryBehaviour;

        /// <summary>0 or less means 100.</summary>
        public float enemyHealth;

        /// <summary>Coins this enemy pays when it falls (a target worth a bonus); 0 pays nothing.</summary>
        public int bonusCoins;
    }

    public List<EnemyCoverController> enemiesList = [];
    public bool hasNextCover;
    public CoverHandler? nextCover;
    public Transform? currentCoverTarget;
    public EnemySpawnStr[] coverEnemies = [];
    public bool canInformEachOther;
    public bool coverCompleted;
    public PlayerCoverController? player;
    public Transform? coverFxPosition;
    public ObjectTemplate? coverFxTemplate;
    public bool started;

    public Transform? GetTargetedEnemy => enemiesList.Count > 0 ? enemiesList[0].Transform : null;

    public Transform? GetCover => currentCoverTarget;

    protected override void OnStart() => StartRoutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        // Holds OnFrame back during the wait: while this is false, a list that is still empty does
        // not count as a cleared wave.
        started = false;
        yield return Wait.Seconds(0.01f);
        player = Managers.Instance?.PlayerManager?.CurrentPlayerScript;
        enemiesList = [];
        coverCompleted = false;
        // Must run before NewCover, which is handed the first spawned enemy. If no row yields an
        // enemy, the player gets a null target and OnFrame completes the cover once started is
        // set.
        AllotEnemies();
        player?.NewCover(currentCoverTarget, GetTargetedEnemy);
        started = true;
    }

    public void AllotEnemies()
    {
        var manager = Managers.Instance?.EnemyManager;
        if (manager == null)
        {
            Log.Info("No Enemy Manager In The Scene");
            return;
        }
        foreach (var row in coverEnemies)
        {
            if (row.spawnPos == null)
            {
                continue;
            }
            var enemy = manager.SpawnEnemy(row.enemyGenreId, row.specie, row.spawnPos, row.changeRotation);
            if (enemy?.GetComponent<EnemyCoverController>() is not { } controller)
            {
                continue;
            }
            controller._coverHandler = this;
            controller.SetDefaultBehaviour(row.enemyDefaultBehaviour);
            controller.victoryBehaviour = row.enemyVictoryBehaviour;
            // Both health fields get this number, so the bar starts full: 0 gives 100 of 100, 250
            // gives 250 of 250.
            var health = row.enemyHealth > 0f ? row.enemyHealth : 100f;
            controller.health = health;
            controller._defaultHealth = health;
            controller.bonusCoins = row.bonusCoins;
            enemiesList.Add(controller);
        }
    }

    protected override void OnFrame()
    {
        if (started && !coverCompleted && enemiesList.Count == 0)
        {
            // Set before the routine starts: the list stays empty, so the next frame would
            // otherwise start a second completion.
            coverCompleted = true;
            StartRoutine(CompletionRoutine());
        }
    }

    private IEnumerator CompletionRoutine()
    {
        player?.OnInputRelease();
        yield return Wait.Seconds(0.5f);
        if (hasNextCover && nextCover != null)
        {
            nextCover.SceneObject.SetActive(true);
            // Leaves the next cover time to spawn its wave and call NewCover, which its own
            // StartRoutine does after 0.01 s, before the player is set to Run.
            yield return Wait.Seconds(1f);
            DisableCoverCollider();
            player?.GetComponent<PlayerAnimationController>()?.ChangeState(animationStates.Run);
            yield break;
        }
        var current = Managers.Instance?.PlayerManager?.CurrentPlayerScript ?? player;
        current?.DisableInputControls();
        current?.GetComponent<PlayerAnimationController>()?.RandomVictoryBehaviour(true);
        LevelManager.Current?.LevelComplete(4f);
    }

    public void DisableCoverCollider()
    {
        if (currentCoverTarget is { ChildCount: > 0 })
        {
            currentCoverTarget.GetChild(0).SceneObject.SetActive(false);
        }
        if (coverFxTemplate != null && coverFxPosition != null)
        {
            World.Instantiate(coverFxTemplate, null, coverFxPosition.Position, coverFxPosition.Rotation);
        }
    }

    public void RemoveFromCoverList(EnemyCoverController enemy) => enemiesList.Remove(enemy);

    public void AssignNextEnemy()
    {
        // With the list empty nothing is assigned; OnFrame then handles the cleared wave.
        if (enemiesList.Count > 0)
        {
            player?.NewCover(currentCoverTarget, GetTargetedEnemy);
        }
    }

    public void InformEachOther()
    {
        // Starts at 1, so the head of the list is not alerted from here. An enemy that enters Seek
        // can call this method again; the nesting ends because ChangeAnimationState returns early
        // for an enemy already in Seek.
        for (var i = 1; i < enemiesList.Count; i++)
        {
            var enemy = enemiesList[i];
            if (enemy.isDead)
            {
                return;
            }
            enemy.FirstBulletHit();
            enemy.ChangeAnimationState(EnemyAnimationStates.Seek);
        }
    }
}
