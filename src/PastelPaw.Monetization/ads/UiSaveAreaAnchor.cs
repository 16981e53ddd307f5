using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Ads;

/// <summary>How a UI rectangle follows the safe area and the banner.</summary>
public enum Align
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Full = 3,
    FullScreen = 4,
}

/// <summary>
/// Keeps a UI element inside the screen's safe area and clear of the banner (always at the bottom of the
/// screen), and moves it again whenever the advertising service reports a banner change.
/// </summary>
public class UiSaveAreaAnchor : Behaviour
{
    public Align _align = Align.Top;
    public bool needToSaveY = true;
    [NotCopied] private readonly CanvasInfo _canvasInfo = new();
    [NotCopied] private IAdsService? _adsService;
    [NotCopied] private RectTransform? _rt;
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    [NotCopied] private float y;
#pragma warning restore IDE1006
    [NotCopied] private bool _canvasFailed;
    [NotCopied] private bool _subscribed;
    [NotCopied] private int _placedWidth = -1, _placedHeight = -1;
    [NotCopied] private Rect _placedSafeArea;
    [NotCopied] private float _placedK = -1f;

    [Inject]
    public void Construct(IAdsService adsService)
    {
        Unsubscribe();
        _adsService = adsService;

        // Components added while the game runs are enabled before they are injected.
        if (IsActiveAndEnabled)
        {
            Subscribe();
            UpdatePosition();
        }
    }

    /// <summary>The element's vertical position as laid out in the scene, in canvas units.</summary>
    public float SavedY => y;

    protected override void Awake()
    {
        _rt = Transform as RectTransform;
        if (_rt == null)
        {
            Log.Error("UiSaveAreaAnchor on " + Name + " needs a UI rectangle.");
            return;
        }

        y = needToSaveY ? _rt.AnchoredPosition.Y : 0f;
        try
        {
            _canvasInfo.Init(this);
        }
        catch (InvalidOperationException e)
        {
            // Without a scaler there is no factor to move by; the element stays where the scene put it.
            _canvasFailed = true;
            Log.Error("UiSaveAreaAnchor on " + Name + ": " + e.Message);
        }

        UpdatePosition();
    }

    protected override void OnEnable()
    {
        Subscribe();
        UpdatePosition();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
    }

    // A resized window changes the insets in canvas units as much as a banner does.
    protected override void Update()
    {
        // So does a canvas that changed its scaling for the new shape (after the banner report that came first).
        if (Screen.Width != _placedWidth || Screen.Height != _placedHeight || Screen.SafeArea != _placedSafeArea
            || (!_canvasFailed && _canvasInfo.IsInited && _canvasInfo.pixels2canvas != _placedK))
        {
            UpdatePosition();
        }
    }

    private void Subscribe()
    {
        if (_adsService != null && !_subscribed)
        {
            _adsService.OnBannerStateUpdated += UpdatePosition;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (_adsService != null && _subscribed)
        {
            _adsService.OnBannerStateUpdated -= UpdatePosition;
        }

        _subscribed = false;
    }

    private void UpdatePosition()
    {
        if (_rt == null || _canvasFailed || _align == Align.None || IsDestroyed)
        {
            return;
        }

        _placedWidth = Screen.Width;
        _placedHeight = Screen.Height;
        _placedSafeArea = Screen.SafeArea;
        float k = _canvasInfo.pixels2canvas;
        _placedK = k;
        var safe = Screen.SafeArea;
        float topInset = (Screen.Height - safe.YMax) * k;
        float bottomInset = safe.YMin * k;
        float leftInset = safe.XMin * k;
        float rightInset = (Screen.Width - safe.XMax) * k;
        float banner = (_adsService?.GetBannerSize().Y ?? 0f) * k;

        switch (_align)
        {
            case Align.Top:
                _rt.AnchoredPosition = new Vector2(0f, y - topInset);
                break;
            case Align.Bottom:
                _rt.AnchoredPosition = new Vector2(0f, y + banner + bottomInset);
                break;
            case Align.Full:
                _rt.OffsetMax = new Vector2(_rt.OffsetMax.X, -topInset);
                _rt.OffsetMin = new Vector2(_rt.OffsetMin.X, banner + bottomInset);
                break;
            case Align.FullScreen:
                _rt.OffsetMax = new Vector2(-rightInset, -topInset);
                _rt.OffsetMin = new Vector2(leftInset, banner + bottomInset);
                break;
        }
    }
}
