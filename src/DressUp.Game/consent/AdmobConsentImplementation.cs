/*
 * Takes the player through consent with the consent SDK, from the first refresh to the form. Init
 * starts CorStart, which repeats the refresh until one succeeds, then keeps looping to load a form
 * when one is available and none is held, showing it once if consent is required. Each request
 * stores its callback in a field and calls the SDK; the matching handler posts the answer to the
 * main thread, where it updates the state, raises a counter and then calls the callback. Init has
 * to come first, since without an executor no answer is processed.
 */
using System.Collections;
using System.Globalization;
using DressUp.Engine;
using DressUp.Game.Ads;
using DressUp.Game.Shell;
using DressUp.Sdk.Consent;

namespace DressUp.Game.Consent;

/// <summary>
/// The consent back end over the consent SDK: refreshes the consent information at start, keeps a form
/// loaded whenever one is available, shows it once per run when consent is required, and again on
/// request. Every SDK answer is handed to the main thread before it touches anything here.
/// </summary>
public class AdmobConsentImplementation : BaseLogScript, IConsentImplementation
{
    public const float UPDATE_CONSENT_ERROR_DELAY = 15.0f;
    public const float LOAD_FORM_ERROR_DELAY = 15.0f;

    private const string NOT_LOADED_ERROR = "Is not loaded now!";

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    /// <summary>
    /// The form ready to show, or null. A successful load sets it; a failed load or an answered
    /// show clears it, and the null is what makes the start routine load again.
    /// </summary>
    private ConsentForm? consentForm;
    private IMainThreadExecutor? mainThreadExecutor;
    private Behaviour? coroutinePlayer;
    /// <summary>
    /// One slot per kind of request, read when the answer reaches the main thread. A second request
    /// sent before the first is answered therefore takes over the slot, and both answers go to the
    /// newer callback.
    /// </summary>
    private Action<bool, string?>? onUpdateConsentInfo;
    private Action<bool, string?>? onLoadConsentForm;
    private Action<bool, string?>? onShowConsentFrom;
#pragma warning restore IDE1006

    // Answers counted as they reach the main thread, so the start-up routine is released even when a
    // request from the developer panel or the revoke button replaced the callback it was waiting on.
    private int _updateAnswers;
    private int _loadAnswers;
    private int _showAnswers;
    /// <summary>
    /// Result of the latest refresh answer, kept for the start routine when its own callback was
    /// replaced and could not report it.
    /// </summary>
    private bool _lastUpdateSucceeded;
    private Coroutine? _corStart;

    public AdmobConsentImplementation()
    {
        ScriptName = "AdmobConsentManager";
    }

    public event Action? OnUpdateStatus;

    public bool IsNeedRevokeButton => ConsentInformation.ConsentStatus is ConsentStatus.Obtained or ConsentStatus.Required;

    public string DebugStatus =>
        string.Format(CultureInfo.InvariantCulture, "IsNeedRevokeButton: {0}\n", IsNeedRevokeButton)
        + "\n"
        + string.Format(CultureInfo.InvariantCulture, "ConsentStatus: {0}\n", ConsentInformation.ConsentStatus)
        + string.Format(CultureInfo.InvariantCulture, "IsConsentFormAvailable: {0}, LOADED: {1}\n", ConsentInformation.IsConsentFormAvailable(), consentForm is not null);

    public void Init(IMainThreadExecutor? mainThreadExecutor, Behaviour? coroutinePlayer)
    {
        this.mainThreadExecutor = mainThreadExecutor;
        this.coroutinePlayer = coroutinePlayer;
        if (coroutinePlayer is null)
        {
            Log.Error(ScriptName + " - no routine host: consent is never asked for.");
            return;
        }
        _corStart = coroutinePlayer.StartCoroutine(CorStart());
    }

    public void Revoke() => ShowConsentForm(null);

    /// <summary>
    /// Status listeners hear of this twice: at once for the reset, and again when the answer to the
    /// new refresh arrives. The start routine is not restarted and a form already loaded stays
    /// held.
    /// </summary>
    public void DebugReset()
    {
        ConsentInformation.Reset();
        OnUpdateStatus?.Invoke();
        UpdateConsentInfo(null);
    }

    public void DebugUpdate() => UpdateConsentInfo(null);

    public void DebugLoadForm() => LoadConsentForm(null);

    public void DebugShowForm() => ShowConsentForm(null);

    private IEnumerator CorStart()
    {
        yield return null;

        bool isUpdatingNow;
        bool isUpdated = false;
        while (true)
        {
            isUpdatingNow = true;
            // Taken before the request goes out, so that even an answer arriving during the call
            // counts as new. With 2 answers before, the wait below ends as soon as the counter
            // reads 3.
            int answersBefore = _updateAnswers;
            UpdateConsentInfo((success, _) =>
            {
                isUpdated = success;
                isUpdatingNow = false;
            });
            while (isUpdatingNow && _updateAnswers == answersBefore)
            {
                yield return null;
            }

            // Still true here means the counter ended the wait, not the callback: another refresh
            // had replaced it. The success flag then comes from the stored result.
            if (isUpdatingNow)
            {
                isUpdated = _lastUpdateSucceeded;
                isUpdatingNow = false;
            }

            if (isUpdated)
            {
                break;
            }

            // Real time, so a paused or slowed game clock does not stretch the pause before the
            // next attempt.
            yield return new WaitForSecondsRealtime(UPDATE_CONSENT_ERROR_DELAY);
        }

        bool wasShownedOnStart = false;
        while (true)
        {
            // Asked again on every pass, a frame apart, because availability can change after a
            // later refresh. While it is false nothing is loaded or shown from here.
            if (!ConsentInformation.IsConsentFormAvailable())
            {
                yield return null;
                continue;
            }

            while (consentForm is null)
            {
                bool isFormLoadingNow = true;
                int loadsBefore = _loadAnswers;
                // The callback's result is ignored on purpose: whether consentForm was filled
                // decides below if another attempt is needed.
                LoadConsentForm((_, _) => isFormLoadingNow = false);
                while (isFormLoadingNow && _loadAnswers == loadsBefore)
                {
                    yield return null;
                }

                if (consentForm is null)
                {
                    yield return new WaitForSecondsRealtime(LOAD_FORM_ERROR_DELAY);
                }
            }

            // Required is checked on each pass, so the form also appears if the status only
            // becomes Required later in the run.
            if (!wasShownedOnStart && ConsentInformation.ConsentStatus == ConsentStatus.Required)
            {
                // Set before the form is shown, so a show that ends in an error is not repeated by
                // this routine. Revoke can still show the form again.
                wasShownedOnStart = true;
                bool isDismissed = false;
                int showsBefore = _showAnswers;
                ShowConsentForm((_, _) => isDismissed = true);
                while (!isDismissed && _showAnswers == showsBefore)
                {
                    yield return null;
                }

                // The answered show has cleared consentForm, so the next pass goes straight on to
                // load a replacement for later requests.
                continue;
            }

            yield return null;
        }
    }

    private void UpdateConsentInfo(Action<bool, string?>? onComplete)
    {
        ScriptLog("UpdateConsentInfo");
        onUpdateConsentInfo = onComplete;
        var parameters = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = DebugGeography.Disabled,
                TestDeviceHashedIds = [],
            },
        };
        ConsentInformation.Update(parameters, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(ConsentFormError? error)
    {
        // The error becomes plain text before the hand-over, and null text means success from here
        // on.
        string? errorText = error is null ? null : FormatError(error);
        ExecuteInMainThread(() =>
        {
            if (errorText is not null)
            {
                ScriptLog("OnConsentInfoUpdated - error: '" + errorText + "'");
            }
            else
            {
                ScriptLog(string.Format(CultureInfo.InvariantCulture, "OnConsentInfoUpdated - available: {0}, status: {1}.", ConsentInformation.IsConsentFormAvailable(), ConsentInformation.ConsentStatus));
            }

            // Result first, counter second, callbacks last: once the counter has moved, the start
            // routine may read the result.
            _lastUpdateSucceeded = errorText is null;
            _updateAnswers++;
            OnUpdateStatus?.Invoke();
            onUpdateConsentInfo?.Invoke(errorText is null, errorText);
        });
    }

    private void LoadConsentForm(Action<bool, string?>? onLoad)
    {
        ScriptLog("LoadConsentForm");
        onLoadConsentForm = onLoad;
        ConsentForm.Load(OnLoadConsentForm);
    }

    private void OnLoadConsentForm(ConsentForm? form, ConsentFormError? error)
    {
        string? errorText = error is null ? null : FormatError(error);
        ExecuteInMainThread(() =>
        {
            if (errorText is not null)
            {
                ScriptLog("OnLoadConsentForm - error: '" + errorText + "'");
                // A failed load also drops a form that was held before it.
                consentForm = null;
            }
            else
            {
                ScriptLog("OnLoadConsentForm");
                consentForm = form;
            }

            _loadAnswers++;
            onLoadConsentForm?.Invoke(errorText is null, errorText);
        });
    }

    private void ShowConsentForm(Action<bool, string?>? onShow)
    {
        // Stored before Show, so the handler finds it however soon the answer comes.
        onShowConsentFrom = onShow;
        if (consentForm is not null)
        {
            ScriptLog("ShowConsentForm");
            consentForm.Show(OnShowConsentFrom);
        }
        else
        {
            ScriptLog("ShowConsentForm - error: " + NOT_LOADED_ERROR);
            // With no form held the caller is told at once, on the same call. The show counter
            // stays put, since the SDK was never asked.
            onShow?.Invoke(false, NOT_LOADED_ERROR);
        }
    }

    private void OnShowConsentFrom(ConsentFormError? error)
    {
        string? errorText = error is null ? null : FormatError(error);
        ExecuteInMainThread(() =>
        {
            if (errorText is not null)
            {
                ScriptLog("OnShowConsentFrom - error: '" + errorText + "'");
            }
            else
            {
                ScriptLog("OnShowConsentFrom");
            }

            // Cleared after an error as well as after a normal close, so a form is shown at most
            // once and the start routine fetches a new one.
            consentForm = null;
            _showAnswers++;
            OnUpdateStatus?.Invoke();
            onShowConsentFrom?.Invoke(errorText is null, errorText);
        });
    }

    private void ExecuteInMainThread(Action action)
    {
        if (mainThreadExecutor is null)
        {
            Log.Error(ScriptName + " - no main-thread executor: a consent answer was dropped.");
            return;
        }
        mainThreadExecutor.ExecuteInMainThread(action);
    }

    private static string FormatError(ConsentFormError error) =>
        string.Format(CultureInfo.InvariantCulture, "{0} - {1}", error.ErrorCode, error.Message);
}
