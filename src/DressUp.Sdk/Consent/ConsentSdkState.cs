/*
 * Simulates a consent SDK inside one runtime: it answers requests for consent information, loads
 * and shows the form, and keeps the player's choice in a JSON file. A normal run goes through
 * Update, which sets the status and whether a form is available, then LoadForm, then ShowForm,
 * whose dialog reports back into Choose, which records and saves the answer. Outcomes come from
 * the script first and otherwise from the settings, the offline state and a random draw. Results
 * are queued on the runtime's scheduler, so callers get their answer through a callback and not as
 * a return value. The stored choice is read lazily, on the first access that needs it.
 */
using DressUp.Engine.Platform;
using System.Text.Json;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Common;

namespace DressUp.Sdk.Consent;

/// <summary>
/// The choice kept across runs, stored as <c>{"Choice":"Managed","Personalized":true}</c>. Earlier versions wrote the
/// choice's number, which reads as well.
/// </summary>
internal sealed class StoredConsent
{
    /// <summary>
    /// ConsentChoice has no member for 0, so a file holding just {} leaves this at an undefined
    /// value, which ReadStore rejects as "no choice".
    /// </summary>
    public ConsentChoice Choice;
    public bool Personalized;
}

/// <summary>A consent form on screen, waiting for the player's choice.</summary>
internal sealed class ConsentDialog : IOverlayDialog
{
    private readonly Action<ConsentChoice, bool> _onChoice;

    public ConsentDialog(Action<ConsentChoice, bool> onChoice) => _onChoice = onChoice;

    public bool IsDone { get; private set; }

    /// <summary>True while the manage page (personalisation switch) is shown instead of the first page.</summary>
    public bool ManagePage { get; set; }

    /// <summary>The manage page's switch; off until the player turns it on (privacy by default).</summary>
    public bool PersonalizedSwitch { get; set; }

    /// <summary>The view that draws this dialog, owned by the overlay.</summary>
    public object? View { get; set; }

    /// <summary>
    /// Both a real button press and a scripted answer end here; the first one wins and later calls
    /// do nothing.
    /// </summary>
    public void Choose(ConsentChoice choice, bool personalized)
    {
        if (IsDone)
        {
            return;
        }

        // Set before the callback runs, so a call that re-enters from inside it is already
        // ignored.
        IsDone = true;
        _onChoice(choice, personalized);
    }
}

/// <summary>The consent stand-in's state inside one runtime.</summary>
internal sealed class ConsentSdkState
{
    private readonly SdkRuntime _runtime;
    /// <summary>
    /// Guards the store, status and form flags below. The first read of the file happens while it
    /// is held; saving and deleting happen after it is released.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// True once _stored and _status hold this run's truth, whether from the file, a choice or a
    /// reset; from then on the file is not read again.
    /// </summary>
    private bool _loadedStore;
    private StoredConsent? _stored;
    private ConsentStatus _status;
    private bool _formAvailable;
    /// <summary>
    /// Claimed in ShowForm when the show is accepted, before the dialog exists, and released in
    /// Choose.
    /// </summary>
    private bool _formOnScreen;

    public ConsentSdkState(SdkRuntime runtime) => _runtime = runtime;

    public ConsentStatus Status
    {
        get
        {
            lock (_gate)
            {
                EnsureStoreLoaded();
                return _status;
            }
        }
    }

    public bool IsFormAvailable
    {
        get { lock (_gate)
            {
                return _formAvailable;
            }
        }
    }

    /// <summary>The stored choice, or null.</summary>
    public StoredConsent? Stored
    {
        get
        {
            lock (_gate)
            {
                EnsureStoreLoaded();
                return _stored;
            }
        }
    }

    /// <summary>True when ads may be personalised: a stored consent (or a managed choice allowing it), or no consent law.</summary>
    public bool CanPersonalize
    {
        get
        {
            lock (_gate)
            {
                EnsureStoreLoaded();
                // Where consent is not required this wins even over a stored DoNotConsent.
                if (_status == ConsentStatus.NotRequired)
                {
                    return true;
                }

                // For Consent the choice alone decides and the Personalized flag is not looked at;
                // the flag counts only for Managed.
                return _stored is not null && (_stored.Choice == ConsentChoice.Consent || (_stored.Choice == ConsentChoice.Managed && _stored.Personalized));
            }
        }
    }

    public string StoragePath => Path.Combine(_runtime.Engine.Platform.Folders.PersistentDataPath, Settings.StorageFile);

    private ConsentSdkSettings Settings => _runtime.Settings.Consent;

    private ConsentScript Script => _runtime.Script.Consent;

    /// <summary>
    /// One shared instance, because UpdateAnswer compares errors by reference; a new object for
    /// each request would defeat its reuse.
    /// </summary>
    private static readonly ConsentFormError OfflineError = new(ConsentFormError.InternetError, "No internet connection");
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> WorkNames = new(StringComparer.Ordinal);
    private UpdateDelivery? _lastUpdateAnswer;

    private SdkCallbackThread CallbackThread => Script.CallbackThread ?? Settings.CallbackThread;

    /// <summary>
    /// The outcome is decided now, at the request, while the state change and the callback come
    /// after the drawn latency. On an error the status and form availability keep their previous
    /// values.
    /// </summary>
    public void Update(ConsentRequestParameters? parameters, Action<ConsentFormError?>? onComplete)
    {
        double latency = _runtime.Draw(Settings.UpdateLatency);
        ConsentFormError? error;
        // A scripted entry decides alone, and a queued null means success: the offline state is
        // then not checked and no failure draw is made. With an empty queue error starts as null,
        // so passing both checks below also means success.
        if (!Script.TryTakeUpdate(out error))
        {
            if (_runtime.IsOffline)
            {
                error = OfflineError;
            }
            else if (_runtime.NextDouble() < Settings.UpdateFailureRate)
            {
                error = new ConsentFormError(ConsentFormError.InternalError, "Internal error");
            }
        }

        var geography = parameters?.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
        var region = Script.Region ?? Settings.Region;
        // The request's debug geography outranks the region, and the script's region outranks the
        // settings'. For example, NotEEA with region UK gives false, while Disabled with region UK
        // gives true.
        bool required = geography switch
        {
            DebugGeography.EEA => true,
            DebugGeography.NotEEA => false,
            _ => region is ConsentRegion.EEA or ConsentRegion.UK,
        };

        if (error is null)
        {
            // Queued ahead of the answer with the same latency, since a game typically reads the
            // status in its callback.
            ApplyUpdate(latency, required);
        }

        Deliver(latency, "consent information updated", UpdateAnswer(onComplete, error));
    }

    // Apart from Update, so a failed update does not make the closure's captures.
    private void ApplyUpdate(double latency, bool required) =>
        Internal(latency, "consent information", () =>
        {
            lock (_gate)
            {
                // Must come before the assignment: a lazy load happening later would overwrite the
                // status set here with one derived from the file.
                EnsureStoreLoaded();
                // Obtained means answered, not agreed: a stored DoNotConsent in a region that
                // requires consent also gives Obtained.
                _status = required ? (_stored is not null ? ConsentStatus.Obtained : ConsentStatus.Required) : ConsentStatus.NotRequired;
                _formAvailable = required || Settings.FormAvailableOutsideRegion;
            }
        });

    /// <summary>
    /// The delivery of an update's answer. A game retrying while offline asks again and again with the same callback
    /// and gets the same error: that answer is made once and reused, so the retries allocate nothing.
    /// </summary>
    private Action UpdateAnswer(Action<ConsentFormError?>? onComplete, ConsentFormError? error)
    {
        var last = _lastUpdateAnswer;
        // Both references must match, and two nulls count as a match, so repeated successes with
        // the same callback share one delivery too.
        if (last is not null && ReferenceEquals(last.Callback, onComplete) && ReferenceEquals(last.Error, error))
        {
            return last.Deliver;
        }

        var made = new UpdateDelivery(onComplete, error);
        _lastUpdateAnswer = made;
        return made.Deliver;
    }

    /// <summary>
    /// Holds nothing that changes after construction, so the same Deliver action can be queued
    /// several times.
    /// </summary>
    private sealed class UpdateDelivery
    {
        public UpdateDelivery(Action<ConsentFormError?>? callback, ConsentFormError? error)
        {
            Callback = callback;
            Error = error;
            Deliver = () => Callback?.Invoke(Error);
        }

        public Action<ConsentFormError?>? Callback { get; }

        public ConsentFormError? Error { get; }

        public Action Deliver { get; }
    }

    public void Reset()
    {
        lock (_gate)
        {
            // Marks the store as loaded so that the old choice is not read back in this run, even
            // if deleting the file fails below.
            _loadedStore = true;
            _stored = null;
            _status = ConsentStatus.Unknown;
            _formAvailable = false;
        }

        try
        {
            if (File.Exists(StoragePath))
            {
                File.Delete(StoragePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error("Consent SDK: can't remove the stored choice '" + StoragePath + "': " + e.Message);
        }
    }

    public void LoadForm(Action<ConsentForm?, ConsentFormError?>? onLoad)
    {
        double latency = _runtime.Draw(Settings.FormLoadLatency);
        if (!Script.TryTakeFormLoad(out var error))
        {
            // Availability is judged at the time of the request, so a form can be loaded only
            // after a successful update has been applied, unless a scripted entry decides the
            // outcome.
            if (!IsFormAvailable)
            {
                error = new ConsentFormError(ConsentFormError.InvalidOperation, "No available form can be built.");
            }
            else if (_runtime.IsOffline)
            {
                error = new ConsentFormError(ConsentFormError.InternetError, "No internet connection");
            }
            else if (_runtime.NextDouble() < Settings.FormLoadFailureRate)
            {
                error = new ConsentFormError(ConsentFormError.InternalError, "Internal error");
            }
        }

        var form = error is null ? new ConsentForm(this) : null;
        Deliver(latency, "consent form load", () => onLoad?.Invoke(form, error));
    }

    public void ShowForm(ConsentForm form, bool shownBefore, Action<ConsentFormError?>? onDismissed)
    {
        // Taken before the other checks, so a scripted failure is used up by this call even if the
        // form was already shown.
        var failure = Script.TakeShowFailure();
        if (failure is null && shownBefore)
        {
            failure = new ConsentFormError(ConsentFormError.InvalidOperation, "This form has already been shown.");
        }

        if (failure is null)
        {
            // Test and claim happen under one lock, so two concurrent calls cannot both get the
            // screen.
            lock (_gate)
            {
                if (_formOnScreen)
                {
                    failure = new ConsentFormError(ConsentFormError.InvalidOperation, "Another form is on screen.");
                }
                else
                {
                    _formOnScreen = true;
                }
            }
        }

        if (failure is not null)
        {
            Deliver(0, "consent form dismissed", () => onDismissed?.Invoke(failure));
            return;
        }

        // Taken at the request and only once the show is accepted, so a refused show leaves the
        // scripted answer for the next form.
        var answer = Script.TakeAnswer();
        Internal(0, "consent form", () =>
        {
            var dialog = new ConsentDialog((choice, personalized) =>
            {
                // The choice is recorded and the screen released before the dismissal is queued,
                // so the game's callback sees the new state and may show another form.
                Choose(choice, personalized);
                Deliver(0, "consent form dismissed", () => onDismissed?.Invoke(null));
            });
            Script.NoteShown();
            _runtime.Overlay.ShowConsentForm(dialog);
            if (answer is not null)
            {
                // The delay counts from the form appearing. If the player has already chosen by
                // then, the dialog ignores this answer.
                Internal(answer.After, "consent form answer", () => dialog.Choose(answer.Choice, answer.Personalized));
            }
        });
    }

    /// <summary>Stores a choice as an earlier run would have done.</summary>
    public void StoreChoice(ConsentChoice choice, bool personalized)
    {
        Choose(choice, personalized);
    }

    private void Choose(ConsentChoice choice, bool personalized)
    {
        var stored = new StoredConsent
        {
            Choice = choice,
            Personalized = choice == ConsentChoice.Consent || (choice == ConsentChoice.Managed && personalized),
        };
        lock (_gate)
        {
            _formOnScreen = false;
            _stored = stored;
            // Without this, a choice made before the first read would be replaced by the file's
            // older content.
            _loadedStore = true;
            // Only NotRequired is left as it is. The choice is still stored, so a later update
            // that requires consent turns the status to Obtained.
            if (_status is ConsentStatus.Required or ConsentStatus.Unknown or ConsentStatus.Obtained)
            {
                _status = ConsentStatus.Obtained;
            }
        }
        Save(stored);
    }

    /// <summary>
    /// A failed write is only logged; the choice still holds in memory for the rest of the run.
    /// </summary>
    private void Save(StoredConsent stored)
    {
        string path = StoragePath;
        try
        {
            AtomicFile.WriteText(path, JsonSerializer.Serialize(stored, SdkJsonContext.Default.StoredConsent));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error("Consent SDK: can't store the choice in '" + path + "': " + e.Message);
        }
    }

    /// <summary>
    /// Callers must hold _gate. The flag is set before reading, so an unreadable file is tried and
    /// logged once per run.
    /// </summary>
    private void EnsureStoreLoaded()
    {
        if (_loadedStore)
        {
            return;
        }

        _loadedStore = true;
        _stored = ReadStore();
        _status = _stored is not null ? ConsentStatus.Obtained : ConsentStatus.Unknown;
    }

    private StoredConsent? ReadStore()
    {
        string path;
        try
        {
            path = StoragePath;
            AtomicFile.DeleteLeftovers(path);
            if (!File.Exists(path))
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error("Consent SDK: the persistent folder is not usable: " + e.Message);
            return null;
        }

        var read = JsonResource.LoadFile(path, SdkJsonContext.Default.StoredConsent, FileCap.SavedData);
        // Valid JSON is not enough: a number outside the enum, such as {"Choice":7}, parses but is
        // refused here. A refused file stays on disk until a new choice or a reset replaces or
        // removes it.
        string? problem = read.Problem switch
        {
            JsonReadProblem.None => Enum.IsDefined(read.Value!.Choice) ? null : "no choice",
            JsonReadProblem.Empty => "no choice",
            JsonReadProblem.Missing or JsonReadProblem.Unreadable or JsonReadProblem.Invalid => read.Message,
        };
        if (problem is null)
        {
            return read.Value;
        }

        _runtime.Log.Error("Consent SDK: the stored choice in '" + path + "' is unreadable (" + problem + "); the player is asked again.");
        return null;
    }

    /// <summary>
    /// For answers that reach the game. The callback thread is looked up when the work is queued,
    /// so changing it later does not move work already waiting.
    /// </summary>
    private void Deliver(double seconds, string what, Action action)
    {
        _runtime.EnsurePump();
        _runtime.Scheduler.After(seconds, CallbackThread, WorkName(what), action);
    }

    /// <summary>
    /// For the SDK's own state and overlay work, which runs on the main thread whatever callback
    /// thread is configured.
    /// </summary>
    private void Internal(double seconds, string what, Action action)
    {
        _runtime.EnsurePump();
        _runtime.Scheduler.After(seconds, SdkCallbackThread.Main, WorkName(what), action);
    }

    // A handful of fixed names, made once each rather than on every request.
    private static string WorkName(string what) => WorkNames.GetOrAdd(what, static w => "Consent SDK " + w);
}
