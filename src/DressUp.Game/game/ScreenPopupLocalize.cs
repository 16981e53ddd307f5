using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Capture;
using DressUp.Sdk.Localization;

namespace DressUp.Game.Game;

/// <summary>
/// Shows whether the picture was saved in the scene's status popup, as a picture a child reads: a big tick when it
/// was saved (the popup closes by itself after <see cref="SavedCloseSeconds"/>), a gentle puzzled face when it was
/// not, with the sentence in the player's language kept small below it for a grown-up. Any tap closes it.
/// </summary>
public class ScreenPopupLocalize : Behaviour
{
    public const string TermSuccess = "ScreenSuccessed";
    public const string TermFailed = "ScreenFailed";

    private sealed class Holder
    {
        public ScreenPopupLocalize? instance;
    }

    /// <summary>The status popup of the current scene: the one that became active last.</summary>
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    public static ScreenPopupLocalize? instance => PerRun.Find<Holder>()?.instance;
#pragma warning restore IDE1006

    public SceneObject? popupScreenshot;

    /// <summary>Where the shutter sound plays; unset = silent.</summary>
    public AudioSource? sfxSource;

    public AudioClip? sndShutter;

    /// <summary>The popup's picture: <see cref="savedPicture"/> or <see cref="failedPicture"/>; unset = the sentence alone.</summary>
    public Image? statusPicture;

    public Sprite? savedPicture;

    public Sprite? failedPicture;

    /// <summary>How long the "saved" answer stays before it closes by itself (real time).</summary>
    public const float SavedCloseSeconds = 2f;

    [NonSerialized]
    private float _closeAt = float.PositiveInfinity;

    [NonSerialized]
    private int _shownFrame = -1;

    [NonSerialized]
    public string msgLoc = "";

    private ScreenshotManager? _manager;
    private Action<ScreenshotResolution>? _onSuccess, _onFailure;

    protected override void Awake()
    {
        OwnEngine.Local(static _ => new Holder()).instance = this;
        _manager = SceneObject.FindObjectOfType<ScreenshotManager>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (_manager is null)
        {
            return;
        }

        _onSuccess ??= ExportSuccessCallback;
        _onFailure ??= ExportFailureCallback;
        _manager.ExportSucceeded -= _onSuccess;
        _manager.ExportSucceeded += _onSuccess;
        _manager.ExportFailed -= _onFailure;
        _manager.ExportFailed += _onFailure;
    }

    protected override void OnDisable()
    {
        if (_manager is null)
        {
            return;
        }

        _manager.ExportSucceeded -= _onSuccess;
        _manager.ExportFailed -= _onFailure;
    }

    public void ExportSuccessCallback(ScreenshotResolution resolution)
    {
        msgLoc = TermSuccess;
        AudioUtils.PlaySound(sfxSource, sndShutter);
        var texts = LocalizationManager.For(OwnEngine);
        ShowScreenshotStatusPopup(SuccessMessage(texts.GetTranslation(TermSuccess), Services.Application.ProductName, texts.IsRightToLeft));
        ShowAnswer(savedPicture, sentence: false);
        _closeAt = Time.RealTime + SavedCloseSeconds;
    }

    /// <summary>
    /// The saved message: the translation, then the product name in quotes. In a right-to-left sentence a Latin name
    /// is kept whole and in its own direction: its spaces do not break (no line ends inside it) and a right-to-left
    /// mark on each side keeps both quotes at its two ends, not one of them stranded at the sentence's start.
    /// </summary>
    public static string SuccessMessage(string translation, string productName, bool rightToLeft)
    {
        if (!rightToLeft)
        {
            return translation + "'" + productName + "'";
        }

        return translation + RightToLeftMark + "'" + productName.Replace(' ', NoBreakSpace) + "'" + RightToLeftMark;
    }

    private const char RightToLeftMark = '\u200F', NoBreakSpace = '\u00A0';

    public void ExportFailureCallback(ScreenshotResolution resolution) => ShowFailure();

    public void ExportFailurePermissionCallback() => ShowFailure();

    private void ShowFailure()
    {
        msgLoc = TermFailed;
        ShowScreenshotStatusPopup(LocalizationManager.For(OwnEngine).GetTranslation(TermFailed));
        ShowAnswer(failedPicture, sentence: true);
        _closeAt = float.PositiveInfinity;
    }

    private void ShowAnswer(Sprite? picture, bool sentence)
    {
        if (popupScreenshot is null)
        {
            return;
        }

        if (statusPicture is not null)
        {
            statusPicture.Sprite = picture;
            statusPicture.SceneObject.SetActive(picture is not null);
        }

        // Without a picture the sentence is all there is, so it stays.
        bool showSentence = sentence || statusPicture is null || picture is null;
        popupScreenshot.GetComponentInChildren<Text>(includeInactive: true)?.SceneObject.SetActive(showSentence);
    }

    // The answer goes at a press anywhere (the popup's own press excepted) or, when saved, by itself after a while.
    protected override void Update()
    {
        if (popupScreenshot is not { ActiveSelf: true })
        {
            _shownFrame = -1;
            return;
        }

        int frame = Time.FrameCount;
        if (_shownFrame < 0)
        {
            _shownFrame = frame;
        }

        if (Time.RealTime >= _closeAt || (frame > _shownFrame && EventSystem.PrimaryPointerOf(OwnEngine).WentDown))
        {
            CloseScreenshotStatusPopup();
        }
    }

    public void ShowScreenshotStatusPopup(string msg)
    {
        if (popupScreenshot is null)
        {
            return;
        }

        popupScreenshot.SetActive(true);
        var label = popupScreenshot.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null)
        {
            label.Value = msg;
        }
    }

    /// <summary>Bound to the popup's close button.</summary>
    public void CloseScreenshotStatusPopup()
    {
        popupScreenshot?.SetActive(false);
        _closeAt = float.PositiveInfinity;
    }

    public void Clear() => StopAllCoroutines();
}
