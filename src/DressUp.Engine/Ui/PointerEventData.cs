using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// The state of the primary pointer, handed to every UI event. One instance per <see cref="EventSystem"/> is reused
/// for every event: read it during the call, do not keep it. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    /// <summary>The event system sending the events.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Finger id of the touch, or <see cref="MousePointerId"/> for the left mouse button.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The id of the left mouse button as a pointer.</summary>
    public const int MousePointerId = -1;

    /// <summary>Current position.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y positive = away from the user), for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost UI element under the pointer at the last hit test, or null.</summary>
    public Graphic? HitGraphic { get; internal set; }

    /// <summary>The topmost UI element under the pointer when it went down, or null.</summary>
    public Graphic? PressGraphic { get; internal set; }

    /// <summary>The object that received the pointer-down (or holds the click handler), while pressed.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object receiving the drag events, while pressed.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while a release would still count as a click (cleared by moving beyond the drag threshold).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Real time (seconds) at which the pointer went down.</summary>
    public float PressTime { get; internal set; }

    internal void ResetPress()
    {
        PressGraphic = null;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
        IsPressed = false;
        Delta = Vector2.Zero;
    }
}
