using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// Watches the pointer for the hidden gesture sequence (swipes and taps, mouse or touch) and toggles the developer
/// overlay when the last ten gestures are the code. A swipe must travel a fifth of the window's longer side along
/// one axis; a diagonal that does not is no gesture at all, so it does not break a sequence in progress.
/// </summary>
/// <remarks>Runs every frame, also while the overlay is hidden; it allocates nothing per frame.</remarks>
public class GestureCodeCatcher : Behaviour
{
    public const int SWYPES_COUNT = GestureCode.LENGTH;

    [NotCopied] private SwypeType[]? _codeSwypes;
    [NotCopied] private readonly SwypeType[] _swypes = new SwypeType[SWYPES_COUNT];
    [NotCopied] private int _swypesCount;
    [NotCopied] private int _swypesStart;
    [NotCopied] private bool _lastPressedState;
    [NotCopied] private Vector2 _lastMousePosition;
    [NotCopied] private Vector2 _lastPointerPosition;
    [NotCopied] private int _minSwypeDistance;
    [NotCopied] private int _screenWidth;
    [NotCopied] private int _screenHeight;
    [NotCopied] private bool _pressedByTouch;
    [NotCopied] private CheatService? _cheatService;

    [Inject]
    public void Construct(CheatService? cheatService) => _cheatService = cheatService;

    /// <summary>The minimum travel of a swipe along one axis, in pixels.</summary>
    public int MinSwypeDistance => _minSwypeDistance;

    /// <summary>The gestures seen, oldest first (at most ten).</summary>
    public IReadOnlyList<SwypeType> Swypes
    {
        get
        {
            var list = new SwypeType[_swypesCount];
            for (int i = 0; i < _swypesCount; i++)
            {
                list[i] = _swypes[(_swypesStart + i) % SWYPES_COUNT];
            }

            return list;
        }
    }

    /// <summary>
    /// Classifies a finished press (y grows upwards): a tap when it moved less than the distance, else the first
    /// axis along which it moved further than the distance, right, up, left, down in that order; none otherwise.
    /// </summary>
    public static SwypeType Classify(Vector2 from, Vector2 to, int minSwypeDistance)
    {
        float dx = to.X - from.X;
        float dy = to.Y - from.Y;
        if (Vector2.Distance(from, to) < minSwypeDistance)
        {
            return SwypeType.Tap;
        }

        if (dx > minSwypeDistance)
        {
            return SwypeType.Right;
        }

        if (dy > minSwypeDistance)
        {
            return SwypeType.Up;
        }

        if (-dx > minSwypeDistance)
        {
            return SwypeType.Left;
        }

        if (-dy > minSwypeDistance)
        {
            return SwypeType.Down;
        }

        return SwypeType.None;
    }

    protected override void Awake()
    {
        var engine = OwnEngine;
        _codeSwypes = GestureCode.Read(engine.Platform.Settings, engine.Log);
    }

    protected override void Start() => MeasureScreen();

    protected override void Update()
    {
        // The window may be resized at any time; the distance follows it.
        if (Screen.Width != _screenWidth || Screen.Height != _screenHeight)
        {
            MeasureScreen();
        }

        bool pressed = ReadPointer(out var position);
        if (pressed)
        {
            if (!_lastPressedState)
            {
                _lastMousePosition = position;
            }

            _lastPointerPosition = position;
            _lastPressedState = true;
            return;
        }
        if (!_lastPressedState)
        {
            return;
        }

        _lastPressedState = false;
        var gesture = Classify(_lastMousePosition, position, _minSwypeDistance);
        if (gesture == SwypeType.None)
        {
            return;
        }

        Add(gesture);
        if (_swypesCount == SWYPES_COUNT && Matches())
        {
            _cheatService?.Toggle();
        }
    }

    private void MeasureScreen()
    {
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        _minSwypeDistance = Math.Max(_screenWidth, _screenHeight) / 5;
    }

    // Pressed while a finger is on the screen or the primary mouse button is held. In the frame after a release
    // the pointer is where the finger left (a lifted touch is still reported that frame) or where the mouse is.
    private bool ReadPointer(out Vector2 position)
    {
        var input = OwnEngine.Input;
        bool lifted = false;
        Vector2 liftedAt = default;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                lifted = true;
                liftedAt = t.Position;
                continue;
            }
            position = t.Position;
            _pressedByTouch = true;
            return true;
        }
        if (input.GetMouseButton(0))
        {
            position = new Vector2(input.MousePosition.X, input.MousePosition.Y);
            _pressedByTouch = false;
            return true;
        }
        if (lifted)
        {
            position = liftedAt;
        }
        else if (_pressedByTouch)
        {
            position = _lastPointerPosition;
        }
        else
        {
            position = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        }

        return false;
    }

    private void Add(SwypeType gesture)
    {
        if (_swypesCount < SWYPES_COUNT)
        {
            _swypes[(_swypesStart + _swypesCount) % SWYPES_COUNT] = gesture;
            _swypesCount++;
            return;
        }
        // Full: the oldest goes.
        _swypes[_swypesStart] = gesture;
        _swypesStart = (_swypesStart + 1) % SWYPES_COUNT;
    }

    private bool Matches()
    {
        if (_codeSwypes is null)
        {
            return false;
        }

        for (int i = 0; i < SWYPES_COUNT; i++)
        {
            if (_swypes[(_swypesStart + i) % SWYPES_COUNT] != _codeSwypes[i])
            {
                return false;
            }
        }
        return true;
    }
}
