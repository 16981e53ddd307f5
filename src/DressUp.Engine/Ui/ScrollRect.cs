using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>How a <see cref="ScrollRect"/>'s content may move past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past an edge and springs back when released.</summary>
    Elastic = 1,

    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> when dragged or scrolled with the
/// wheel, and the viewport clips it (a viewport always carries a <see cref="RectMask"/>; one is added when missing).
/// The normalized positions map the content's position within its scrollable range to 0..1: horizontal 0 shows
/// the content's left edge, 1 its right edge; vertical 0 its bottom, 1 its top. Content smaller than the viewport
/// rests where its pivot puts it. Movement after release (inertia, the elastic spring) follows real time.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private bool _horizontal = true;
    private bool _vertical = true;
    private ScrollMovementType _movementType = ScrollMovementType.Clamped;
    private float _elasticity = 0.1f;
    private bool _inertia = true;
    private float _decelerationRate = 0.135f;
    private float _scrollSensitivity = 40f;

    [NotCopied]
    private Vector2 _velocity;

    [NotCopied]
    private bool _dragging;

    [NotCopied]
    private Vector2 _pointerStart;

    [NotCopied]
    private Vector2 _contentStart;

    [NotCopied]
    private Vector2 _previousPosition;

    [NotCopied]
    private bool _hasPrevious;

    /// <summary>Raised (main thread, from LateUpdate) when the content moved, with the normalized position.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>The moving rectangle (usually a child of the viewport).</summary>
    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible window; the scroll view's own rectangle when unset. It clips the content.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value is not null && value.SceneObject.GetComponent<RectMask>() is null)
            {
                value.SceneObject.AddComponent<RectMask>();
            }
        }
    }

    /// <summary>Scrolls along x (default true).</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    /// <summary>Scrolls along y (default true).</summary>
    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    /// <summary>What happens at the edges (default clamped).</summary>
    public ScrollMovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds the elastic spring takes to settle back (about).</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>Keeps moving after a drag is released, slowing down (default true).</summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Fraction of the speed kept after one second of inertia (default 0.135).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Content movement per wheel step, in the content parent's units (default 40).</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>Current speed of the content in its parent's units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True while the content is being dragged.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The viewport, or the scroll view's own rectangle.</summary>
    public RectTransform? ViewRect => _viewport ?? Transform as RectTransform;

    /// <summary>Position along x within the scrollable range: 0 = left edge shown, 1 = right edge shown.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Position along y within the scrollable range: 0 = bottom edge shown, 1 = top edge shown.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Both normalized positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Stops inertia and the spring.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <inheritdoc />
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content is null)
        {
            return;
        }

        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = eventData.Position;
        _contentStart = _content.AnchoredPosition;
    }

    /// <inheritdoc />
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null || !TryGetGeometry(out var view, out var content, out var ppu))
        {
            return;
        }

        var current = _content.AnchoredPosition;
        var moved = (eventData.Position - _pointerStart) / ppu;
        var target = _contentStart + moved;
        if (!_horizontal)
        {
            target.X = current.X;
        }

        if (!_vertical)
        {
            target.Y = current.Y;
        }

        var offset = CalculateOffset(view, content, (target - current) * ppu) / ppu;
        if (_movementType == ScrollMovementType.Clamped)
        {
            target += offset;
        }
        else if (_movementType == ScrollMovementType.Elastic)
        {
            var viewSize = view.Size / ppu;
            if (offset.X != 0)
            {
                target.X = target.X + offset.X - RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0)
            {
                target.Y = target.Y + offset.Y - RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(target);
    }

    /// <inheritdoc />
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <inheritdoc />
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content is null || !TryGetGeometry(out var view, out var content, out var ppu))
        {
            return;
        }

        // Wheel away from the user (positive) shows what is above: the content moves down.
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }

        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        var current = _content.AnchoredPosition;
        var target = current + (delta * _scrollSensitivity);
        if (_movementType != ScrollMovementType.Unrestricted)
        {
            target += CalculateOffset(view, content, (target - current) * ppu) / ppu;
        }

        SetContentPosition(target);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_viewport is not null && _viewport.SceneObject.GetComponent<RectMask>() is null)
        {
            _viewport.SceneObject.AddComponent<RectMask>();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>Inertia, the elastic spring, and the change event.</summary>
    protected override void LateUpdate()
    {
        if (_content is null)
        {
            return;
        }

        float dt = SceneObject.Engine?.Time.UnscaledDeltaTime ?? 0f;
        if (!_dragging && dt > 0)
        {
            Settle(dt);
        }

        var position = _content.AnchoredPosition;
        if (_dragging && _inertia && dt > 0 && _hasPrevious)
        {
            var newVelocity = (position - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10f));
        }

        if (!_hasPrevious || position != _previousPosition)
        {
            bool notify = _hasPrevious;
            _previousPosition = position;
            _hasPrevious = true;
            if (notify)
            {
                ValueChanged?.Invoke(NormalizedPosition);
            }
        }
    }

    private void Settle(float dt)
    {
        if (_content is null || dt <= 0 || !TryGetGeometry(out var view, out var content, out var ppu))
        {
            return;
        }

        var current = _content.AnchoredPosition;
        var position = current;
        var offset = CalculateOffset(view, content, Vector2.Zero) / ppu;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float speed = axis == 0 ? _velocity.X : _velocity.Y;
            float p = axis == 0 ? position.X : position.Y;
            if (_movementType == ScrollMovementType.Elastic && off != 0)
            {
                p = SmoothDamp(p, p + off, ref speed, MathF.Max(0.0001f, _elasticity), dt);
                if (MathF.Abs(speed) < 1)
                {
                    speed = 0;
                }
            }
            else if (_inertia)
            {
                speed *= MathF.Pow(_decelerationRate, dt);
                if (MathF.Abs(speed) < 1)
                {
                    speed = 0;
                }

                p += speed * dt;
            }
            else
            {
                speed = 0;
            }

            if (axis == 0)
            {
                position.X = p;
                _velocity.X = speed;
            }
            else
            {
                position.Y = p;
                _velocity.Y = speed;
            }
        }

        if (_movementType == ScrollMovementType.Clamped)
        {
            var clamp = CalculateOffset(view, content, (position - current) * ppu) / ppu;
            position += clamp;
            if (clamp.X != 0)
            {
                _velocity.X = 0;
            }

            if (clamp.Y != 0)
            {
                _velocity.Y = 0;
            }
        }

        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (_content is null)
        {
            return;
        }

        var current = _content.AnchoredPosition;
        if (!_horizontal)
        {
            position.X = current.X;
        }

        if (!_vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            _content.AnchoredPosition = position;
        }
    }

    private float GetNormalized(int axis)
    {
        if (!TryGetGeometry(out var view, out var content, out _))
        {
            return 0f;
        }

        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        if (hidden <= 0.0001f)
        {
            return viewMin > contentMin + 0.0001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (_content is null || !float.IsFinite(value) || !TryGetGeometry(out var view, out var content, out var ppu))
        {
            return;
        }

        if (_movementType != ScrollMovementType.Unrestricted)
        {
            value = Math.Clamp(value, 0f, 1f);
        }

        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float shift = (viewMin - (value * hidden)) - contentMin;
        var p = _content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += shift / ppu.X;
            _velocity.X = 0;
        }
        else
        {
            p.Y += shift / ppu.Y;
            _velocity.Y = 0;
        }

        _content.AnchoredPosition = p;
    }

    // Screen rectangles of the viewport and of the content (grown to the viewport's size, around its pivot, when
    // smaller), and screen pixels per unit of the content's parent.
    private bool TryGetGeometry(out Rect view, out Rect content, out Vector2 pixelsPerUnit)
    {
        view = default;
        content = default;
        pixelsPerUnit = Vector2.One;
        var viewRect = ViewRect;
        if (_content is null || viewRect is null)
        {
            return false;
        }

        view = viewRect.GetScreenRect();
        var c = _content.GetScreenRect();
        var pivot = _content.Pivot;
        float xMin = c.XMin;
        float xMax = c.XMax;
        float yMin = c.YMin;
        float yMax = c.YMax;
        if (c.Width < view.Width)
        {
            float excess = view.Width - c.Width;
            xMin -= excess * pivot.X;
            xMax += excess * (1 - pivot.X);
        }

        if (c.Height < view.Height)
        {
            float excess = view.Height - c.Height;
            yMin -= excess * pivot.Y;
            yMax += excess * (1 - pivot.Y);
        }

        content = Rect.MinMax(xMin, yMin, xMax, yMax);
        pixelsPerUnit = _content.Parent is RectTransform parent ? parent.ScreenScale : Vector2.One;
        if (!(pixelsPerUnit.X > 0) || !(pixelsPerUnit.Y > 0))
        {
            pixelsPerUnit = Vector2.One;
            return false;
        }

        return true;
    }

    // How far (screen pixels) the content, moved by delta, must move back to cover the viewport on the scrolled axes.
    private Vector2 CalculateOffset(Rect view, Rect content, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        if (_horizontal)
        {
            float min = content.XMin + delta.X;
            float max = content.XMax + delta.X;
            if (min > view.XMin)
            {
                offset.X = view.XMin - min;
            }
            else if (max < view.XMax)
            {
                offset.X = view.XMax - max;
            }
        }

        if (_vertical)
        {
            float min = content.YMin + delta.Y;
            float max = content.YMax + delta.Y;
            if (max < view.YMax)
            {
                offset.Y = view.YMax - max;
            }
            else if (min > view.YMin)
            {
                offset.Y = view.YMin - min;
            }
        }

        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }

        return result;
    }
}
