using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The frame rate in the screen's top-left corner: 1 over the last frame's game time, truncated, in a square an
/// eighth of the screen's width across. While the game clock stands still it shows 0; while the parental gate asks
/// its question it is not drawn.
/// </summary>
public class SimpleFpsMeter : Behaviour
{
    // A frame time in single precision is off by at most a few parts in ten million, so 1 / (1/60 s) comes out a hair
    // under 60: only that much is forgiven (in double, relative to the rate), so 59.9999 still shows 59.
    private const double FloatNoise = 1e-6;

    /// <summary>Objects stretched over the canvas that keep clear of the square: below it on a tall screen, beside it on a wide one.</summary>
    public List<SceneObject> _keepBelow = [];

    [NotCopied] private int _fps;
    [NotCopied] private int _shownFps = -1;
    [NotCopied] private string _text = "0";
    [NotCopied] private int _side = -1;
    [NotCopied] private float _scale = -1f;
    [NotCopied] private bool _wide;

    public int Fps => _fps;

    /// <summary>The text drawn now.</summary>
    public string Text => _text;

    /// <summary>The frame rate shown for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public static int FpsOf(float deltaTime) =>
        deltaTime > 0f && float.IsFinite(deltaTime) ? (int)Math.Min(int.MaxValue, 1.0 / deltaTime * (1.0 + FloatNoise)) : 0;

    protected override void Update() => _fps = FpsOf(Time.DeltaTime);

    protected override void OnGUI()
    {
        // The immediate-mode pass draws over every canvas; the parental gate's question must stay whole on top.
        if (ParentalGate.Of(OwnEngine) is { IsOpen: true })
        {
            return;
        }

        if (_fps != _shownFps)
        {
            _shownFps = _fps;
            _text = _fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        int width = Screen.Width;
        int side = width / 8;
        if (_keepBelow.Count > 0)
        {
            KeepClearOfSquare(side);
        }

        var style = GuiStyle.Box with { Alignment = TextAnchor.MiddleLeft, Padding = 0f, Bold = true, FontSize = Math.Max(1, width / 18) };
        Gui.Box(new Rect(0, 0, side, side), _text, style);
    }

    private void KeepClearOfSquare(int sidePixels)
    {
        float scale = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
        bool wide = Screen.Width > Screen.Height;
        if (sidePixels == _side && scale == _scale && wide == _wide)
        {
            return;
        }

        _side = sidePixels;
        _scale = scale;
        _wide = wide;
        float units = sidePixels / scale;
        for (int i = 0; i < _keepBelow.Count; i++)
        {
            if (_keepBelow[i]?.Transform is not RectTransform rt)
            {
                continue;
            }

            float inset = units + Gap;
            rt.OffsetMin = new System.Numerics.Vector2(wide ? inset : Gap, Gap);
            rt.OffsetMax = new System.Numerics.Vector2(-Gap, wide ? -Gap : -inset);
        }
    }

    private const float Gap = 8f;
}
