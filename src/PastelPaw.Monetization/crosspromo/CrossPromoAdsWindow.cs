using System.Globalization;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// A cross-promo window (base of the banner and full-screen windows): promotes one of the studio's other
/// games, chosen at its first <see cref="Init"/> and kept for its life, with that game's artwork and an
/// install button that opens the game's store page. The view activates it to show it.
/// </summary>
public class CrossPromoAdsWindow : Behaviour
{
    public const int BANNER_W = 1024;
    public const int BANNER_H = 150;

    /// <summary>Folder of the promoted games' configurations and artwork.</summary>
    public const string BACKFILL_FOLDER = "AppConfig/BackFill";

    /// <summary>The setting with the studio's web site address, opened when a game has no link for the store.</summary>
    public const string FALLBACK_LINK_SETTING = "MakerWebSite";

    [NotCopied] protected IAppConfigProvider? appConfigProvider;
    public List<GraphicsImageType> _graphicsImageTypes = new();
    public AdsType _adsType;
    public Button? _linkButton;
    [NotCopied] protected Action? _onLinkClick;
    [NotCopied] protected Action<bool>? _onClose;
    [NotCopied] protected string? _linkUri;
    [NotCopied] protected string? crossPromoAppConfig;
    [NotCopied] protected AppConfig? _backFillCfg;

    [Inject]
    public void Construct(IAppConfigProvider appConfigProvider)
    {
        this.appConfigProvider = appConfigProvider;
    }

    public AdsType AdsType => _adsType;

    /// <summary>The injected configuration provider, else the one of the view's container (windows built after injection).</summary>
    protected IAppConfigProvider? ConfigProvider => appConfigProvider ??= GetComponentInParent<CrossPromoAdsView>(true)?.ConfigProvider;

    /// <summary>Whether the window holds a promoted game's configuration.</summary>
    public bool HasPromotedApp => _backFillCfg != null;

    /// <summary>The id of the promoted game (its configuration's resource name), once chosen.</summary>
    public string? PromotedAppId => crossPromoAppConfig;

    /// <summary>The promoted game's configuration, once loaded.</summary>
    public AppConfig? PromotedAppConfig => _backFillCfg;

    /// <summary>The store link the install button opens.</summary>
    public string? LinkUri => _linkUri;

    protected override void Awake()
    {
        // Bound here rather than in the scene data: listeners do not survive template copies.
        _linkButton?.OnClick.AddListener(OnLinkClick);
    }

    /// <summary>Chooses the promoted game on the first call, refreshes the callbacks and the link, and loads missing artwork.</summary>
    public void Init(Action? onLinkClick, Action<bool>? onClose)
    {
        if (_backFillCfg == null)
        {
            LoadPromotedAppConfig();
        }

        _onLinkClick = onLinkClick;
        _onClose = onClose;
        _linkUri = ChooseLink();
        LoadGraphics();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the window and reports the ad as completed (a reward is earned).</summary>
    public void Close()
    {
        Hide(true);
    }

    /// <summary>Hides the window and reports the ad as not completed (no reward).</summary>
    public void Skip()
    {
        Hide(false);
    }

    public void OnLinkClick()
    {
        Log.Info(_linkUri ?? string.Empty);
        if (!string.IsNullOrEmpty(_linkUri))
        {
            OwnEngine.Platform.Urls.OpenUrl(_linkUri);
        }

        _onLinkClick?.Invoke();
    }

    public void SetBtnColor(Color color)
    {
        if (_linkButton == null)
        {
            return;
        }

        var image = _linkButton.GetComponent<Image>();
        if (image != null)
        {
            image.Color = color;
        }
    }

    /// <summary>Loads the promoted game's configuration by the configured rule, if not done yet.</summary>
    protected void EnsurePromotedAppConfig()
    {
        if (_backFillCfg == null)
        {
            LoadPromotedAppConfig();
            if (_backFillCfg != null)
            {
                _linkUri ??= ChooseLink();
                LoadGraphics();
            }
        }
    }

    private void Hide(bool success)
    {
        // A window that is not on screen has nothing to report: the caller hears back once per show.
        bool wasShown = SceneObject.ActiveSelf;
        SceneObject.SetActive(false);
        if (wasShown)
        {
            _onClose?.Invoke(success);
        }
    }

    private void LoadPromotedAppConfig()
    {
        var appConfig = ConfigProvider?.AppConfig;
        string? id = appConfig?.CrossPromoConfig?.BackFillAppId;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error("CrossPromo - no promoted game is configured for " + TargetStore.StoreId + ".");
            return;
        }

        string path = BACKFILL_FOLDER + "/" + id;
        var read = JsonResource.Load(OwnEngine.Platform.Resources, path, MonetizationJsonContext.Default.AppConfig);
        string? problem = read.Problem switch
        {
            JsonReadProblem.None => null,
            JsonReadProblem.Missing => "is missing.",
            JsonReadProblem.Unreadable => "cannot be read: " + read.Reason,
            JsonReadProblem.Invalid or JsonReadProblem.Empty => "is not valid: " + AppConfigProvider.Reason(read),
        };
        if (problem != null)
        {
            Log.Error("CrossPromo - promoted game configuration '" + path + "' " + problem);
            return;
        }

        crossPromoAppConfig = id;
        _backFillCfg = read.Value;
    }

    private string? ChooseLink()
    {
        if (_backFillCfg?.Links != null && _backFillCfg.Links.TryGetValue(TargetStore.StoreId, out string? link) && !string.IsNullOrEmpty(link))
        {
            return link;
        }

        string site = OwnEngine.Platform.Settings.Get(FALLBACK_LINK_SETTING, string.Empty).Trim();
        if (site.Length == 0)
        {
            Log.Warning("CrossPromo - no store link for " + TargetStore.StoreId + " and no '" + FALLBACK_LINK_SETTING + "' setting.");
            return null;
        }

        return site;
    }

    private void LoadGraphics()
    {
        string? appId = _backFillCfg?.AppId;
        if (string.IsNullOrEmpty(appId))
        {
            return;
        }

        var resources = OwnEngine.Platform.Resources;
        for (int i = 0; i < _graphicsImageTypes.Count; i++)
        {
            var entry = _graphicsImageTypes[i];
            var image = entry?.Image;
            if (entry == null || image == null || image.Sprite != null)
            {
                continue;
            }

            string path = BACKFILL_FOLDER + "/" + string.Format(CultureInfo.InvariantCulture, "{0}_{1}", appId, entry.GraphicsType);
            byte[]? bytes = resources.LoadBytes(path);
            if (bytes == null)
            {
                // Later images stay as the scene left them: the artwork set is incomplete.
                Log.Warning("CrossPromo - artwork '" + path + "' is missing.");
                break;
            }

            // PNG or JPEG. A picture the engine cannot show is that one entry's loss: the ones after it still load.
            var size = Texture2D.ReadImageSize(bytes);
            var texture = size == null ? null : Texture2D.FromResource(path);
            if (texture == null)
            {
                Log.Error("CrossPromo - artwork '" + path + "' is not a picture the engine can show.");
                continue;
            }

            image.Sprite = Sprite.Create(texture);
            image.Type = Image.ImageType.Simple;
            image.PreserveAspect = true;
            if (entry.GraphicsType == CrossPromoGraphicsType.Banner && (texture.Width != BANNER_W || texture.Height != BANNER_H))
            {
                Log.Error(string.Format(
                    CultureInfo.InvariantCulture,
                    "BackFill Banner loaded with wrong size({0}x{1}) use ({2}x{3})!",
                    texture.Width,
                    texture.Height,
                    BANNER_W,
                    BANNER_H));
            }
        }
    }
}
