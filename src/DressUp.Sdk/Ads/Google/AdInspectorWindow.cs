using System.Globalization;
using System.Numerics;
using System.Text;
using DressUp.Engine.Ui;

namespace DressUp.Sdk.Ads.Google;

/// <summary>
/// The ad inspector of the Google stand-in: a window over the whole app listing every network stand-in, its units
/// and what each is doing (loading, ready, showing, the last error), with buttons that change the network's faults
/// while the game runs. The texts are refreshed four times a second of real time and rewritten only when they change.
/// The list scrolls (drag or wheel) where the window is too low for it, with a thumb on its right edge showing how
/// much there is; each unit list is as tall as its lines, so a row never hides under the next one.
/// </summary>
internal sealed class AdInspectorWindow : Behaviour
{
    /// <summary>Above the game, the SDK overlay and the game's developer overlay, as the real inspector's own screen is.</summary>
    public const int SORTING_ORDER = 2_000_000;

    private const float RefreshSeconds = 0.25f;
    private const float RowHeight = 56f;
    private const int Font = 20;
    private const float LineHeight = 26f;
    private const float ColumnWidth = 690f;

    // Average advance of a glyph as a share of the font size: the unit lines measure about 0.4 in the UI font, so a
    // line counted as fitting does fit.
    private const float GlyphWidth = 0.45f;

    private static readonly Color Back = Color.FromHex("#121218");
    private static readonly Color Ink = Color.FromHex("#F1F3F4");
    private static readonly Color Dim = Color.FromHex("#9AA0A6");
    private static readonly Color ButtonBack = Color.FromHex("#303746");

    private readonly List<NetworkView> _views = [];
    private Action? _onClosed;
    private float _untilRefresh;
    private ScrollRect? _scroll;
    private Image? _thumb;
    private float _placedFor = -1;

    private sealed class NetworkView
    {
        public required NetworkFaults Faults;
        public required Text Header;
        public required Text Units;
        public required Text[] Labels;
        public required RectTransform[] Buttons;
        public int UnitLines;
    }

    /// <summary>The scrolling list of networks.</summary>
    internal ScrollRect? List => _scroll;

    /// <summary>The thumb on the list's right edge; inactive while the whole list is in view.</summary>
    internal Image? Thumb => _thumb;

    public static AdInspectorWindow Open(SdkRuntime runtime, Action onClosed)
    {
        UiFactory.EnsureEventSystem();
        var canvas = UiFactory.CreateCanvas("Ad inspector", sortingOrder: SORTING_ORDER, referenceResolution: new Vector2(720, 720), withEventSystem: false);
        canvas.SceneObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var window = canvas.SceneObject.AddComponent<AdInspectorWindow>();
        window._onClosed = onClosed;
        window.Build(runtime);
        return window;
    }

    /// <summary>Adds a completion to report when the window closes (a second open request while it is open).</summary>
    public void ClosedAlso(Action onClosed) => _onClosed += onClosed;

    /// <summary>Closes the window; the inspector's completion is reported once.</summary>
    public void Close()
    {
        if (!SceneObject.IsAlive(SceneObject))
        {
            return;
        }

        SceneObject.Destroy(SceneObject);
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh > 0)
        {
            return;
        }

        _untilRefresh = RefreshSeconds;
        Refresh();
    }

    private void Build(SdkRuntime runtime)
    {
        var root = SceneObject;
        var back = UiFactory.CreateImage(root, "Back", null, Back);
        UiFactory.Stretch(back.SceneObject);
        // A column of the reference width down the middle, under a title bar; the game's frame-rate counter in the
        // top-left corner then covers nothing of it on any screen shape.
        var title = UiFactory.CreateText(root, "Title", "Ad inspector", 28, TextAnchor.MiddleCenter, Ink);
        title.Bold = true;
        UiFactory.Place(title.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(360, 56));
        var close = Button(root, "BtnCloseInspector", "Close", Close);
        UiFactory.Place(close.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(140, 56));

        var scroll = UiFactory.CreateScrollView(root, "Networks", new Vector2(100, 100));
        var rt = (RectTransform)scroll.SceneObject.Transform;
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(-352, 8);
        rt.OffsetMax = new Vector2(352, -100);
        _scroll = scroll;
        var content = scroll.Content!.SceneObject;

        _thumb = UiFactory.CreateImage(scroll.SceneObject, "Thumb", null, Dim);
        _thumb.RaycastTarget = false;
        scroll.ValueChanged += _ => PlaceThumb();

        foreach (var faults in runtime.Inspect.Networks)
        {
            var header = Line(content, "Header " + faults.Name, 26, bold: true);
            var units = Line(content, "Units " + faults.Name, Font, bold: false);
            units.Color = Dim;
            units.Wrap = true;
            var labels = new Text[5];
            var placed = new RectTransform[5];
            (string Name, Action Click)[] buttons =
            [
                ("LoadFailure", () => faults.LoadFailureRate = NetworkFaults.NextRate(faults.LoadFailureRate)),
                ("NoFill", () => faults.NoFillRate = NetworkFaults.NextRate(faults.NoFillRate)),
                ("ShowFailure", () => faults.ShowFailureRate = NetworkFaults.NextRate(faults.ShowFailureRate)),
                ("Showing", () => faults.Showing = (ShowingFault)(((int)faults.Showing + 1) % 3)),
                ("Callbacks", () => faults.CallbackThread = faults.CallbackThread == SdkCallbackThread.Worker ? SdkCallbackThread.Main : SdkCallbackThread.Worker),
            ];
            for (int i = 0; i < buttons.Length; i++)
            {
                int index = i;
                var b = Button(content, "Btn" + buttons[i].Name + " " + faults.Name, "", () =>
                {
                    buttons[index].Click();
                    Refresh();
                });
                labels[i] = b.SceneObject.GetComponentInChildren<Text>()!;
                placed[i] = (RectTransform)b.SceneObject.Transform;
            }
            _views.Add(new NetworkView { Faults = faults, Header = header, Units = units, Labels = labels, Buttons = placed, UnitLines = -1 });
        }
        Refresh();
    }

    // Lays the rows out from the top: each network's header, its units (as tall as their lines) and its buttons.
    private void Arrange()
    {
        float y = 0;
        foreach (var view in _views)
        {
            Place(view.Header, ref y, 44f);
            Place(view.Units, ref y, (view.UnitLines * LineHeight) + 8f);
            float x = 8f;
            for (int i = 0; i < view.Buttons.Length; i++)
            {
                float width = i < 3 ? 210f : 300f;
                if (x + width > 700f)
                {
                    x = 8f;
                    y += RowHeight + 8f;
                }
                UiFactory.Place(view.Buttons[i].SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, RowHeight));
                x += width + 8f;
            }
            y += RowHeight + 24f;
        }

        if (_scroll?.Content is { } crt)
        {
            crt.SizeDelta = new Vector2(crt.SizeDelta.X, y + 8f);
            // A list that got shorter must not be left scrolled past its end.
            _scroll.VerticalNormalizedPosition = _scroll.VerticalNormalizedPosition;
        }

        PlaceThumb();
    }

    private void PlaceThumb()
    {
        if (_thumb is null || _scroll?.Content is not { } content || _scroll.Transform is not RectTransform list)
        {
            return;
        }

        float view = list.Rect.Height, length = content.SizeDelta.Y;
        bool needed = length > view + 0.5f && view > 0;
        if (_thumb.SceneObject.ActiveSelf != needed)
        {
            _thumb.SceneObject.SetActive(needed);
        }

        if (!needed)
        {
            return;
        }

        float height = Math.Max(24f, view * view / length);
        float top = (1 - Math.Clamp(_scroll.VerticalNormalizedPosition, 0, 1)) * (view - height);
        UiFactory.Place(_thumb.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, -top), new Vector2(4, height));
    }

    protected override void LateUpdate()
    {
        // The list's height follows the window's; the thumb's share of it then changes without any scrolling.
        if (_scroll?.Transform is RectTransform list && MathF.Abs(list.Rect.Height - _placedFor) > 0.5f)
        {
            _placedFor = list.Rect.Height;
            PlaceThumb();
        }
    }

    private void Refresh()
    {
        var sb = new StringBuilder(256);
        bool arrange = false;
        foreach (var view in _views)
        {
            var f = view.Faults;
            view.Header.Value = f.Name + (f.IsInitialized ? " · initialised" : " · not initialised");
            sb.Clear();
            var units = f.Units;
            if (units.Count == 0)
            {
                sb.Append("No ad unit has asked for anything yet.");
            }

            foreach (var u in units)
            {
                if (sb.Length > 0)
                {
                    sb.Append('\n');
                }

                sb.Append(u.Format).Append(": ").Append(Describe(u.Activity))
                    .Append(" · loads ").Append(u.Loads).Append(", filled ").Append(u.Fills).Append(", shown ").Append(u.Shows);
                if (u.LastError.Length > 0)
                {
                    sb.Append(" · last error: ").Append(u.LastError);
                }
            }
            view.Units.Value = sb.ToString();
            int lines = WrappedLines(view.Units.Value);
            if (lines != view.UnitLines)
            {
                view.UnitLines = lines;
                arrange = true;
            }

            view.Labels[0].Value = "Load failure " + Percent(f.LoadFailureRate);
            view.Labels[1].Value = "No fill " + Percent(f.NoFillRate);
            view.Labels[2].Value = "Show failure " + Percent(f.ShowFailureRate);
            view.Labels[3].Value = f.Showing switch
            {
                ShowingFault.CloseNeverComes => "Close never comes",
                ShowingFault.LateReward => "Reward after the close",
                _ => "Showings: player decides",
            };
            view.Labels[4].Value = "Callbacks: " + (f.CallbackThread == SdkCallbackThread.Worker ? "worker thread" : "main thread");
        }

        if (arrange)
        {
            Arrange();
        }
    }

    /// <summary>How many lines <paramref name="text"/> takes in the column, long ones wrapped.</summary>
    internal static int WrappedLines(string text)
    {
        int perLine = Math.Max(1, (int)((ColumnWidth - 8f) / (Font * GlyphWidth)));
        int rows = 0;
        foreach (string line in text.Split('\n'))
        {
            rows += Math.Max(1, (line.Length + perLine - 1) / perLine);
        }

        return rows;
    }

    private static string Describe(AdUnitActivity activity) => activity switch
    {
        AdUnitActivity.Idle => "idle",
        AdUnitActivity.Loading => "loading",
        AdUnitActivity.Ready => "ready",
        AdUnitActivity.Showing => "showing",
        AdUnitActivity.Failed => "failed",
        _ => throw new ArgumentOutOfRangeException(nameof(activity), activity, null),
    };

    private static string Percent(double rate) => ((int)Math.Round(rate * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    private static Text Line(SceneObject parent, string name, int size, bool bold)
    {
        var t = UiFactory.CreateText(parent, name, "", size, TextAnchor.UpperLeft, Ink);
        t.Bold = bold;
        return t;
    }

    private static void Place(Text t, ref float y, float height)
    {
        UiFactory.Place(t.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -y), new Vector2(ColumnWidth, height));
        y += height;
    }

    private static Button Button(SceneObject parent, string name, string label, Action onClick)
    {
        var b = UiFactory.CreateButton(parent, name, label, new Vector2(200, RowHeight), color: ButtonBack, onClick: onClick, fontSize: Font);
        b.SceneObject.GetComponentInChildren<Text>()!.Color = Ink;
        return b;
    }
}
