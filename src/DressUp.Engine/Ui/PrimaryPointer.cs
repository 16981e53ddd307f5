using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>Where the primary pointer of a frame comes from.</summary>
public enum PointerSource
{
    /// <summary>No touch; the mouse is not used by the frame (a sample still carries its position).</summary>
    None = 0,

    /// <summary>The first touch.</summary>
    Touch = 1,

    /// <summary>The left mouse button, standing in when there is no touch.</summary>
    Mouse = 2,
}

/// <summary>
/// The primary pointer of one frame: the first touch, or with no touch the left mouse button. For a touch the phase
/// is the touch's own; for the mouse it is <see cref="TouchPhase.Began"/> in the frame the button goes down,
/// <see cref="TouchPhase.Moved"/> every frame it stays down (moving or not) and <see cref="TouchPhase.Ended"/> in the
/// frame it comes up. <see cref="Position"/> is in screen pixels; z is 0 for a touch and the mouse position's z.
/// </summary>
/// <paramref name="Tapped"/> marks a press that began and ended since the last frame: the phase is
/// <see cref="TouchPhase.Began"/> and the pointer went up in the same frame. <paramref name="EndedBeforeBegan"/> marks a
/// press that ended and a new one that began in the same frame.
public readonly record struct PointerSample(PointerSource Source, TouchPhase Phase, Vector3 Position, int PointerId, bool Tapped = false, bool EndedBeforeBegan = false)
{
    /// <summary>No pointer: what a reader sees while the input belongs to something drawn over the game.</summary>
    public static PointerSample Nothing(Vector3 position) => new(PointerSource.None, TouchPhase.Stationary, position, PointerEventData.MousePointerId);

    /// <summary>The position on the screen plane.</summary>
    public Vector2 ScreenPosition => new(Position.X, Position.Y);

    /// <summary>True in the frame the pointer went down.</summary>
    public bool WentDown => Source != PointerSource.None && Phase == TouchPhase.Began;

    /// <summary>True in the frame the pointer came up or its touch was cancelled.</summary>
    public bool WentUp => Source != PointerSource.None && (Tapped || Phase is TouchPhase.Ended or TouchPhase.Canceled);

    /// <summary>True when the touch was cancelled by the system.</summary>
    public bool Canceled => Source == PointerSource.Touch && Phase == TouchPhase.Canceled;
}

/// <summary>Reads an engine's primary pointer once per frame, so the event system and game input agree on it.</summary>
internal sealed class PrimaryPointer
{
    private int _frame = -1;
    private PointerSample _sample;

    public static PointerSample Of(Engine engine) => engine.Local(static _ => new PrimaryPointer()).Read(engine);

    private PointerSample Read(Engine engine)
    {
        int frame = engine.Time.FrameCount;
        if (frame != _frame)
        {
            _sample = Sample(engine.Input);
            _frame = frame;
        }

        return _sample;
    }

    private static PointerSample Sample(InputState input)
    {
        if (input.RawTouchCount > 0)
        {
            var t = input.RawTouch(0);
            return t.BeganThisFrame
                ? new PointerSample(PointerSource.Touch, TouchPhase.Began, new Vector3(t.Position, 0), t.FingerId, Tapped: true)
                : new PointerSample(PointerSource.Touch, t.Phase, new Vector3(t.Position, 0), t.FingerId);
        }

        var mouse = input.MousePosition;
        if (input.RawMouseButtonDown(0))
        {
            bool upFirst = input.RawMouseUpBeforeDown(0);
            bool tapped = input.RawMouseButtonUp(0) && !input.RawMouseHeldAfterEdges(0);
            return new PointerSample(PointerSource.Mouse, TouchPhase.Began, mouse, PointerEventData.MousePointerId, tapped, upFirst);
        }

        if (input.RawMouseButton(0))
        {
            return new PointerSample(PointerSource.Mouse, TouchPhase.Moved, mouse, PointerEventData.MousePointerId);
        }

        if (input.RawMouseButtonUp(0))
        {
            return new PointerSample(PointerSource.Mouse, TouchPhase.Ended, mouse, PointerEventData.MousePointerId);
        }

        return new PointerSample(PointerSource.None, TouchPhase.Stationary, mouse, PointerEventData.MousePointerId);
    }
}
