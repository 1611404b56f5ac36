using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Timeline;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Writing;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Diagnostics;

/// <summary>
/// Visits the stations in turn every eight seconds, or stays on one chosen with 1, 2 or 3; C
/// passes the cut-scene to the next character (the selection is stored, as the menu would).
/// </summary>
public sealed class TimelineTour : Component
{
    public const float StationSeconds = 8f;
    private const int LivePriority = 20;
    private const int IdlePriority = 5;

    private static readonly Key[] Numbers = [Key.Alpha1, Key.Alpha2, Key.Alpha3];

    public FollowCamera[] Views = [];
    public SceneObject?[] Panels = [];
    public TimelineBindingsChanger? Changer;
    public TimelineCameraAssigner? Assigner;
    public WritingController? Writing;
    /// <summary>How many characters the cut-scene is handed round.</summary>
    public int CharacterCount = 1;

    private int _view = -1;
    private bool _held;
    private float _clock;
    private bool _started;

    public int View => _view;

    protected override void OnStart() => Show(0);

    protected override void OnFrame()
    {
        if (!_started && Writing != null)
        {
            // The desk is mid-page whenever it is visited.
            Writing.StartWriting();
            _started = true;
        }
        var input = World.FindSystem<InputSystem>();
        if (input != null)
        {
            for (var k = 0; k < Numbers.Length && k < Views.Length; k++)
            {
                if (input.GetKeyDown(Numbers[k]))
                {
                    _held = true;
                    Show(k);
                }
            }
            if (input.GetKeyDown(Key.C))
            {
                NextCharacter();
            }
        }
        if (_held)
        {
            return;
        }
        _clock += Time.FrameDeltaTime;
        if (_clock >= StationSeconds)
        {
            _clock = 0f;
            Show((_view + 1) % Views.Length);
        }
    }

    /// <summary>Hands the cut-scene to the next of the four characters and plays it again.</summary>
    public void NextCharacter()
    {
        GameSettings.SelectedStoryPlayerId = GameSettings.SelectedStoryPlayerId % Math.Max(1, CharacterCount) + 1;
        if (Changer != null)
        {
            // Off puts the editor's bindings back; on rebinds to the new star and plays from the top.
            Changer.Enabled = false;
            Changer.GetComponent<TimelineDirector>()?.Stop();
            Changer.Enabled = true;
        }
        Assigner?.Assign();
    }

    public void Show(int view)
    {
        _view = view;
        for (var i = 0; i < Views.Length; i++)
        {
            Views[i].Priority = i == view ? LivePriority : IdlePriority;
            if (i < Panels.Length && Panels[i] is { } panel)
            {
                panel.SetActive(i == view && (Writing == null || !Writing.HasEnded));
            }
        }
    }
}
