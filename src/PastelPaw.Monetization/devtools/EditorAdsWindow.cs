/*
 * Runs a timed window whose close button stays locked until a bar has filled. Activating the
 * object, through Show or otherwise, reaches OnEnable, which locks the button and starts
 * CorProgress; that coroutine fills the bar and then unlocks the button. Close and Skip hide the
 * object and pass their result to the callback stored by Init, so Init must come first for the
 * caller to hear it. The link has its own coroutine and leaves the bar alone.
 */
using System.Collections;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// A fake full-screen ad for development setups without a network SDK: a progress bar that holds the close button
/// back for a moment (2 s for a rewarded ad, 0.75 s for an interstitial), a link to the maker's site, and close or
/// skip, reported as true or false. Nothing in the game shows it by itself.
/// </summary>
public class EditorAdsWindow : Behaviour
{
    public const float REWARD_BAR_SECONDS = 2f;
    public const float INTERSTITIAL_BAR_SECONDS = 0.75f;
    public const float LINK_BLUE_SECONDS = 0.25f;
    public const float LINK_FADE_SECONDS = 0.1f;

    /// <summary>The setting that names the maker's web site, the link's default target.</summary>
    public const string URL_SETTING = "MakerWebSite";

    /// <summary>
    /// Must be set before the object is activated, because OnEnable reads it to choose the bar's
    /// duration.
    /// </summary>
    public AdsType _adsType = AdsType.Interstitial;
    public Transform? _progressBar;
    public Button? _closeButton;
    public Text? _linkText;
    public string _url = "";
    [NotCopied] private Action? _onLinkClick;
    [NotCopied] private Action<bool>? _onClose;
    [NotCopied] private Coroutine? _linkFade;

    public AdsType AdsType => _adsType;

    public void Init(Action? onLinkClick, Action<bool>? onClose)
    {
        _onLinkClick = onLinkClick;
        _onClose = onClose;
    }

    public void Show() => SceneObject.SetActive(true);

    /// <summary>
    /// Hides the window before the callback runs, so a callback that shows it again is not undone
    /// here.
    /// </summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        _onClose?.Invoke(true);
    }

    public void Skip()
    {
        SceneObject.SetActive(false);
        _onClose?.Invoke(false);
    }

    public void OnLinkClick()
    {
        if (_linkText is not null)
        {
            _linkText.Color = Color.Blue;
        }

        string url = _url.Length > 0 ? _url : Services.Settings.Get(URL_SETTING, "").Trim();
        if (url.Length > 0)
        {
            Services.Urls.OpenUrl(url);
        }

        _onLinkClick?.Invoke();
        // A repeated click stops the running fade; otherwise two coroutines would write the text's
        // colour at once.
        if (_linkFade is not null)
        {
            StopCoroutine(_linkFade);
        }

        _linkFade = StartCoroutine(CorFadeLink());
    }

    protected override void OnEnable()
    {
        if (_adsType is not (AdsType.Interstitial or AdsType.Reward))
        {
            return;
        }

        if (_closeButton is not null)
        {
            _closeButton.Interactable = false;
        }

        SetBar(0f);
        StartCoroutine(CorProgress(_adsType == AdsType.Reward ? REWARD_BAR_SECONDS : INTERSTITIAL_BAR_SECONDS));
    }

    private IEnumerator CorProgress(float seconds)
    {
        // Progress comes from elapsed time, not from counted frames: 0.5 s into a reward ad the
        // bar stands at 0.5 / 2 = 0.25.
        double start = OwnEngine.Time.RealTimeExact;
        while (true)
        {
            float t = (float)((OwnEngine.Time.RealTimeExact - start) / seconds);
            if (t >= 1f)
            {
                break;
            }

            SetBar(t);
            yield return null;
        }
        // The loop leaves before drawing a value of 1 or more, so the full bar is set here.
        SetBar(1f);
        if (_closeButton is not null)
        {
            _closeButton.Interactable = true;
        }
    }

    private IEnumerator CorFadeLink()
    {
        yield return new WaitForSecondsRealtime(LINK_BLUE_SECONDS);
        double start = OwnEngine.Time.RealTimeExact;
        while (_linkText is not null)
        {
            float t = (float)((OwnEngine.Time.RealTimeExact - start) / LINK_FADE_SECONDS);
            // A late frame can overshoot: 0.13 s gives 1.3, clamped to 1, which ends on pure
            // black.
            _linkText.Color = Color.Lerp(Color.Blue, Color.Black, Math.Clamp(t, 0f, 1f));
            if (t >= 1f)
            {
                break;
            }

            yield return null;
        }
        _linkFade = null;
    }

    private void SetBar(float x)
    {
        if (_progressBar is null)
        {
            return;
        }

        var s = _progressBar.LocalScale;
        _progressBar.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
