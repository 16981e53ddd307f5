using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Capture;
using DressUp.Sdk.Localization;

namespace DressUp.Game.Game;

/// <summary>Shows whether the picture was saved, in the player's language, in the scene's status popup.</summary>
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
    public void CloseScreenshotStatusPopup() => popupScreenshot?.SetActive(false);

    public void Clear() => StopAllCoroutines();
}
