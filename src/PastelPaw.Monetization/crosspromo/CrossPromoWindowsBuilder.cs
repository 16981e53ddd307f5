using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// Builds the cross-promotion's scene objects in code: a canvas above the game with the bottom banner
/// window (and a top variant that <see cref="CrossPromoAdsView.ShowBanner"/> never shows), one full-screen
/// window each for interstitial, reward and rewarded interstitial, and the dimming overlay, all inactive,
/// wired into a <see cref="CrossPromoAdsView"/>. Works on templates (the advertising service's template)
/// and in live scenes alike.
/// </summary>
public static class CrossPromoWindowsBuilder
{
    public const string ROOT_NAME = "CrossPromoCanvas";
    public const string BANNER_BOTTOM_NAME = "Banner_Bottom";
    public const string BANNER_TOP_NAME = "Banner_Top";

    /// <summary>The banner's picture and install button, together, in the artwork's own shape.</summary>
    public const string BANNER_FRAME_NAME = "Frame";

    /// <summary>Drawn above the game's own canvases.</summary>
    public const int SORTING_ORDER = 900;

    /// <summary>The canvas is laid out for a portrait phone and follows the screen's width.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Google Play's green: the colour of every install button.</summary>
    public static readonly Color GooglePlayGreen = Color.FromHex("#01875F");

    private static readonly Color TextDark = Color.FromHex("#4A3A5C");
    private static readonly Color BannerBack = Color.FromHex("#FFF6FB");
    private static readonly Color ProgressTrack = Color.FromHex("#E9DDF0");
    private static readonly Color ProgressFill = Color.FromHex("#FF7FA8");
    private static readonly Color CloseBack = Color.FromHex("#8C7A9A");

    /// <summary>
    /// Builds the canvas and windows under <paramref name="parent"/> (a template or a live object; null
    /// for the active scene's root). The windows are wired into <paramref name="view"/> when given, else
    /// into a new view on the canvas. Returns the view.
    /// </summary>
    public static CrossPromoAdsView Build(SceneObject? parent, CrossPromoAdsView? view = null)
    {
        var root = parent == null ? new SceneObject(ROOT_NAME, typeof(RectTransform)) : SceneObject.CreateUi(ROOT_NAME, parent);

        // Built inactive so that no component wakes up before the tree is wired; windows stay hidden after.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0f;
        root.AddComponent<CrossPromoCanvasOrientation>();
        root.AddComponent<GraphicRaycaster>();

        view ??= root.AddComponent<CrossPromoAdsView>();
        view._colors = new List<CrossPromoBtnColor>
        {
            new(StoreId.STORE_GOOGLEPLAY, GooglePlayGreen),
            new(StoreId.STORE_APPSTORE, Color.FromHex("#0A84FF")),
            new(StoreId.STORE_HUAWEI, Color.FromHex("#CE0E2D")),
            new(StoreId.STORE_AMAZON, Color.FromHex("#FF9900")),
        };
        view._adsWindows = new List<CrossPromoAdsWindow>
        {
            BuildBanner(root, BANNER_BOTTOM_NAME, Align.Bottom),
            BuildBanner(root, BANNER_TOP_NAME, Align.Top),
            BuildFullScreen(root, "Interstitial_FullScreen", AdsType.Interstitial),
            BuildFullScreen(root, "Reward_FullScreen", AdsType.Reward),
            BuildFullScreen(root, "RewardedInterstitial_FullScreen", AdsType.RewardedInterstitial),
        };

        var dummy = Ui("DummyCanvas", root);
        Stretch(dummy);
        var dummyBg = Ui("DummyBg", dummy);
        Stretch(dummyBg);
        view._dummyBg = dummyBg.AddComponent<Image>();
        view._dummyBg.Color = new Color(0f, 0f, 0f, 0f);
        view._dummyCanvas = dummy;
        dummy.SetActive(false);
        if (root.Scene != null)
        {
            UiFactory.EnsureEventSystem();
        }

        root.SetActive(true);
        return view;
    }

    private static CrossPromoAdsWindowBanner BuildBanner(SceneObject root, string name, Align align)
    {
        var go = Ui(name, root);
        var rt = Rt(go);
        bool bottom = align == Align.Bottom;
        rt.AnchorMin = new Vector2(0f, bottom ? 0f : 1f);
        rt.AnchorMax = new Vector2(1f, bottom ? 0f : 1f);
        rt.Pivot = new Vector2(0.5f, bottom ? 0f : 1f);
        rt.SizeDelta = new Vector2(0f, CrossPromoAdsWindow.BANNER_H);
        rt.AnchoredPosition = Vector2.Zero;

        var back = go.AddComponent<Image>();
        back.Color = BannerBack;

        var window = go.AddComponent<CrossPromoAdsWindowBanner>();
        window._adsType = AdsType.Banner;
        go.AddComponent<CrossPromoAdsBannerSize>()._bannerHeight = CrossPromoAdsWindow.BANNER_H;
        go.AddComponent<CrossPromoAdsBannerCorrectToSaveArea>().align = align;

        // The artwork keeps its own shape in a frame of its size, centred in the strip; the install button is part of
        // that frame, so it stays on the picture however wide or narrow the window is.
        var frame = Ui(BANNER_FRAME_NAME, go);
        UiFactory.Place(frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CrossPromoAdsWindow.BANNER_W, CrossPromoAdsWindow.BANNER_H));
        frame.AddComponent<FitInParent>().Margin = 0f;
        var picture = Ui("Picture", frame);
        Stretch(picture);
        var pictureImage = picture.AddComponent<Image>();

        // The install button sits over the right end of the picture, where the artwork leaves room.
        var install = BuildInstallButton(frame, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(300f, 100f), 34);
        window._linkButton = install;
        window._graphicsImageTypes = new List<GraphicsImageType> { new(pictureImage, CrossPromoGraphicsType.Banner) };
        go.SetActive(false);
        return window;
    }

    private static CrossPromoAdsWindowFullScreen BuildFullScreen(SceneObject root, string name, AdsType adsType)
    {
        var go = Ui(name, root);
        Stretch(go);
        var window = go.AddComponent<CrossPromoAdsWindowFullScreen>();
        window._adsType = adsType;

        // The background also takes every touch meant for the game beneath.
        var bg = Ui("Bg", go);
        Stretch(bg);
        window._bgImage = bg.AddComponent<Image>();
        window._bgImage.Color = new Color(1f, 1f, 1f, 0f);

        var splash = Ui("Splash", go);
        Anchor(splash, new Vector2(0.06f, 0.42f), new Vector2(0.94f, 0.88f));
        var splashImage = splash.AddComponent<Image>();

        var icon = Ui("Icon", go);
        UiFactory.Place(icon, new Vector2(0.5f, 0.335f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var iconImage = icon.AddComponent<Image>();

        var appName = Ui("AppName", go);
        Anchor(appName, new Vector2(0.05f, 0.2f), new Vector2(0.95f, 0.285f));
        window._appNameText = appName.AddComponent<Text>();
        window._appNameText.FontSize = 52;
        window._appNameText.Overflow = TextOverflow.Overflow;
        window._appNameText.Bold = true;
        window._appNameText.Color = TextDark;
        window._appNameText.Alignment = TextAnchor.MiddleCenter;

        window._linkButton = BuildInstallButton(go, new Vector2(0.5f, 0.14f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 130f), 60);

        var track = Ui("ProgressTrack", go);
        Anchor(track, new Vector2(0.1f, 0.055f), new Vector2(0.9f, 0.075f));
        track.AddComponent<Image>().Color = ProgressTrack;
        var bar = Ui("ProgressBar", track);
        Stretch(bar);
        window._progressBar = bar.AddComponent<Image>();
        window._progressBar.Color = ProgressFill;
        window._progressBar.Type = Image.ImageType.Filled;
        window._progressBar.FillMethod = Image.FillMethodType.Horizontal;
        window._progressBar.FillAmount = 0f;

        // The close button lives in a strip that keeps clear of the top screen inset.
        var topBar = Ui("TopBar", go);
        var topRt = Rt(topBar);
        topRt.AnchorMin = new Vector2(0f, 1f);
        topRt.AnchorMax = new Vector2(1f, 1f);
        topRt.Pivot = new Vector2(0.5f, 1f);
        topRt.SizeDelta = new Vector2(0f, 170f);
        topRt.AnchoredPosition = Vector2.Zero;
        topBar.AddComponent<UiSaveAreaAnchor>()._align = Align.Top;

        var close = Ui("CloseButton", topBar);
        UiFactory.Place(close, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(120f, 120f));
        close.AddComponent<Image>().Color = CloseBack;
        window._closeButton = close.AddComponent<Button>();
        var cross = Ui("Label", close);
        Stretch(cross);
        var crossText = cross.AddComponent<Text>();
        crossText.Value = "X";
        crossText.FontSize = 64;
        crossText.Bold = true;
        crossText.Color = Color.White;
        crossText.Alignment = TextAnchor.MiddleCenter;

        window._graphicsImageTypes = new List<GraphicsImageType>
        {
            new(splashImage, CrossPromoGraphicsType.Splash),
            new(iconImage, CrossPromoGraphicsType.Icon),
        };
        go.SetActive(false);
        return window;
    }

    private static Button BuildInstallButton(SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, int fontSize)
    {
        var go = Ui("InstallButton", parent);
        UiFactory.Place(go, anchor, pivot, position, size);
        go.AddComponent<Image>().Color = GooglePlayGreen;
        var button = go.AddComponent<Button>();
        var caption = Ui("Caption", go);
        Stretch(caption);
        var text = caption.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;

        // Captions run on rather than break: "インストール" or "स्थापित करना" stay one line.
        text.Wrap = false;
        text.Overflow = TextOverflow.Overflow;
        caption.AddComponent<IndependentTranslationForInstall>().text = text;
        return button;
    }

    private static SceneObject Ui(string name, SceneObject parent) => SceneObject.CreateUi(name, parent);

    private static RectTransform Rt(SceneObject go) => (RectTransform)go.Transform;

    private static void Stretch(SceneObject go) => Anchor(go, Vector2.Zero, Vector2.One);

    private static void Anchor(SceneObject go, Vector2 min, Vector2 max)
    {
        var rt = Rt(go);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
