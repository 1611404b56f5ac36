using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>A gun model of the simpler shooting rig, shown and hidden through its placeholder.</summary>
public class Gun : Component
{
    public struct GunStr
    {
        public string name;
        public int id;

        /// <summary>Kept with the gun's data; firing loops for as long as it is held either way.</summary>
        public bool loopFire;
    }

    public Transform? placeHolder;
    public GunStr data;
    public ShootingManager? _shootingManager;
    private bool _initialised;

    protected override void OnStart() => InIt();

    public void InIt()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        if (placeHolder != null)
        {
            Transform.SetParent(placeHolder);
        }
        ResetTransform();
        _shootingManager = GetComponentInParent<ShootingManager>();
        placeHolder?.SceneObject.SetActive(false);
    }

    public int GetId() => data.id;

    public void Activate() => placeHolder?.SceneObject.SetActive(true);

    public void DeActivate() => placeHolder?.SceneObject.SetActive(false);

    public void ResetTransform()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }
}
