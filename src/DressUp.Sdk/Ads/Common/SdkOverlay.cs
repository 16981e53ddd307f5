using DressUp.Engine;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk.Ads.Common;

/// <summary>A dialog the overlay draws. Its view belongs to the overlay and goes once the dialog is done.</summary>
internal interface IOverlayDialog
{
    bool IsDone { get; }

    object? View { get; set; }
}

/// <summary>A message box of the stand-ins (the ad inspector).</summary>
internal sealed class InfoDialog : IOverlayDialog
{
    public InfoDialog(string title, string text, Action onClosed)
    {
        Title = title;
        Text = text;
        OnClosed = onClosed;
    }

    public string Title { get; }

    public string Text { get; }

    public Action OnClosed { get; }

    public bool IsDone { get; private set; }

    public object? View { get; set; }

    public void Close()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        OnClosed();
    }
}

/// <summary>
/// What the stand-ins have on screen: banners, the full-screen ad being shown, the consent form and
/// message boxes. It keeps the model and steps it on the main thread once per frame; the drawing
/// side (<see cref="SdkOverlayCanvas"/>) turns it into UI objects on a high canvas kept across scenes.
/// </summary>
internal sealed class SdkOverlay
{
    private readonly SdkRuntime _runtime;
    private readonly object _gate = new();
    private readonly List<BannerPresence> _banners = [];
    private readonly List<FullScreenShowing> _showings = [];
    private readonly List<ConsentDialog> _consentDialogs = [];
    private readonly List<InfoDialog> _infoDialogs = [];
    private SdkOverlayCanvas? _canvas;

    public SdkOverlay(SdkRuntime runtime) => _runtime = runtime;

    /// <summary>The full-screen showing in front, or null.</summary>
    public FullScreenShowing? CurrentShowing
    {
        get
        {
            lock (_gate)
            {
                for (int i = _showings.Count - 1; i >= 0; i--)
                {
                    if (!_showings[i].IsFinished)
                    {
                        return _showings[i];
                    }
                }
                return null;
            }
        }
    }

    /// <summary>The consent form on screen, or null.</summary>
    public ConsentDialog? CurrentConsentDialog
    {
        get
        {
            lock (_gate)
            {
                return _consentDialogs.Count > 0 ? _consentDialogs[^1] : null;
            }
        }
    }

    /// <summary>The message box on screen, or null.</summary>
    public InfoDialog? CurrentInfoDialog
    {
        get
        {
            lock (_gate)
            {
                return _infoDialogs.Count > 0 ? _infoDialogs[^1] : null;
            }
        }
    }

    /// <summary>The banners now on screen.</summary>
    public IReadOnlyList<BannerPresence> VisibleBanners
    {
        get
        {
            lock (_gate)
            {
                return _banners.FindAll(static b => b.Visible && !b.Destroyed);
            }
        }
    }

    /// <summary>Whether a banner of the named network is on screen; asked every frame by tools, so it makes no list.</summary>
    public bool IsBannerVisible(string networkName)
    {
        lock (_gate)
        {
            for (int i = 0; i < _banners.Count; i++)
            {
                var b = _banners[i];
                if (b.Visible && !b.Destroyed && b.NetworkName == networkName)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal SdkRuntime Runtime => _runtime;

    /// <summary>
    /// A tap on a test ad: the advertiser's page through the platform's URL opener, like every link that leaves the
    /// game, so whatever the opener asks first (the parental gate) it asks here too.
    /// </summary>
    internal void ClickThrough(string network) => _runtime.Engine.Platform.Urls.OpenUrl(SdkInspection.AdvertiserUrl(network));

    /// <summary>Adds a banner for the overlay to follow; its flags decide what is drawn. Any thread.</summary>
    public void Register(BannerPresence banner)
    {
        lock (_gate)
        {
            if (!_banners.Contains(banner))
            {
                _banners.Add(banner);
            }
        }
    }

    /// <summary>Starts stepping a showing. Main thread.</summary>
    public void Begin(FullScreenShowing showing)
    {
        lock (_gate)
        {
            _showings.Add(showing);
        }

        CaptureNow();
        showing.Tick(_runtime.Now);
    }

    /// <summary>Puts a consent form on screen. Main thread.</summary>
    public void ShowConsentForm(ConsentDialog dialog)
    {
        lock (_gate)
        {
            _consentDialogs.Add(dialog);
        }

        CaptureNow();
    }

    /// <summary>Puts a message box on screen. Main thread.</summary>
    public void ShowInfo(string title, string text, Action onClosed)
    {
        lock (_gate)
        {
            _infoDialogs.Add(new InfoDialog(title, text, onClosed));
        }

        CaptureNow();
    }

    /// <summary>Steps the showings and brings the drawing in line with the model. Main thread, once per frame.</summary>
    public void Tick(double now)
    {
        FullScreenShowing[] showings;
        lock (_gate)
        {
            showings = _showings.Count == 0 ? [] : _showings.ToArray();
        }

        for (int i = 0; i < showings.Length; i++)
        {
            showings[i].Tick(now);
        }

        lock (_gate)
        {
            _showings.RemoveAll(static s => s.IsFinished && s.View is null);
            _banners.RemoveAll(static b => b.Destroyed && b.View is null);
            _consentDialogs.RemoveAll(static d => d.IsDone && d.View is null);
            _infoDialogs.RemoveAll(static d => d.IsDone && d.View is null);
        }

        _canvas ??= new SdkOverlayCanvas(this);
        _canvas.Sync();
        TakeInputWhileUp();
    }

    /// <summary>True while a full-screen ad, a consent form or a message box is on screen.</summary>
    public bool HasModalUp
    {
        get
        {
            lock (_gate)
            {
                return _showings.Exists(static s => !s.IsFinished)
                    || _consentDialogs.Exists(static d => !d.IsDone)
                    || _infoDialogs.Exists(static d => !d.IsDone);
            }
        }
    }

    // As on a phone, what the stand-ins put over the game takes every press and key while it is up, the back key
    // included: the game beneath (and its emergency tap of a lost close) sees none of it.
    private void TakeInputWhileUp()
    {
        var input = _runtime.Engine.Input;
        if (!HasModalUp)
        {
            input.Release(this);
            return;
        }

        input.Capture(this, _canvas?.RootObject);
        if (input.ReadAs(this).GetKeyDown(Key.Escape))
        {
            Back();
        }
    }

    /// <summary>The back key: closes the message box, leaves the consent form's manage page, or closes an ad that can be closed.</summary>
    public void Back()
    {
        if (CurrentInfoDialog is { IsDone: false } info)
        {
            info.Close();
            return;
        }

        if (CurrentConsentDialog is { IsDone: false } consent)
        {
            // The form wants an answer: back only leaves the manage page.
            consent.ManagePage = false;
            return;
        }

        if (CurrentShowing is { CanClose: true } showing)
        {
            showing.PressClose();
        }
    }

    private void CaptureNow() => _runtime.Engine.Input.Capture(this, _canvas?.RootObject);

    internal void Snapshot(List<BannerPresence> banners, List<FullScreenShowing> showings, List<ConsentDialog> consentDialogs, List<InfoDialog> infoDialogs)
    {
        lock (_gate)
        {
            banners.AddRange(_banners);
            showings.AddRange(_showings);
            consentDialogs.AddRange(_consentDialogs);
            infoDialogs.AddRange(_infoDialogs);
        }
    }
}
