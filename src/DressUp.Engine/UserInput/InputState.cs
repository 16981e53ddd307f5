using System.Numerics;
using System.Text;
using DressUp.Engine.Core;

namespace DressUp.Engine.UserInput;

/// <summary>
/// What the pointer, touches and keys did this frame. A backend (window or headless script) writes raw state into
/// <see cref="Feed"/> before the frame; the engine turns it into edges (pressed/released this frame) and touch phases.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly bool[] _mouseUpFirst = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[10];
    private readonly Dictionary<int, Vector2> _prevTouches = new();
    private readonly List<int> _scratchIds = new(10);
    private readonly List<object> _captures = new(2);
    private readonly List<SceneObject?> _captureRoots = new(2);
    private readonly StringBuilder _typed = new();
    private string _inputString = string.Empty;
    private int _touchCount;

    internal InputState() => Feed = new InputFeed();

    /// <summary>Raw state written by the backend for the next frame.</summary>
    public InputFeed Feed { get; }

    public Vector3 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta => IsCaptured ? Vector2.Zero : RawScrollDelta;

    /// <summary>True when the platform reports a mouse (desktop); touches may come in addition.</summary>
    public bool MousePresent { get; private set; } = true;

    public int TouchCount => IsCaptured ? 0 : _touchCount;

    /// <summary>Characters typed this frame.</summary>
    public string InputString => IsCaptured ? string.Empty : _inputString;

    /// <summary>
    /// True while something drawn over the game (an ad, a consent form, a system dialog) owns the input: the game's
    /// reads see no press, no key, no touch and no typing; the owner reads through <see cref="ReadAs"/>.
    /// </summary>
    public bool IsCaptured => _captures.Count > 0;

    /// <summary>The UI root of the owner on top, whose controls alone the event system may press; null: no control.</summary>
    internal SceneObject? CaptureRoot => _captureRoots.Count > 0 ? _captureRoots[^1] : null;

    internal Vector2 RawScrollDelta { get; private set; }

    internal int RawTouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _touches[index];
    }

    /// <summary>True while the button is held, and in the frame of a press that was already let go.</summary>
    public bool GetMouseButton(int button) => !IsCaptured && RawMouseButton(button);

    /// <summary>True in the frame the button went down, even when it also came up again since the last frame.</summary>
    public bool GetMouseButtonDown(int button) => !IsCaptured && RawMouseButtonDown(button);

    /// <summary>True in the frame the button came up, even when it went down in the same frame.</summary>
    public bool GetMouseButtonUp(int button) => !IsCaptured && RawMouseButtonUp(button);

    public bool GetKey(Key key) => !IsCaptured && RawKey(key);

    public bool GetKeyDown(Key key) => !IsCaptured && _keyDown[(int)key];

    public bool GetKeyUp(Key key) => !IsCaptured && _keyUp[(int)key];

    /// <summary>
    /// Takes the input for <paramref name="owner"/> until <see cref="Release"/>: the game reads nothing meanwhile. With a
    /// <paramref name="uiRoot"/>, only controls below it are pressed by the event system; without one, none is. Taking
    /// it twice keeps one entry.
    /// </summary>
    public void Capture(object owner, SceneObject? uiRoot = null)
    {
        int at = _captures.IndexOf(owner);
        if (at >= 0)
        {
            _captureRoots[at] = uiRoot;
            return;
        }

        _captures.Add(owner);
        _captureRoots.Add(uiRoot);
    }

    public void Release(object owner)
    {
        int at = _captures.IndexOf(owner);
        if (at >= 0)
        {
            _captures.RemoveAt(at);
            _captureRoots.RemoveAt(at);
        }
    }

    /// <summary>The input as <paramref name="owner"/> sees it: everything while it holds the capture on top or none is held.</summary>
    public OwnedInput ReadAs(object owner) => new(this, _captures.Count == 0 || ReferenceEquals(_captures[^1], owner));

    internal bool RawMouseButton(int button) => (uint)button < MouseButtons && (_mouseHeld[button] || _mouseDown[button]);

    /// <summary>Where the button's edges since the last frame left it: held or not.</summary>
    internal bool RawMouseHeldAfterEdges(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    internal bool RawMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseDown[button];

    internal bool RawMouseButtonUp(int button) => (uint)button < MouseButtons && _mouseUp[button];

    /// <summary>True when the button came up before it went down again in this frame (a held press ended, a new one began).</summary>
    internal bool RawMouseUpBeforeDown(int button) => (uint)button < MouseButtons && _mouseUpFirst[button];

    internal bool RawKey(Key key) => _keyHeld[(int)key] || _keyDown[(int)key];

    internal bool RawKeyDown(Key key) => _keyDown[(int)key];

    internal bool RawKeyUp(Key key) => _keyUp[(int)key];

    internal Touch RawTouch(int index) => _touches[index];

    internal string RawInputString => _inputString;

    internal void BeginFrame()
    {
        var f = Feed;
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_mouseUpFirst);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);

        // Every edge since the last frame counts, in order, so a press and release between two frames is both.
        var edges = f.Edges;
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            if (e.Kind == InputEdgeKind.Mouse)
            {
                if (e.Down)
                {
                    _mouseDown[e.Code] = true;
                }
                else
                {
                    _mouseUpFirst[e.Code] |= !_mouseDown[e.Code];
                    _mouseUp[e.Code] = true;
                }
            }
            else
            {
                if (e.Down)
                {
                    _keyDown[e.Code] = true;
                }
                else
                {
                    _keyUp[e.Code] = true;
                }
            }
        }

        f.Edges.Clear();
        for (int b = 0; b < MouseButtons; b++)
        {
            _mouseUpFirst[b] &= _mouseDown[b];
            _mouseHeld[b] = f.MouseHeld[b];
        }

        Array.Copy(f.KeyHeld, _keyHeld, KeyCount);

        MousePosition = new Vector3(f.MousePosition, 0);
        RawScrollDelta = f.ScrollDelta;
        f.ScrollDelta = Vector2.Zero;
        MousePresent = f.MousePresent;

        if (f.Typed.Length > 0)
        {
            _typed.Clear();
            _typed.Append(f.Typed);
            f.Typed.Clear();
            _inputString = _typed.ToString();
        }
        else if (_inputString.Length > 0)
        {
            _inputString = string.Empty;
        }

        BuildTouches(f);
    }

    private void BuildTouches(InputFeed f)
    {
        _touchCount = 0;
        var raw = f.Touches;
        for (int i = 0; i < raw.Count && _touchCount < _touches.Length; i++)
        {
            var (id, pos) = raw[i];
            if (_prevTouches.TryGetValue(id, out var prev))
            {
                var delta = pos - prev;
                _touches[_touchCount++] = new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            else
            {
                _touches[_touchCount++] = new Touch(id, pos, Vector2.Zero, TouchPhase.Began);
            }
        }

        // Fingers that were down last frame and are gone now end this frame.
        _scratchIds.Clear();
        foreach (var kv in _prevTouches)
        {
            bool stillDown = false;
            for (int i = 0; i < raw.Count; i++)
            {
                if (raw[i].Id == kv.Key)
                {
                    stillDown = true;
                    break;
                }
            }

            if (!stillDown)
            {
                _scratchIds.Add(kv.Key);
                if (_touchCount < _touches.Length)
                {
                    _touches[_touchCount++] = new Touch(kv.Key, kv.Value, Vector2.Zero, f.CancelLiftedTouches ? TouchPhase.Canceled : TouchPhase.Ended);
                }
            }
        }

        for (int i = 0; i < _scratchIds.Count; i++)
        {
            _prevTouches.Remove(_scratchIds[i]);
        }

        // A finger that touched and lifted between two frames began and ended in this one.
        var taps = f.TouchTaps;
        for (int i = 0; i < taps.Count && _touchCount < _touches.Length; i++)
        {
            _touches[_touchCount++] = new Touch(taps[i].Id, taps[i].Position, Vector2.Zero, TouchPhase.Ended, BeganThisFrame: true);
        }

        taps.Clear();

        for (int i = 0; i < raw.Count; i++)
        {
            _prevTouches[raw[i].Id] = raw[i].Position;
        }

        f.CancelLiftedTouches = false;
    }
}

/// <summary>What an edge of <see cref="InputFeed"/> belongs to.</summary>
public enum InputEdgeKind
{
    Mouse = 0,
    Key = 1,
}

/// <summary>One press or release, in the order it happened: a mouse button index or a <see cref="Key"/> value.</summary>
public readonly record struct InputEdge(InputEdgeKind Kind, int Code, bool Down);

/// <summary>Raw input written by a backend before each frame.</summary>
public sealed class InputFeed
{
    internal readonly bool[] MouseHeld = new bool[3];
    internal readonly bool[] KeyHeld = new bool[Enum.GetValues<Key>().Length];
    internal readonly List<InputEdge> Edges = new(16);
    internal readonly List<(int Id, Vector2 Position)> TouchTaps = new(4);
    internal readonly StringBuilder Typed = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public bool MousePresent { get; set; } = true;

    /// <summary>Fingers currently down: id and position. Fingers missing from the list end this frame.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = new(10);

    /// <summary>When set, fingers that lift this frame end as cancelled.</summary>
    public bool CancelLiftedTouches { get; set; }

    /// <summary>The edges written since the last frame, oldest first.</summary>
    public IReadOnlyList<InputEdge> PendingEdges => Edges;

    /// <summary>The button's state now; a change is an edge of its own, so a press and release before the next frame both count.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= (uint)MouseHeld.Length || MouseHeld[button] == held)
        {
            return;
        }

        MouseHeld[button] = held;
        Edges.Add(new InputEdge(InputEdgeKind.Mouse, button, held));
    }

    /// <summary>A press and release that both happened since the last frame (fast clicks).</summary>
    public void ClickMouseButton(int button)
    {
        if ((uint)button >= (uint)MouseHeld.Length)
        {
            return;
        }

        if (MouseHeld[button])
        {
            SetMouseButton(button, false);
        }

        SetMouseButton(button, true);
        SetMouseButton(button, false);
    }

    public void SetKey(Key key, bool held)
    {
        if (KeyHeld[(int)key] == held)
        {
            return;
        }

        KeyHeld[(int)key] = held;
        Edges.Add(new InputEdge(InputEdgeKind.Key, (int)key, held));
    }

    /// <summary>A key pressed and released since the last frame: down and up in the next frame.</summary>
    public void TapKey(Key key)
    {
        if (KeyHeld[(int)key])
        {
            SetKey(key, false);
        }

        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>A finger that touched at the position and lifted since the last frame: it begins and ends in the next frame.</summary>
    public void TapTouch(int fingerId, Vector2 position) => TouchTaps.Add((fingerId, position));

    public void TypeText(string text) => Typed.Append(text);

    public void TypeChar(char c) => Typed.Append(c);
}
