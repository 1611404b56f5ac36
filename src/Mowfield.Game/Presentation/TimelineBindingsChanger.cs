using Mowfield.Engine.Core;
using Mowfield.Engine.Timeline;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Rebinds chosen tracks of the timeline on its object, to fixed objects or to the selected
/// character, and puts the editor's bindings back when disabled.
/// </summary>
public sealed class TimelineBindingsChanger : Component
{
    /// <summary>One track to rebind: its place among the output tracks and what it gets.</summary>
    public sealed class BindingStr
    {
        public int index;

        /// <summary>Marks a row meant for a fixed object; rows are rebound alike whatever it says.</summary>
        public bool notPlayer;

        public SceneObject? obj;
    }

    public BindingStr[] bindingsToChange = [];
    public bool playAfterOperation;
    public InitiateMethod initiateMethod = InitiateMethod.Enable;
    public bool usedForPlayersOnly;
    public PlayerStr[] players = [];
    public bool isTesting;
    public int testingPlayerIndex;
    public TimelineActivePlayer? currentPlayer;
    public TimelineDirector? _director;
    public TimelineAsset? _timelineAsset;
    public List<object?> _backup = [];

    private bool _hasBackup;

    protected override void OnCreate()
    {
        // A rebind at first run would come after the director's own first run had started it on
        // the editor's bindings, its markers at 0 fired: it waits for the rebind instead.
        if (initiateMethod == InitiateMethod.Start && GetComponent<TimelineDirector>() is { PlayOnAwake: true } director)
        {
            director.PlayOnAwake = false;
        }
    }

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            ChangeBindings();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            ChangeBindings();
        }
    }

    protected override void OnDisabled() => RestoreBindings();

    /// <summary>Backs up every track's binding, rebinds the listed ones and plays when asked.</summary>
    public void ChangeBindings()
    {
        Initialise();
        if (_director == null || _timelineAsset == null)
        {
            World.Log.Warning("No timeline to rebind on: " + Name);
            return;
        }
        _director.CopyBindings(_backup);
        _hasBackup = true;
        var tracks = _timelineAsset.GetOutputTracks();
        foreach (var row in bindingsToChange)
        {
            if ((uint)row.index >= (uint)tracks.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(bindingsToChange), row.index, "no output track at that index");
            }
            var obj = usedForPlayersOnly ? SelectedCharacter() : row.obj;
            _director.SetGenericBinding(tracks[row.index], obj);
        }
        if (playAfterOperation)
        {
            _director.Play();
        }
    }

    /// <summary>Puts back the bindings the last rebind recorded; nothing when none was made.</summary>
    public void RestoreBindings()
    {
        if (!_hasBackup || _director == null || _director.IsGone)
        {
            return;
        }
        _director.RestoreBindings(_backup);
    }

    private void Initialise()
    {
        _director = GetComponent<TimelineDirector>();
        if (_director == null)
        {
            _timelineAsset = null;
            return;
        }
        if (_director.PlayOnAwake)
        {
            _director.PlayOnAwake = false;
            if (_director.State == PlayState.Playing)
            {
                // It started by itself before this changer came (added to a running scene): it
                // must not go on playing on the editor's bindings, so it waits for the rebind.
                _director.Stop();
            }
        }
        _timelineAsset = _director.PlayableAsset as TimelineAsset;
    }

    private SceneObject? SelectedCharacter()
    {
        foreach (var p in players)
        {
            p.associatedObject?.SetActive(false);
        }
        var id = isTesting ? testingPlayerIndex : GameSettings.SelectedStoryPlayerId;
        foreach (var p in players)
        {
            if (p.playerId == id)
            {
                if (currentPlayer != null)
                {
                    currentPlayer.currentPlayer = p.associatedObject;
                }
                return p.associatedObject;
            }
        }
        return null;
    }
}
