using System.Collections;
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The writing mini-game: the clock, the page count and the result, and the character's writing
/// pose (the look and right-hand targets glide to the page, the "writing" bool is set). The hand
/// itself is moved by <see cref="WritingHandMovement"/> on the same object.
/// </summary>
public sealed class WritingController : Component
{
    public const float PoseTweenSeconds = 0.2f;

    public static readonly int Writing = Animator.StringToHash(AnimatorParameters.Writing);

    public SceneObject? uiController;
    public TextLabel? remainingTime;
    public Slider? progressSlider;
    public Animator? anim;
    public IKControl? ikControl;
    public Transform? startWritingTransform;
    public Vector3 _originalRightHandPos;
    public Transform? writingLookTransform;
    public Vector3 _originalLookPos;
    public bool ignoreTimeScale = true;
    public Transform? _lookTransform;
    public Transform? _rightHandTransform;
    public int victoryPages = 10;
    public float timeToFillPages = 120f;
    public int currentFilledPages;
    public SceneObject? victoryObject;
    public SceneObject? failureObject;
    public bool _resultCommandInitiated;
    public AudioSource? audioToPlay;
    public bool isWriting;

    private int _shownSeconds = int.MinValue;

    /// <summary>The game has ended (time out or enough pages).</summary>
    public bool HasEnded => _resultCommandInitiated;

    /// <summary>The game ended with enough pages.</summary>
    public bool Won => _resultCommandInitiated && currentFilledPages >= victoryPages;

    protected override void OnStart()
    {
        _resultCommandInitiated = false;
        currentFilledPages = 0;
        // The countdown shows every whole second once: its texts are made now, not one a second.
        NumberText.Prewarm((int)MathF.Ceiling(timeToFillPages) + 1);
    }

    protected override void OnFrame()
    {
        if (_resultCommandInitiated)
        {
            return;
        }
        timeToFillPages -= Time.FrameDeltaTime;
        if (progressSlider != null && (int)progressSlider.Value != currentFilledPages)
        {
            progressSlider.Value = currentFilledPages;
        }
        var seconds = (int)MathF.Round(timeToFillPages);
        if (remainingTime != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            var text = NumberText.Of(seconds);
            if (remainingTime.Text != text)
            {
                remainingTime.Text = text;
            }
        }
        if (timeToFillPages <= 0f || currentFilledPages >= victoryPages)
        {
            _resultCommandInitiated = true;
            uiController?.SetActive(false);
            StopWriting();
            if (currentFilledPages < victoryPages)
            {
                failureObject?.SetActive(true);
            }
            else
            {
                victoryObject?.SetActive(true);
            }
        }
    }

    /// <summary>The start control: takes the writing pose (the sound plays again on every press).</summary>
    public void StartWriting()
    {
        if (timeToFillPages <= 0f)
        {
            return;
        }
        audioToPlay?.Play();
        if (anim == null || anim.GetBool(Writing))
        {
            return;
        }
        if (ikControl == null)
        {
            World.Log.Warning("Writing controller has no IK control: " + Name);
            return;
        }
        ikControl.rightHandObj.rotationWeight = 0f;
        TakeTargets();
        if (_lookTransform != null && writingLookTransform != null)
        {
            _originalLookPos = _lookTransform.Position;
            Glide(_lookTransform, writingLookTransform.Position);
        }
        if (_rightHandTransform != null && startWritingTransform != null)
        {
            _originalRightHandPos = _rightHandTransform.Position;
            Glide(_rightHandTransform, startWritingTransform.Position);
        }
        anim.SetBool(Writing, true);
        isWriting = true;
    }

    /// <summary>The stop control: the hand and the look go back to where they were before writing.</summary>
    public void StopWriting()
    {
        audioToPlay?.Stop();
        if (anim == null || !anim.GetBool(Writing))
        {
            return;
        }
        if (ikControl != null)
        {
            ikControl.rightHandObj.rotationWeight = 1f;
        }
        TakeTargets();
        if (_lookTransform != null)
        {
            Glide(_lookTransform, _originalLookPos);
        }
        if (_rightHandTransform != null)
        {
            Glide(_rightHandTransform, _originalRightHandPos);
        }
        anim.SetBool(Writing, false);
        isWriting = false;
    }

    private void TakeTargets()
    {
        if (ikControl == null)
        {
            return;
        }
        _lookTransform ??= ikControl.lookObj;
        _rightHandTransform ??= ikControl.rightHandObj.associatedObj;
    }

    private void Glide(Transform target, Vector3 to)
    {
        // The hand routine may be tweening the hand to a new row: the pose wins.
        Tweens.Cancel(target.SceneObject);
        Tweens.Move(target.SceneObject, to, PoseTweenSeconds).SetIgnoreTimeScale(ignoreTimeScale);
    }
}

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

/// <summary>Whole numbers as text without a string per frame: the countdown's few hundred values are made once.</summary>
public static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] Positive = new string?[Cached];

    /// <summary>Makes the texts of 0 to <paramref name="max"/> (as far as they are kept) ahead of their use.</summary>
    public static void Prewarm(int max)
    {
        for (var i = 0; i <= max && i < Cached; i++)
        {
            Positive[i] ??= i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static string Of(int value)
    {
        if (value is >= 0 and < Cached)
        {
            return Positive[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
