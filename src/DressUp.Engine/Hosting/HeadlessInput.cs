using System.Numerics;

namespace DressUp.Engine.Hosting;

/// <summary>Scripted pointer, touch and key input for the headless host. Actions apply to the next frame.</summary>
public sealed class HeadlessInput
{
    private readonly Engine _engine;
    private readonly Queue<(Action<InputFeed> Change, int Frame)> _queued = new();
    private int _lastScheduledFrame;

    public HeadlessInput(Engine engine) => _engine = engine;

    private InputFeed Feed => _engine.Input.Feed;

    /// <summary>Moves the mouse (screen pixels, origin bottom-left).</summary>
    public void MouseMove(Vector2 position) => Feed.MousePosition = position;

    public void MouseDown(Vector2 position, int button = 0)
    {
        Feed.MousePosition = position;
        Feed.SetMouseButton(button, true);
    }

    public void MouseUp(Vector2 position, int button = 0)
    {
        Feed.MousePosition = position;
        Feed.SetMouseButton(button, false);
    }

    /// <summary>Mouse down at the position in the next frame and up in the frame after.</summary>
    public void Tap(Vector2 position)
    {
        MouseDown(position);
        Schedule(f => f.SetMouseButton(0, false));
    }

    /// <summary>Mouse down and up again before the next frame, as automation and remote desktops click: both in the next frame.</summary>
    public void QuickClick(Vector2 position, int button = 0)
    {
        Feed.MousePosition = position;
        Feed.SetMouseButton(button, true);
        Feed.SetMouseButton(button, false);
    }

    /// <summary>A finger that touches and lifts before the next frame: it begins and ends in the next frame.</summary>
    public void QuickTouch(int fingerId, Vector2 position) => Feed.TapTouch(fingerId, position);

    /// <summary>Tap at coordinates with the origin at the top-left (as screenshots are read).</summary>
    public void TapTopLeft(float x, float yFromTop) => Tap(new Vector2(x, _engine.Screen.Height - yFromTop));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MouseDown(from);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Schedule(f => f.MousePosition = p);
        }

        Schedule(f => f.SetMouseButton(0, false));
    }

    public void Scroll(Vector2 position, Vector2 delta)
    {
        Feed.MousePosition = position;
        Feed.ScrollDelta = delta;
    }

    /// <summary>Puts a finger down (or moves it) for the following frames.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        var list = Feed.Touches;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == fingerId)
            {
                list[i] = (fingerId, position);
                return;
            }
        }

        list.Add((fingerId, position));
    }

    public void TouchUp(int fingerId, bool cancelled = false)
    {
        Feed.Touches.RemoveAll(t => t.Id == fingerId);
        Feed.CancelLiftedTouches = cancelled;
    }

    /// <summary>Key down and up again before the next frame: both edges in the next frame.</summary>
    public void PressKey(Key key) => Feed.TapKey(key);

    public void HoldKey(Key key, bool held) => Feed.SetKey(key, held);

    public void Type(string text) => Feed.TypeText(text);

    /// <summary>True while scheduled changes (a tap's release, a drag's steps) wait for their frames.</summary>
    public bool HasPending => _queued.Count > 0;

    /// <summary>Queues an arbitrary change of the raw input for a later frame (one per frame, in order).</summary>
    public void Then(Action<InputFeed> change) => Schedule(change);

    /// <summary>Applies scripted changes due for the next frame; hosts call it before each step.</summary>
    public void BeforeFrame()
    {
        int nextFrame = _engine.Time.FrameCount + 1;
        while (_queued.Count > 0 && _queued.Peek().Frame <= nextFrame)
        {
            _queued.Dequeue().Change(Feed);
        }
    }

    // Immediate changes show in the next frame; each scheduled change lands one frame after the previous one.
    private void Schedule(Action<InputFeed> change)
    {
        int frame = Math.Max(_lastScheduledFrame + 1, _engine.Time.FrameCount + 2);
        _lastScheduledFrame = frame;
        _queued.Enqueue((change, frame));
    }
}
