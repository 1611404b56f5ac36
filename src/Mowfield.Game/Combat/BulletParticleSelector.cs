/*
 * Shows one burst from an array on enabling, counts down each frame, then returns to its pool, or
 * is destroyed if that fails.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>A bullet's burst effect: shows the burst of the chosen colour, then goes.</summary>
public class BulletParticleSelector : Component, IPoolable
{
    public SceneObject[] burstParticleObjects = [];
    public float destroyTime = 0.5f;
    public bool isTesting;
    public int testingIndex;

    private float _left;

    protected override void OnEnabled()
    {
        // Ids count from 1: id 3 shows element 2. An index outside the array, such as -1 from id
        // 0, hides every burst.
        var index = isTesting ? testingIndex : GameSettings.SelectedBulletId - 1;
        for (var i = 0; i < burstParticleObjects.Length; i++)
        {
            burstParticleObjects[i].SetActive(i == index);
        }
        _left = destroyTime;
    }

    protected override void OnFrame()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f)
        {
            return;
        }
        if (GetComponent<PooledObject>() is { } pooled && pooled.ReturnToPool())
        {
            return;
        }
        World.Destroy(SceneObject);
    }

    public void OnTakenFromPool() { }

    public void OnReturnedToPool() => _left = destroyTime;
}
