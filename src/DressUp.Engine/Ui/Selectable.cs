namespace DressUp.Engine.Ui;

/// <summary>The visible state of a <see cref="Selectable"/>.</summary>
public enum SelectionState
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}

/// <summary>The tints of a control's states; the target graphic is drawn in its own colour × the state's tint × <see cref="ColorMultiplier"/>.</summary>
public record struct ColorBlock(Color NormalColor, Color PressedColor, Color DisabledColor, float ColorMultiplier = 1f)
{
    /// <summary>White when normal, a light grey when pressed, a half-transparent grey when disabled.</summary>
    public static ColorBlock Default => new(Color.White, new Color(0.784f, 0.784f, 0.784f), new Color(0.784f, 0.784f, 0.784f, 0.5f));

    /// <summary>The tint of a state.</summary>
    public readonly Color TintFor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        float m = ColorMultiplier;
        return new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
    }
}

/// <summary>
/// A control the player can press: it shows its state (normal, pressed, disabled) by tinting its
/// <see cref="TargetGraphic"/> (by default the graphic on its own object), without touching that graphic's colour.
/// The pressed tint shows in the frame the pointer goes down. A control that is not <see cref="Interactable"/>
/// ignores the pointer.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;

    [NotCopied]
    private bool _pressed;

    [NotCopied]
    private bool _selected;

    [NotCopied]
    private Graphic? _tinted;

    /// <summary>Whether the control reacts to the pointer (default true).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }

            ApplyState();
        }
    }

    /// <summary>The graphic that shows the state (defaults to the graphic on the same object at creation).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            ApplyState();
        }
    }

    /// <summary>The state tints.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState();
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : SelectionState.Normal;

    /// <summary>True while the pointer that went down on the control is held (and no drag took it over).</summary>
    public bool IsPressed => _pressed;

    /// <summary>True while the control is the event system's selected object.</summary>
    public bool IsSelected => _selected;

    /// <summary>Interactable, and active and enabled.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        ApplyState();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState();
    }

    /// <inheritdoc />
    public virtual void OnSelect(PointerEventData eventData) => _selected = true;

    /// <inheritdoc />
    public virtual void OnDeselect(PointerEventData eventData) => _selected = false;

    /// <inheritdoc />
    protected override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
        ApplyState();
    }

    /// <inheritdoc />
    protected override void OnEnable() => ApplyState();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _pressed = false;
        _selected = false;
        _tinted?.SetStateTint(Color.White);
        _tinted = null;
    }

    /// <summary>Writes the state's tint into the target graphic.</summary>
    protected void ApplyState()
    {
        if (_tinted is not null && !ReferenceEquals(_tinted, _targetGraphic))
        {
            _tinted.SetStateTint(Color.White);
        }

        _tinted = _targetGraphic;
        _tinted?.SetStateTint(_colors.TintFor(CurrentState));
    }
}

/// <summary>
/// The listeners of a button's click. Listeners run in the order they were added; one that throws is logged and the
/// others still run. A template copy of a button starts with no listeners: bind each copy.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly Component? _owner;
    private readonly List<Action> _listeners = new(2);
    private Action[] _snapshot = [];
    private bool _dirty;

    /// <summary>Listeners of no component's: one that throws is not caught.</summary>
    public ButtonClickedEvent()
    {
    }

    /// <summary>The listeners of <paramref name="owner"/>: one that throws is reported to the owner's engine.</summary>
    public ButtonClickedEvent(Component owner)
    {
        _owner = owner;
    }

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener (the same delegate may be added twice and then runs twice).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last added occurrence of the listener; nothing when absent.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is null)
        {
            return;
        }

        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _dirty = true;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        if (_listeners.Count > 0)
        {
            _listeners.Clear();
            _dirty = true;
        }
    }

    /// <summary>Calls every listener (those added or removed during the call take effect next time).</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                var engine = _owner?.SceneObject?.Engine;
                if (engine is null)
                {
                    throw;
                }

                engine.ReportException(e, "a click listener");
            }
        }
    }
}

/// <summary>A <see cref="Selectable"/> that calls its <see cref="OnClick"/> listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NotCopied]
    private readonly ButtonClickedEvent _onClick;

    public Button()
    {
        _onClick = new ButtonClickedEvent(this);
    }

    /// <summary>The click listeners.</summary>
    public ButtonClickedEvent OnClick => _onClick;

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _onClick.Invoke();
        }
    }
}
