using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// The moment-of-action rule the kit shares: Start when first run, Enable on every enable,
/// Disable on every disable; anything else never acts by itself.
/// </summary>
public abstract class TimedAction : Component
{
    public InitiateMethod initiateMethod = InitiateMethod.None;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            Act();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            Act();
        }
    }

    protected override void OnDisabled()
    {
        if (initiateMethod == InitiateMethod.Disable)
        {
            Act();
        }
    }

    /// <summary>The configured action, also for calling by hand.</summary>
    public abstract void Act();
}

/// <summary>Makes the listed objects active, after <see cref="delay"/> seconds.</summary>
public sealed class EnableObjects : TimedAction
{
    public SceneObject?[] objectsToEnable = [];
    public float delay;

    public override void Act() => Invoke(EnableObj, delay);

    public void EnableObj()
    {
        foreach (var obj in objectsToEnable)
        {
            obj?.SetActive(true);
        }
    }
}

/// <summary>Makes the listed objects inactive at once.</summary>
public sealed class DisableObjects : TimedAction
{
    public SceneObject?[] objectsToDisable = [];

    public override void Act()
    {
        foreach (var obj in objectsToDisable)
        {
            obj?.SetActive(false);
        }
    }
}

/// <summary>When first run, switches the listed objects on or off.</summary>
public sealed class EnableDisableObjects : Component
{
    public enum ObjectStatus
    {
        Enable = 0,
        Disable = 1,
    }

    public SceneObject?[] associatedObjects = [];
    public ObjectStatus objectStatusCurrent = ObjectStatus.Enable;

    protected override void OnStart()
    {
        var on = objectStatusCurrent switch
        {
            ObjectStatus.Enable => true,
            ObjectStatus.Disable => false,
            _ => throw new ArgumentOutOfRangeException(nameof(objectStatusCurrent), objectStatusCurrent, null),
        };
        foreach (var obj in associatedObjects)
        {
            obj?.SetActive(on);
        }
    }
}

/// <summary>When disabled, makes <see cref="obj"/> active.</summary>
public sealed class EnableObjectWhenDisabled : Component
{
    public SceneObject? obj;

    protected override void OnDisabled() => obj?.SetActive(true);
}

/// <summary>When disabled, destroys <see cref="mainObj"/> after <see cref="time"/> seconds.</summary>
public sealed class DestroyWhenDisabled : Component
{
    public SceneObject? mainObj;
    public float time;

    protected override void OnDisabled() => Invoke(DestroyMainObject, time);

    public void DestroyMainObject()
    {
        if (mainObj.IsAlive())
        {
            World.Destroy(mainObj!);
        }
    }
}

/// <summary>Destroys its own object once it has been armed for <see cref="destroyAfter"/> seconds of game time.</summary>
public sealed class DestroyAfterTime : Component
{
    public float destroyAfter = 3f;
    public float timePassed;

    private bool _armed;

    public bool Armed => _armed;

    protected override void OnEnabled() => _armed = true;

    protected override void OnFrame()
    {
        if (!_armed)
        {
            return;
        }
        timePassed += Time.FrameDeltaTime;
        if (destroyAfter <= timePassed)
        {
            _armed = false;
            World.Destroy(SceneObject);
        }
    }

    public void CanDestroy(bool canDestroy) => _armed = canDestroy;
}

/// <summary>Switches its collider off after <see cref="disableTime"/>, then destroys its object after as long again.</summary>
public sealed class DisableColliderAfterTime : Component
{
    public float disableTime = 2f;

    private Collider? _collider;

    protected override void OnEnabled()
    {
        _collider = GetComponent<Collider>();
        Invoke(DisableCollider, disableTime);
    }

    public void DisableCollider()
    {
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
        Invoke(DestroyObject, disableTime);
    }

    public void DestroyObject() => World.Destroy(SceneObject);
}

/// <summary>Switches its object's animation off <see cref="time"/> seconds after each enable, and may show an object then.</summary>
public sealed class DisableEnbleTimer : Component
{
    public float time;
    public bool haveObject;
    public SceneObject? obj;

    private Animator? _animator;

    protected override void OnStart() => _animator = GetComponent<Animator>();

    protected override void OnEnabled() => Invoke(CallDisableAnimator, time);

    public void CallDisableAnimator()
    {
        // A zero delay on the very first enable lands before the first-run step: look it up then.
        _animator ??= GetComponent<Animator>();
        if (_animator != null)
        {
            _animator.Enabled = false;
        }
        if (haveObject)
        {
            obj?.SetActive(true);
        }
    }
}

/// <summary>Turns its object about its own z axis by <see cref="speed"/> degrees every frame.</summary>
public sealed class Rotator_ : Component
{
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, speed));
}

/// <summary>Rocks its object about z between <see cref="zMin"/> and <see cref="zMax"/> at <see cref="rotationSpeed"/> degrees a second.</summary>
public sealed class RotateLoop : Component
{
    public float zMin = -15f;
    public float zMax = 15f;
    public float rotationSpeed = 30f;

    private float _z;
    private float _direction = 1f;
    private bool _placed;

    protected override void OnFrame()
    {
        var euler = Transform.LocalEulerAngles;
        if (!_placed)
        {
            _z = Math.Clamp(MathUtil.DeltaAngle(0f, euler.Z), MathF.Min(zMin, zMax), MathF.Max(zMin, zMax));
            _placed = true;
        }
        _z += _direction * rotationSpeed * Time.FrameDeltaTime;
        if (_z >= zMax)
        {
            _z = zMax;
            _direction = -1f;
        }
        else if (_z <= zMin)
        {
            _z = zMin;
            _direction = 1f;
        }
        Transform.LocalEulerAngles = new System.Numerics.Vector3(euler.X, euler.Y, _z);
    }
}
