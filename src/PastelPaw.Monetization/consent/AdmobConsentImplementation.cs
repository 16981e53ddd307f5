using System.Collections;
using System.Globalization;
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Consent;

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
    private ConsentForm? consentForm;
    private IMainThreadExecutor? mainThreadExecutor;
    private Behaviour? coroutinePlayer;
    private Action<bool, string?>? onUpdateConsentInfo;
    private Action<bool, string?>? onLoadConsentForm;
    private Action<bool, string?>? onShowConsentFrom;
#pragma warning restore IDE1006

    // Answers counted as they reach the main thread, so the start-up routine is released even when a
    // request from the developer panel or the revoke button replaced the callback it was waiting on.
    private int _updateAnswers;
    private int _loadAnswers;
    private int _showAnswers;
    private bool _lastUpdateSucceeded;
    private Coroutine? _corStart;

    // While offline the start-up refresh is retried every 15 s for as long as the game runs: the retry reuses its
    // request, callbacks and log lines so an idle game allocates nothing.
    private readonly ConsentRequestParameters _updateParameters = new()
    {
        TagForUnderAgeOfConsent = false,
        ConsentDebugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.Disabled,
            TestDeviceHashedIds = [],
        },
    };

    private readonly WaitForSecondsRealtime _updateErrorWait = new(UPDATE_CONSENT_ERROR_DELAY);
    private readonly Action<ConsentFormError?> _onConsentInfoUpdated;
    private readonly Action<bool, string?> _onStartUpdate;
    private bool _startUpdating;
    private bool _startUpdated;
    private string? _updateLine;
    private ConsentFormError? _lastError;
    private Action? _lastErrorAnswer;

    public AdmobConsentImplementation()
    {
        ScriptName = "AdmobConsentManager";
        _onConsentInfoUpdated = OnConsentInfoUpdated;
        _onStartUpdate = (success, _) =>
        {
            _startUpdated = success;
            _startUpdating = false;
        };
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

    public void DebugReset()
    {
        ConsentInformation.Reset();
        // The reset SDK has no form to offer until the update answers; the routine loads a fresh one then.
        consentForm = null;
        OnUpdateStatus?.Invoke();
        UpdateConsentInfo(null);
    }

    public void DebugUpdate() => UpdateConsentInfo(null);

    public void DebugLoadForm() => LoadConsentForm(null);

    public void DebugShowForm() => ShowConsentForm(null);

    private IEnumerator CorStart()
    {
        yield return null;

        _startUpdated = false;
        while (true)
        {
            _startUpdating = true;
            int answersBefore = _updateAnswers;
            UpdateConsentInfo(_onStartUpdate);
            while (_startUpdating && _updateAnswers == answersBefore)
            {
                yield return null;
            }

            if (_startUpdating)
            {
                _startUpdated = _lastUpdateSucceeded;
                _startUpdating = false;
            }

            if (_startUpdated)
            {
                break;
            }

            yield return _updateErrorWait;
        }

        bool wasShownedOnStart = false;
        while (true)
        {
            if (!ConsentInformation.IsConsentFormAvailable())
            {
                yield return null;
                continue;
            }

            while (consentForm is null)
            {
                bool isFormLoadingNow = true;
                int loadsBefore = _loadAnswers;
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

            if (!wasShownedOnStart && ConsentInformation.ConsentStatus == ConsentStatus.Required)
            {
                wasShownedOnStart = true;
                bool isDismissed = false;
                int showsBefore = _showAnswers;
                if (coroutinePlayer?.SceneObject?.Engine is { } engine && ParentalGate.Of(engine) is { } gate)
                {
                    // A child-directed app: the child sees a card to fetch a grown-up, the grown-up the form.
                    bool formAsked = false, cardClosed = false;
                    ScriptLog("ShowConsentCard");
                    ConsentCard.Show(gate, () =>
                    {
                        formAsked = true;
                        showsBefore = _showAnswers;
                        ShowConsentForm((_, _) => isDismissed = true);
                    }, () => cardClosed = true);
                    while (!formAsked && !cardClosed)
                    {
                        yield return null;
                    }

                    if (cardClosed)
                    {
                        // The form stays loaded for the grown-ups' corner; the card comes back at the next start.
                        continue;
                    }
                }
                else
                {
                    ShowConsentForm((_, _) => isDismissed = true);
                }

                while (!isDismissed && _showAnswers == showsBefore)
                {
                    yield return null;
                }

                continue;
            }

            yield return null;
        }
    }

    private void UpdateConsentInfo(Action<bool, string?>? onComplete)
    {
        _updateLine ??= ScriptName + " - UpdateConsentInfo";
        Log.Info(_updateLine);
        onUpdateConsentInfo = onComplete;
        ConsentInformation.Update(_updateParameters, _onConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(ConsentFormError? error)
    {
        if (error is null)
        {
            ExecuteInMainThread(() =>
            {
                ScriptLog(string.Format(CultureInfo.InvariantCulture, "OnConsentInfoUpdated - available: {0}, status: {1}.", ConsentInformation.IsConsentFormAvailable(), ConsentInformation.ConsentStatus));
                AnswerUpdate(null);
            });
            return;
        }

        // The same failure again (offline, every retry) is answered with the line and the callback made the first time.
        var answer = Volatile.Read(ref _lastErrorAnswer);
        if (answer is null || !ReferenceEquals(error, _lastError))
        {
            string errorText = FormatError(error);
            string line = ScriptName + " - OnConsentInfoUpdated - error: '" + errorText + "'";
            answer = () =>
            {
                Log.Info(line);
                AnswerUpdate(errorText);
            };
            _lastError = error;
            Volatile.Write(ref _lastErrorAnswer, answer);
        }

        ExecuteInMainThread(answer);
    }

    /// <summary>Main thread: records an answer to a refresh and passes it on.</summary>
    private void AnswerUpdate(string? errorText)
    {
        _lastUpdateSucceeded = errorText is null;
        _updateAnswers++;
        OnUpdateStatus?.Invoke();
        onUpdateConsentInfo?.Invoke(errorText is null, errorText);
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
        onShowConsentFrom = onShow;
        if (consentForm is not null)
        {
            ScriptLog("ShowConsentForm");
            // No ad may show while the form is up (it counts among the grown-ups' screens) until its dismissal.
            Screens?.Up(this);
            consentForm.Show(OnShowConsentFrom);
        }
        else
        {
            ScriptLog("ShowConsentForm - error: " + NOT_LOADED_ERROR);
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

            consentForm = null;
            Screens?.Down(this);
            _showAnswers++;
            OnUpdateStatus?.Invoke();
            onShowConsentFrom?.Invoke(errorText is null, errorText);
        });
    }

    private GrownUpScreens? Screens => coroutinePlayer?.SceneObject?.Engine is { } engine ? GrownUpScreens.Of(engine) : null;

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
