using System.Collections;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// A full-screen cross-promo window: fades in its background, shows the promoted game's artwork and
/// localised name, fills a progress bar and only then pops in its close button. All timing is real
/// time, so a paused game clock does not hold the window; every activation replays it from the start.
/// </summary>
public class CrossPromoAdsWindowFullScreen : CrossPromoAdsWindow
{
    public const float REWARD_TIME = 10.0f;
    public const float CHILDRENS_REWARD_TIME = 5.0f;
    public const float INTERSTITIAL_TIME = 3.0f;

    /// <summary>
    /// Fully opaque from the first frame: a child must not see her game through the promotion and tap at it, and a
    /// see-through window reads as part of the game rather than as something else.
    /// </summary>
    public const float BG_ALPHA = 1f;
    public const float BAR_START_ALPHA = 0.5f;
    public const float BAR_FADE_TIME = 1.0f;
    public const float CLOSE_POP_TIME = 0.5f;
    public const string NO_APP_NAME_TEXT = "Can't localize AppName";

    public Image? _progressBar;
    public Button? _closeButton;
    public Text? _appNameText;
    public Image? _bgImage;
    [NotCopied] private readonly CrossPromoLocalizator _localizator = new();
    [NotCopied] private bool _closable;

    /// <summary>True once the progress has run and the close button is there: the back key may close the window.</summary>
    public bool IsClosable => _closable;

    protected override void Awake()
    {
        base.Awake();
        _closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnEnable()
    {
        // Like a network's full-screen ad, the window takes every press and key while it is up: only its own controls
        // are pressed, and the game beneath (with the advertising service's emergency tap) sees nothing.
        _closable = false;
        OwnEngine.Input.Capture(this, SceneObject);
        EnsurePromotedAppConfig();
        ShowBackground();
        UpdateAppName();
        StartCoroutine(CorProgress());
    }

    protected override void OnDisable() => OwnEngine.Input.Release(this);

    // The back key goes to the window: it closes it once it may be closed, as its close button would.
    protected override void Update()
    {
        if (_closable && OwnEngine.Input.ReadAs(this).GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    /// <summary>The progress time of this window: 10 s (5 s for a store with skippable rewards) for rewarded types, else 3 s.</summary>
    public float GetProgressTime()
    {
        if (_adsType is not (AdsType.Reward or AdsType.RewardedInterstitial))
        {
            return INTERSTITIAL_TIME;
        }

        // A store without its own settings keeps the full reward time.
        var configs = ConfigProvider?.AppConfig?.MobileStoreConfigs;
        bool skippable = configs != null && configs.TryGetValue(TargetStore.StoreId, out var store) && store != null && store.BackFill_skippableReward;
        return skippable ? CHILDRENS_REWARD_TIME : REWARD_TIME;
    }

    private void ShowBackground()
    {
        if (_bgImage != null)
        {
            _bgImage.Color = new Color(1f, 1f, 1f, BG_ALPHA);
        }
    }

    private void UpdateAppName()
    {
        Log.Info("CrossPomo - appname lang: '" + _localizator.CurrentLangCode + "'");
        if (_appNameText == null)
        {
            return;
        }

        var config = _backFillCfg;
        var dicts = new List<IReadOnlyDictionary<string, string>?>(2);
        if (config?.LocalizedAppNameStores != null && config.LocalizedAppNameStores.TryGetValue(TargetStore.StoreId, out var storeNames))
        {
            dicts.Add(storeNames);
        }

        dicts.Add(config?.LocalizedAppName);
        if (_localizator.Localize(dicts, out string? name))
        {
            _appNameText.Value = name;
        }
        else
        {
            _appNameText.Value = NO_APP_NAME_TEXT;
            NO_APP_NAME_TEXT.LogEditor(new Color(1f, 0f, 1f));
        }
    }

    private IEnumerator CorProgress()
    {
        float time = GetProgressTime();
        var bar = _progressBar;
        var closeTransform = _closeButton?.Transform;
        if (closeTransform != null)
        {
            closeTransform.LocalScale = Vector3.Zero;
        }

        if (bar != null)
        {
            bar.Color = bar.Color.WithAlpha(BAR_START_ALPHA);
            bar.FillAmount = 0f;
        }

        yield return Animate.DoRealTime(time, (_, progress) =>
        {
            if (bar != null)
            {
                bar.FillAmount = progress;
            }
        });

        if (bar != null)
        {
            StartCoroutine(Animate.DoRealTime(BAR_FADE_TIME, (_, progress) => bar.Color = bar.Color.WithAlpha(progress)));
        }

        _closable = true;
        if (closeTransform != null)
        {
            StartCoroutine(Animate.DoRealTime(CLOSE_POP_TIME, (_, progress) =>
            {
                float scale = Easing.Back.Out(progress);
                closeTransform.LocalScale = new Vector3(scale, scale, scale);
            }));
        }
    }
}
