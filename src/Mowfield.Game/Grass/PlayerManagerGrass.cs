using Mowfield.Engine;

namespace Mowfield.Game;

/// <summary>One machine present in the level scene, by its garage id.</summary>
public sealed record Machine
{
    public int id;
    public SceneObject? associatedObject;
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
