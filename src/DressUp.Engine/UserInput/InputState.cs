using System.Numerics;
using System.Text;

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
    private readonly bool[] _mousePrev = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPrev = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[10];
    private readonly Dictionary<int, Vector2> _prevTouches = new();
    private readonly List<int> _scratchIds = new(10);
    private readonly StringBuilder _typed = new();
    private string _inputString = string.Empty;
    private int _touchCount;

    internal InputState() => Feed = new InputFeed();

    /// <summary>Raw state written by the backend for the next frame.</summary>
    public InputFeed Feed { get; }

    public Vector3 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>True when the platform reports a mouse (desktop); touches may come in addition.</summary>
    public bool MousePresent { get; private set; } = true;

    public int TouchCount => _touchCount;

    /// <summary>Characters typed this frame.</summary>
    public string InputString => _inputString;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _touches[index];
    }

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseHeld[button] && !_mousePrev[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !_mouseHeld[button] && _mousePrev[button];

    public bool GetKey(Key key) => _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => _keyHeld[(int)key] && !_keyPrev[(int)key];

    public bool GetKeyUp(Key key) => !_keyHeld[(int)key] && _keyPrev[(int)key];

    internal void BeginFrame()
    {
        var f = Feed;
        Array.Copy(_mouseHeld, _mousePrev, MouseButtons);
        Array.Copy(_keyHeld, _keyPrev, KeyCount);

        // A press and release inside one backend frame shows as held this frame and released the next.
        for (int b = 0; b < MouseButtons; b++)
        {
            if (f.MouseClickedThisFrame[b])
            {
                _mouseHeld[b] = true;
                f.MouseClickedThisFrame[b] = false;
                f.MouseReleaseNextFrame[b] = !f.MouseHeld[b];
            }
            else if (f.MouseReleaseNextFrame[b])
            {
                _mouseHeld[b] = f.MouseHeld[b];
                f.MouseReleaseNextFrame[b] = false;
            }
            else
            {
                _mouseHeld[b] = f.MouseHeld[b];
            }
        }

        for (int k = 0; k < KeyCount; k++)
        {
            if (f.KeyTappedThisFrame[k])
            {
                _keyHeld[k] = true;
                f.KeyTappedThisFrame[k] = false;
                f.KeyReleaseNextFrame[k] = !f.KeyHeld[k];
            }
            else if (f.KeyReleaseNextFrame[k])
            {
                _keyHeld[k] = f.KeyHeld[k];
                f.KeyReleaseNextFrame[k] = false;
            }
            else
            {
                _keyHeld[k] = f.KeyHeld[k];
            }
        }

        MousePosition = new Vector3(f.MousePosition, 0);
        MouseScrollDelta = f.ScrollDelta;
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

        for (int i = 0; i < raw.Count; i++)
        {
            _prevTouches[raw[i].Id] = raw[i].Position;
        }

        f.CancelLiftedTouches = false;
    }
}

/// <summary>Raw input written by a backend before each frame.</summary>
public sealed class InputFeed
{
    internal readonly bool[] MouseHeld = new bool[3];
    internal readonly bool[] MouseClickedThisFrame = new bool[3];
    internal readonly bool[] MouseReleaseNextFrame = new bool[3];
    internal readonly bool[] KeyHeld = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] KeyTappedThisFrame = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] KeyReleaseNextFrame = new bool[Enum.GetValues<Key>().Length];
    internal readonly StringBuilder Typed = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public bool MousePresent { get; set; } = true;

    /// <summary>Fingers currently down: id and position. Fingers missing from the list end this frame.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = new(10);

    /// <summary>When set, fingers that lift this frame end as cancelled.</summary>
    public bool CancelLiftedTouches { get; set; }

    public void SetMouseButton(int button, bool held) => MouseHeld[button] = held;

    /// <summary>A press and release that both happened since the last frame (fast clicks).</summary>
    public void ClickMouseButton(int button) => MouseClickedThisFrame[button] = true;

    public void SetKey(Key key, bool held) => KeyHeld[(int)key] = held;

    /// <summary>A key pressed and released since the last frame: down this frame, up the next.</summary>
    public void TapKey(Key key) => KeyTappedThisFrame[(int)key] = true;

    public void TypeText(string text) => Typed.Append(text);

    public void TypeChar(char c) => Typed.Append(c);
}
