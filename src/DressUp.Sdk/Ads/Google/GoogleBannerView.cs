using System.Numerics;
using DressUp.Engine;

namespace DressUp.Sdk.Ads.Google;

/// <summary>Where a Google banner view sits on the screen.</summary>
public enum GoogleAdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner size in density-independent pixels.</summary>
public sealed class GoogleAdSize
{
    /// <summary>A width that stands for the full width of the screen.</summary>
    public const int FullWidth = -1;

    private GoogleAdSize(int width, int height, bool anchoredAdaptive)
    {
        Width = width;
        Height = height;
        IsAnchoredAdaptive = anchoredAdaptive;
    }

    /// <summary>The classic 320 × 50 banner.</summary>
    public static GoogleAdSize Banner { get; } = new(320, 50, false);

    /// <summary>Width in density-independent pixels, or <see cref="FullWidth"/>.</summary>
    public int Width { get; }

    /// <summary>Height in density-independent pixels; 0 for an adaptive size (decided on screen).</summary>
    public int Height { get; }

    public bool IsAnchoredAdaptive { get; }

    /// <summary>The anchored adaptive size for the current orientation at <paramref name="width"/> (or <see cref="FullWidth"/>).</summary>
    public static GoogleAdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, true);

    /// <summary>
    /// The size in screen pixels. An adaptive banner spans the requested width; its height is a sixth
    /// of its width in portrait (a sixth of the screen height in landscape), between 50 and 90
    /// density-independent pixels, never more than a sixth of the screen height.
    /// </summary>
    internal Vector2 ToPixels(int screenWidth, int screenHeight, float dpi)
    {
        float scale = (dpi > 0 ? dpi : 160f) / 160f;
        float widthDp = Width == FullWidth ? screenWidth / scale : Width;
        float heightDp = Height;
        if (IsAnchoredAdaptive)
        {
            float screenHeightDp = screenHeight / scale;
            float basis = screenWidth > screenHeight ? screenHeightDp : widthDp;
            heightDp = Math.Clamp(MathF.Round(basis / 6.4f), 50f, 90f);
            heightDp = Math.Min(heightDp, MathF.Floor(screenHeightDp / 6f));
        }
        return new Vector2(MathF.Round(widthDp * scale), MathF.Round(heightDp * scale));
    }
}

/// <summary>
/// A banner view of the Google stand-in: created for an ad unit, a size and a position; loading it
/// puts a test banner on screen (as the SDK does), hiding and showing toggle it, destroying removes it.
/// </summary>
public sealed class GoogleBannerView
{
    private readonly AdNetworkCore _network;
    private readonly BannerPresence _presence;
    private bool _destroyed;
    private int _loadGeneration;

    public GoogleBannerView(string adUnitId, GoogleAdSize size, GoogleAdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        var runtime = SdkRuntime.Current;
        _network = runtime.AdMob;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        var screen = runtime.Engine.Screen;
        _presence = new BannerPresence(_network.DisplayName, ToAnchor(position), size.ToPixels(screen.Width, screen.Height, screen.Dpi));
        _presence.Clicked = OnClicked;
        _presence.Network = _network;
        runtime.Overlay.Register(_presence);
        runtime.Google.NoteBanner(this);
    }

    /// <summary>An ad was loaded into the view.</summary>
    public event Action? OnBannerAdLoaded;

    /// <summary>Loading failed.</summary>
    public event Action<GoogleLoadError>? OnBannerAdLoadFailed;

    /// <summary>The banner opened full-screen content (the player tapped it).</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>The full-screen content of the banner closed.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>The banner earned money.</summary>
    public event Action<GoogleAdValue>? OnAdPaid;

    public string AdUnitId { get; }

    public GoogleAdSize Size { get; }

    public GoogleAdPosition Position { get; }

    /// <summary>True while the view's banner is on screen.</summary>
    public bool IsVisible => _presence.Visible && !_destroyed;

    public bool IsDestroyed => _destroyed;

    /// <summary>Loads an ad into the view; on success the banner appears.</summary>
    public void LoadAd(GoogleAdRequest request)
    {
        SdkRuntime.Current.Google.NoteRequest(request);
        if (_destroyed)
        {
            return;
        }

        int generation = ++_loadGeneration;
        if (string.IsNullOrEmpty(AdUnitId))
        {
            var invalid = new GoogleLoadError(1, "Invalid ad unit id.");
            _network.Deliver(0, "banner load answer", () => OnBannerAdLoadFailed?.Invoke(invalid));
            return;
        }

        _network.Load(SdkAdFormat.Banner, result =>
        {
            if (result.Kind == LoadResultKind.Filled)
            {
                // A loaded view shows its banner at once; whoever wants it hidden hides it afterwards.
                if (!_destroyed && generation == _loadGeneration)
                {
                    _presence.Visible = true;
                }

                OnBannerAdLoaded?.Invoke();
                _network.Deliver(0.05, "banner paid", () => OnAdPaid?.Invoke(new GoogleAdValue(1200, "USD")));
            }
            else
            {
                int code = result.Kind == LoadResultKind.NoFill ? GoogleLoadError.NoFill : GoogleLoadError.InternalError;
                OnBannerAdLoadFailed?.Invoke(new GoogleLoadError(code, result.Kind == LoadResultKind.NoFill ? "No fill." : result.Message));
            }
        });
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    /// <summary>Removes the view and its banner for good.</summary>
    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }

        _destroyed = true;
        _presence.Visible = false;
        _presence.Destroyed = true;
    }

    public float GetWidthInPixels() => _destroyed ? 0 : _presence.SizeInPixels.X;

    public float GetHeightInPixels() => _destroyed ? 0 : _presence.SizeInPixels.Y;

    internal static BannerAnchor ToAnchor(GoogleAdPosition position) => position switch
    {
        GoogleAdPosition.Top => BannerAnchor.Top,
        GoogleAdPosition.TopLeft => BannerAnchor.TopLeft,
        GoogleAdPosition.TopRight => BannerAnchor.TopRight,
        GoogleAdPosition.BottomLeft => BannerAnchor.BottomLeft,
        GoogleAdPosition.BottomRight => BannerAnchor.BottomRight,
        GoogleAdPosition.Center => BannerAnchor.Center,
        _ => BannerAnchor.Bottom,
    };

    // A tap opens the advertiser's page over the app for a moment, as a banner click does on a phone.
    private void OnClicked()
    {
        if (_destroyed)
        {
            return;
        }

        _network.Deliver(0, "banner opened", () => OnAdFullScreenContentOpened?.Invoke());
        _network.Deliver(1.0, "banner closed", () => OnAdFullScreenContentClosed?.Invoke());
    }

    private void SetVisible(bool visible)
    {
        if (_destroyed)
        {
            return;
        }

        _presence.Visible = visible;
    }
}
