using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>
/// Switches off every button under it (toggles included: list entries are pressed like buttons)
/// for a moment each time its screen opens, so the tap that opened the screen cannot land on a
/// control of the new one. The wait is in real time: a paused game still gets its buttons back.
/// </summary>
public sealed class EnableButtons : Component
{
    public float activationDelay = 1f;
    public InitiateMethod initiateMehtod = InitiateMethod.Enable;

    private readonly List<Selectable> _buttons = [];

    protected override void OnStart()
    {
        if (initiateMehtod == InitiateMethod.Start)
        {
            LockOut();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMehtod == InitiateMethod.Enable)
        {
            LockOut();
        }
    }

    protected override void OnDisabled() => StopAllRoutines();

    /// <summary>Whether the buttons are switched off now.</summary>
    public bool Locked => _buttons.Count > 0 && !_buttons[0].Enabled;

    private void LockOut()
    {
        _buttons.Clear();
        SceneObject.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (var b in _buttons)
        {
            b.Enabled = false;
        }
        StartRoutine(SwitchOnRoutine());
    }

    private IEnumerator SwitchOnRoutine()
    {
        yield return Wait.RealSeconds(activationDelay);
        foreach (var b in _buttons)
        {
            if (!b.IsGone)
            {
                b.Enabled = true;
            }
        }
    }
}
