using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// Turns the first touch (or, with no touch, the left mouse button) into touch-down, drag, touch-up, tap and
/// cancelled-tap events in screen pixels. Presses that start on UI raise no touch-down; a press that moves further
/// than the tolerance becomes a drag and ends without a tap.
/// </summary>
/// <remarks>Main thread: events are raised from <c>Update</c>.</remarks>
public class TouchScreen : CheckedComponent
{
    /// <summary>How far a touch may move and still be a tap, in pixels before the UI scale (made physical at creation).</summary>
    public float tapTolerancePixels = 10f;

    /// <summary>The root UI canvas: its scale factor and its hit test.</summary>
    [CanBeNull]
    public Canvas? rootUICanvas;

    [NonSerialized]
    public Vector3 vTouchStart;

    [NonSerialized]
    public Vector3 vTouchLastPos;

    [NonSerialized]
    public bool bIsDragging;

    public event Action<Vector3>? OnTouchDownEvent;
    public event Action<Vector3, Vector3>? OnDragEvent;
    public event Action<Vector3>? OnTouchUpEvent;
    public event Action<Vector3>? OnTapEvent;
    public event Action? OnCanceledTapEvent;

    /// <summary>
    /// Its own creation step, in place of the checked-component one: the tolerance becomes physical pixels and
    /// every event system's drag threshold follows it, so UI scrolling and doll taps agree on what a drag is.
    /// </summary>
    protected override void Awake()
    {
        float scale = rootUICanvas is not null ? rootUICanvas.ScaleFactor : 1f;
        tapTolerancePixels *= scale;
        int threshold = (int)MathF.Round(tapTolerancePixels);
        foreach (var es in SceneObject.FindObjectsOfType<EventSystem>(includeInactive: true))
        {
            es.DragThreshold = threshold;
        }
    }

    /// <summary>Whether a UI element of the root canvas is under the screen position (the event system's hit test).</summary>
    public bool IsOverUi(Vector3 position) =>
        rootUICanvas is not null && EventSystem.IsOverUi(rootUICanvas.GetComponent<GraphicRaycaster>(), new Vector2(position.X, position.Y));

    protected override void Update()
    {
        // The pointer the event system reads this frame, so UI and doll taps never see two different presses.
        var pointer = EventSystem.PrimaryPointerOf(OwnEngine);
        switch (pointer.Source)
        {
            case PointerSource.Touch:
                HandleTouch(pointer.Phase, pointer.Position);
                break;
            case PointerSource.Mouse:
                HandleMouse(pointer.Phase, pointer.Position);
                break;
            case PointerSource.None:
                break;
        }
    }

    private void HandleTouch(TouchPhase phase, Vector3 pos)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                vTouchStart = vTouchLastPos = pos;
                bIsDragging = false;
                if (!IsOverUi(pos))
                {
                    OnTouchDownEvent?.Invoke(pos);
                }

                break;
            case TouchPhase.Moved:
                if (!bIsDragging && (pos - vTouchStart).LengthSquared() > tapTolerancePixels * tapTolerancePixels)
                {
                    bIsDragging = true;
                }

                if (bIsDragging)
                {
                    OnDragEvent?.Invoke(pos - vTouchLastPos, pos);
                }

                vTouchLastPos = pos;
                break;
            case TouchPhase.Ended:
            {
                bool overUi = IsOverUi(pos);
                if (!overUi)
                    {
                        OnTouchUpEvent?.Invoke(pos);
                    }

                    if (bIsDragging)
                {
                    bIsDragging = false;
                    OnDragEvent?.Invoke(pos - vTouchLastPos, pos);
                }
                else if (!overUi)
                {
                    OnTapEvent?.Invoke(pos);
                }
                break;
            }
            case TouchPhase.Canceled:
                bIsDragging = false;
                if (!IsOverUi(pos))
                {
                    OnCanceledTapEvent?.Invoke();
                }

                break;
        }
    }

    private void HandleMouse(TouchPhase phase, Vector3 mouse)
    {
        if (phase == TouchPhase.Began)
        {
            vTouchStart = vTouchLastPos = mouse;
            bIsDragging = false;
            if (!IsOverUi(mouse))
            {
                OnTouchDownEvent?.Invoke(mouse);
            }
        }
        else if (phase == TouchPhase.Moved)
        {
            if (!bIsDragging && (mouse - vTouchStart).LengthSquared() > tapTolerancePixels * tapTolerancePixels)
            {
                bIsDragging = true;
            }

            if (!bIsDragging)
            {
                return;
            }

            OnDragEvent?.Invoke(mouse - vTouchLastPos, mouse);
            vTouchLastPos = mouse;
        }
        else if (phase == TouchPhase.Ended)
        {
            bool overUi = IsOverUi(mouse);
            if (!overUi)
            {
                OnTouchUpEvent?.Invoke(mouse);
            }

            if (!bIsDragging && !overUi)
            {
                OnTapEvent?.Invoke(mouse);
            }

            if (bIsDragging && !overUi)
            {
                OnDragEvent?.Invoke(mouse - vTouchLastPos, mouse);
            }

            bIsDragging = false;
        }
    }
}
