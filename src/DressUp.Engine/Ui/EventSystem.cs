using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// Turns the primary pointer into UI events, once a frame before Start and Update. The primary pointer is the first
/// touch, or the left mouse button when there is no touch. A press goes to the topmost UI element under it (the hit
/// test of every enabled <see cref="GraphicRaycaster"/>): pointer-down to the handlers of the first object with an
/// <see cref="IPointerDownHandler"/> walking up from that element, at release pointer-up to the same object, and a
/// click to the first object with an <see cref="IPointerClickHandler"/> when the release is over that same object
/// (every handler of the kind on the chosen object is called, in component order). A press that
/// moves further than <see cref="DragThreshold"/> pixels from where it went down is no click any more; it starts a
/// drag on the first object up the hierarchy with a drag handler (begin, drag every frame it moves, end at release), and the
/// pressed object gets its pointer-up then. The mouse wheel goes to the first <see cref="IScrollHandler"/> under the
/// mouse. One event system per scene: while several are enabled only the first handles input.
/// </summary>
/// <remarks>Allocation-free per frame: the hit lists and the <see cref="PointerEventData"/> are reused.</remarks>
public class EventSystem : Behaviour, IEarlyUpdate
{
    private int _dragThreshold = 10;

    [NotCopied]
    private readonly List<UiHit> _hits = new(16);

    [NotCopied]
    private PointerEventData? _data;

    [NotCopied]
    private SceneObject? _selected;

    [NotCopied]
    private SceneObject? _clickTarget;

    [NotCopied]
    private bool _pressActive;

    [NotCopied]
    private bool _pastThreshold;

    [NotCopied]
    private int _pointerId;

    [NotCopied]
    private Vector2 _lastPosition;

    /// <summary>The event system of the current engine that handles input, or null.</summary>
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
    public static EventSystem? Current => CurrentOf(Engine.CurrentFor("EventSystem.Current"));
#pragma warning restore RS0030

    /// <summary>How far (screen pixels) a press may move and still be a click; beyond it a drag starts. Default 10.</summary>
    public int DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = Math.Max(0, value);
    }

    /// <summary>The selected object (the last pressed selectable, an input field with focus), or null.</summary>
    public SceneObject? CurrentSelected => SceneObject.IsAlive(_selected) ? _selected : null;

    /// <summary>The reused state of the primary pointer.</summary>
    public PointerEventData PointerData => _data ??= new PointerEventData(this);

    /// <summary>True while the primary pointer is down (after a press this system saw).</summary>
    public bool IsPointerDown => _pressActive;

    /// <summary>The event system of an engine that handles input: the first enabled one.</summary>
    public static EventSystem? CurrentOf(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var items = engine.Registry<EventSystem>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].IsActiveAndEnabled)
            {
                return items[i];
            }
        }

        return null;
    }

    /// <summary>True when at least one UI element that takes hits lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPosition)
    {
        _hits.Clear();
        CollectHits(screenPosition);
        bool over = _hits.Count > 0;
        _hits.Clear();
        return over;
    }

    /// <summary>True when a UI element lies under the primary pointer (first touch, else the mouse).</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(PrimaryPointerOf(EngineOf()).ScreenPosition);

    /// <summary>
    /// The primary pointer of <paramref name="engine"/>'s current frame (first touch, else the left mouse button),
    /// read from the input once per frame: the event system and game input that reads this see the same pointer.
    /// While the input is captured (<see cref="InputState.IsCaptured"/>) the game sees no pointer here.
    /// </summary>
    public static PointerSample PrimaryPointerOf(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sample = PrimaryPointer.Of(engine);
        return engine.Input.IsCaptured ? PointerSample.Nothing(sample.Position) : sample;
    }

    /// <summary>True when <paramref name="raycaster"/> (null: none) hits at least one UI element at the screen point.</summary>
    public static bool IsOverUi(GraphicRaycaster? raycaster, Vector2 screenPosition) =>
        raycaster is not null && raycaster.HitsAny(screenPosition);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the UI elements under the point across every enabled
    /// raycaster, topmost first (highest canvas sorting order first). Returns the count.
    /// </summary>
    public int RaycastAll(Vector2 screenPosition, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _hits.Clear();
        CollectHits(screenPosition);
        UiHit.SortTopmostFirst(_hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            results.Add(_hits[i].Graphic);
        }

        _hits.Clear();
        return results.Count;
    }

    /// <summary>Makes <paramref name="obj"/> the selected object (null clears), telling the old and new one.</summary>
    public void SetSelected(SceneObject? obj)
    {
        var old = CurrentSelected;
        if (ReferenceEquals(old, obj))
        {
            return;
        }

        _selected = obj;
        if (old is not null)
        {
            SendAll<IDeselectHandler>(old, static (h, e) => h.OnDeselect(e), "OnDeselect");
        }

        if (obj is not null)
        {
            SendAll<ISelectHandler>(obj, static (h, e) => h.OnSelect(e), "OnSelect");
        }
    }

    /// <inheritdoc />
    void IEarlyUpdate.EarlyUpdate()
    {
        if (!ReferenceEquals(CurrentOf(EngineOf()), this))
        {
            return;
        }

        Process();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var engine = SceneObject.Engine;
        if (engine is null)
        {
            return;
        }

        if (CurrentOf(engine) is { } other && !ReferenceEquals(other, this))
        {
            engine.Log.Warning($"More than one event system is enabled ('{other.Name}' and '{Name}'); only the first handles input.");
        }

        engine.Registry<EventSystem>().Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_pressActive)
        {
            Release(_lastPosition, allowClick: false);
        }

        SceneObject.Engine?.Registry<EventSystem>().Remove(this);
    }

    private Engine EngineOf() => OwnEngine;

    private void Process()
    {
        var engine = EngineOf();
        var pointer = PrimaryPointer.Of(engine);
        var position = pointer.ScreenPosition;
        int id = pointer.PointerId;
        bool down = pointer.WentDown;
        bool up = pointer.WentUp;
        bool canceled = pointer.Canceled;

        // Another pointer took over (the first finger lifted, or the mouse after a touch): the old press ends unclicked.
        if (_pressActive && id != _pointerId)
        {
            Release(_lastPosition, allowClick: false);
        }

        if (down)
        {
            if (_pressActive)
            {
                // A press that ended just before the new one began still clicks where it was.
                Release(_lastPosition, allowClick: pointer.EndedBeforeBegan);
            }

            Press(position, id);

            // Pressed and let go between two frames: the same frame releases it, so the click is not lost.
            if (pointer.Tapped)
            {
                Release(position, allowClick: true);
            }
        }
        else if (_pressActive)
        {
            Move(position);
            if (up)
            {
                Release(position, allowClick: !canceled);
            }
        }
        else
        {
            PointerData.Position = position;
        }

        var input = engine.Input;
        var wheel = input.RawScrollDelta;
        if (wheel != Vector2.Zero)
        {
            Scroll(new Vector2(input.MousePosition.X, input.MousePosition.Y), wheel);
        }
    }

    private void Press(Vector2 position, int id)
    {
        var data = PointerData;
        data.ResetPress();
        data.PointerId = id;
        data.Position = position;
        data.PressPosition = position;
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.PressTime = EngineOf().Time.RealTime;
        _pressActive = true;
        _pastThreshold = false;
        _pointerId = id;
        _lastPosition = position;

        var hit = TopHit(position);
        data.HitGraphic = hit;
        data.PressGraphic = hit;
        var start = hit?.SceneObject;

        SetSelected(FindUp<ISelectHandler>(start));

        var downObject = FindUp<IPointerDownHandler>(start);
        _clickTarget = FindUp<IPointerClickHandler>(start);
        data.PointerPress = downObject ?? _clickTarget;
        data.PointerDrag = FindUpDrag(start);
        if (downObject is not null)
        {
            SendAll<IPointerDownHandler>(downObject, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        }
    }

    private void Move(Vector2 position)
    {
        var data = PointerData;
        var delta = position - _lastPosition;
        data.Delta = delta;
        data.Position = position;
        _lastPosition = position;

        if (!_pastThreshold && (position - data.PressPosition).LengthSquared() > (float)_dragThreshold * _dragThreshold)
        {
            _pastThreshold = true;
            data.EligibleForClick = false;
            var dragObject = data.PointerDrag;
            if (SceneObject.IsAlive(dragObject))
            {
                data.Dragging = true;

                // The pressed control lets go when a drag of something else takes over (a button in a scroll list).
                if (data.PointerPress is { } press && !ReferenceEquals(press, dragObject))
                {
                    SendAll<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                    data.PointerPress = null;
                }

                SendAll<IBeginDragHandler>(dragObject!, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
            }
        }

        if (data.Dragging && delta != Vector2.Zero && SceneObject.IsAlive(data.PointerDrag))
        {
            SendAll<IDragHandler>(data.PointerDrag!, static (h, e) => h.OnDrag(e), "OnDrag");
        }
    }

    private void Release(Vector2 position, bool allowClick)
    {
        var data = PointerData;
        data.Position = position;
        data.IsPressed = false;
        var hit = TopHit(position);
        data.HitGraphic = hit;

        if (data.PointerPress is { } press)
        {
            SendAll<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
        }

        if (allowClick && data.EligibleForClick && SceneObject.IsAlive(_clickTarget)
            && ReferenceEquals(FindUp<IPointerClickHandler>(hit?.SceneObject), _clickTarget))
        {
            SendAll<IPointerClickHandler>(_clickTarget!, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
        }

        if (data.Dragging && SceneObject.IsAlive(data.PointerDrag))
        {
            SendAll<IEndDragHandler>(data.PointerDrag!, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        }

        data.ResetPress();
        _clickTarget = null;
        _pressActive = false;
        _pastThreshold = false;
    }

    private void Scroll(Vector2 position, Vector2 wheel)
    {
        var hit = TopHit(position);
        if (FindUp<IScrollHandler>(hit?.SceneObject) is not { } target)
        {
            return;
        }

        var data = PointerData;
        data.ScrollDelta = wheel;
        SendAll<IScrollHandler>(target, static (h, e) => h.OnScroll(e), "OnScroll");
        data.ScrollDelta = Vector2.Zero;
    }

    private Graphic? TopHit(Vector2 position)
    {
        _hits.Clear();
        CollectHits(position);
        UiHit.SortTopmostFirst(_hits);
        var top = _hits.Count > 0 ? _hits[0].Graphic : null;
        _hits.Clear();

        // While something drawn over the game owns the input, controls outside it are not pressed (all of them when it
        // draws no controls of its own, as the immediate-mode system dialog). A control drawn in front of it is what
        // the user sees and presses: the parental gate's keypad over a full-screen ad, the developer overlay over a form.
        var input = EngineOf().Input;
        if (top is not null && input.IsCaptured
            && (input.CaptureRoot is not { } root || !(IsBelow(top.SceneObject, root) || SortingOf(top.SceneObject) > SortingOf(root))))
        {
            return null;
        }

        return top;
    }

    private static int SortingOf(SceneObject obj) => obj.GetComponentInParent<Canvas>()?.RootCanvas.SortingOrder ?? 0;

    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
            {
                return true;
            }
        }

        return false;
    }

    private void CollectHits(Vector2 position)
    {
        var raycasters = EngineOf().Registry<GraphicRaycaster>().Items;
        for (int i = 0; i < raycasters.Count; i++)
        {
            raycasters[i].AppendHits(position, _hits);
        }
    }

    // Every live handler of the kind on the object gets the event, in component order.
    private void SendAll<T>(SceneObject target, Action<T, PointerEventData> call, string what)
        where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !Usable(c))
            {
                continue;
            }

            try
            {
                call(handler, PointerData);
            }
            catch (Exception e)
            {
                EngineOf().ReportException(e, $"{c.GetType().Name}.{what} on '{target.Name}'");
            }
        }
    }

    /// <summary>The first object, from <paramref name="start"/> up, with a live handler of the kind.</summary>
    internal static SceneObject? FindUp<T>(SceneObject? start)
        where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    private static SceneObject? FindUpDrag(SceneObject? start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (HasHandler<IDragHandler>(o) || HasHandler<IBeginDragHandler>(o))
            {
                return o;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && Usable(comps[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
