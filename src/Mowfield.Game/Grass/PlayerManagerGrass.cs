using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>One machine present in the level scene, by its garage id.</summary>
public sealed record Machine
{
    public int id;
    public SceneObject? associatedObject;

    /// <summary>Blade, speed and turning, the same figures its garage card shows.</summary>
    public MachineStats stats;
}

/// <summary>
/// Shows the machine chosen in the garage and puts the character on it with the matching
/// animation set: seated at the wheel of machine 7, standing behind every other one.
/// </summary>
public sealed class PlayerManagerGrass : Component
{
    /// <summary>The machine that is driven seated.</summary>
    public const int SeatedMachineId = 7;
    public const string SitDriveController = "Animator/SitDrive";
    public const string CuttingController = "Animator/PlayerController";

    public Machine[] machine = [];
    public SceneObject? playerModel;
    public SceneObject? cuttingPosition;
    public SceneObject? drivePosition;
    public bool isTesting;
    public int machineId;

    /// <summary>The blade's trigger; its width follows the chosen machine.</summary>
    public BoxCollider? blade;

    /// <summary>What moves the machine root; its speeds and turning follow the chosen machine.</summary>
    public CharacterBase? movement;
    public Animator? _animator;
    public int _mId;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        EnableMachine();
    }

    public void EnableMachine()
    {
        var id = isTesting ? machineId : GameSettings.SelectedPlayerId;
        _mId = id;
        var index = FindIndexById(id);
        if (index < 0)
        {
            return;
        }
        var chosen = machine[index];
        if (chosen.associatedObject.IsAlive())
        {
            chosen.associatedObject!.SetActive(true);
        }
        ApplyStats(chosen.stats);
        var path = id == SeatedMachineId ? SitDriveController : CuttingController;
        var controller = AnimationResources.Load(path);
        if (controller == null)
        {
            World.Log.Warning("No animation set at " + path);
        }
        else if (_animator != null)
        {
            _animator.Controller = controller;
        }
        var seat = id == SeatedMachineId ? drivePosition : cuttingPosition;
        if (playerModel.IsAlive() && seat.IsAlive())
        {
            playerModel!.Transform.Position = seat!.Transform.Position;
        }
    }

    /// <summary>Sets the blade's width and the movement's speeds and turning from the machine's figures.</summary>
    public void ApplyStats(MachineStats stats)
    {
        if (stats.BladeWidth <= 0f || stats.TopSpeed <= 0f)
        {
            World.Log.Warning("Machine " + _mId + " has no figures; it drives as the scene set it up");
            return;
        }
        if (blade != null)
        {
            var size = blade.Size;
            blade.Size = size with { X = stats.BladeWidth };
        }
        if (movement != null)
        {
            movement.sprintingSpeed = stats.TopSpeed;
            movement.runningSpeed = stats.TopSpeed * MachineStats.RunShare;
            movement.walkingSpeed = stats.TopSpeed * MachineStats.WalkShare;
            movement.rotationSpeed = stats.TurnRate;
        }
    }

    /// <summary>Index of the first machine with that id, or -1.</summary>
    public int FindIndexById(int ind)
    {
        for (var i = 0; i < machine.Length; i++)
        {
            if (machine[i] != null && machine[i].id == ind)
            {
                return i;
            }
        }
        return -1;
    }
}
