using System.Collections;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// Sweeps the writing hand along the page's rows while the controller writes, grows each row's
/// ink line under it and counts a page after the last row.
/// </summary>
public sealed class WritingHandMovement : Component
{
    public const float RowSeconds = 1f;
    public const float RowChangeSeconds = 0.3f;
    public const float InkGrowthPerSecond = 3f;
    public const float MaxInkWidth = 4f;

    /// <summary>One row of a page: its two ends and its ink line.</summary>
    public sealed class RowStr
    {
        public string name = "";
        public Transform? startingPoint;
        public Transform? endingPoint;
        public SpriteRenderer? writing;
    }

    public static readonly Vector3 NotPlaced = new(-1f, -1f, -1f);

    public WritingController? _writingController;
    public RowStr[] rowsInfo = [];
    public float writingSpeed = 2f;
    public Vector3 _currentPos = NotPlaced;
    public int _currentRow;
    public Transform? _writingHand;
    public bool _writeRoutineRunning;
    public float _time;

    private readonly WaitSeconds _rowChange = new(RowChangeSeconds);

    /// <summary>Row changes so far, with the row begun: a check of the hand's path.</summary>
    public event Action<WritingHandMovement, int>? RowStarted;

    protected override void OnStart()
    {
        _writingController = GetComponent<WritingController>();
        _writingHand = _writingController?.ikControl?.rightHandObj.associatedObj;
        _time = 0f;
    }

    protected override void OnFrame()
    {
        if (_writingController != null && _writingController.isWriting && !_writeRoutineRunning)
        {
            StartRoutine(WriteRoutine());
        }
    }

    // Routines end when the object goes inactive: without this the hand would never start again.
    protected override void OnDisabled() => _writeRoutineRunning = false;

    public IEnumerator WriteRoutine()
    {
        _writeRoutineRunning = true;
        if (rowsInfo.Length == 0 || _writingHand == null || _writingController == null)
        {
            World.Log.Warning("Writing hand has no rows or no hand: " + Name);
            yield break; // stays marked as running, so it does not restart every frame
        }
        if (_currentPos == NotPlaced)
        {
            _currentPos = StartOf(_currentRow);
            _writingHand.Position = _currentPos;
        }
        while (true)
        {
            if (!_writingController.isWriting)
            {
                _writeRoutineRunning = false;
                yield break;
            }
            if (Tweens.IsTweening(_writingHand.SceneObject))
            {
                // The pose is still bringing the hand to the page: sweeping now would fight it.
                yield return null;
                continue;
            }
            var dt = Time.FrameDeltaTime;
            _currentPos = Vector3.Lerp(_currentPos, EndOf(_currentRow), MathUtil.Clamp01(writingSpeed * dt));
            _writingHand.Position = _currentPos;
            if (_time > RowSeconds)
            {
                _time = 0f;
                _currentRow++;
                if (_currentRow >= rowsInfo.Length)
                {
                    _currentRow = 0;
                    _writingController.currentFilledPages++;
                    ClearPage();
                }
                _currentPos = StartOf(_currentRow);
                RowStarted?.Invoke(this, _currentRow);
                Tweens.Move(_writingHand.SceneObject, _currentPos, RowChangeSeconds);
                _rowChange.Seconds = RowChangeSeconds;
                yield return _rowChange;
                yield return null;
            }
            else
            {
                _time += dt;
                WriteLine(rowsInfo[_currentRow]);
                yield return null;
            }
        }
    }

    private Vector3 StartOf(int row) => rowsInfo[row].startingPoint?.Position ?? _currentPos;

    private Vector3 EndOf(int row) => rowsInfo[row].endingPoint?.Position ?? _currentPos;

    private void WriteLine(RowStr row)
    {
        if (row.writing is not { } ink)
        {
            return;
        }
        var size = ink.Size;
        if (size.X < MaxInkWidth)
        {
            ink.Size = new Vector2(size.X + InkGrowthPerSecond * Time.FrameDeltaTime, size.Y);
        }
    }

    private void ClearPage()
    {
        foreach (var row in rowsInfo)
        {
            if (row.writing != null)
            {
                row.writing.Size = new Vector2(0f, row.writing.Size.Y);
            }
        }
    }
}
