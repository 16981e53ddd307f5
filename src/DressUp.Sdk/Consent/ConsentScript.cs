namespace DressUp.Sdk.Consent;

/// <summary>What the player picks on the consent form.</summary>
public enum ConsentChoice
{
    /// <summary>Consent to personalised ads.</summary>
    Consent = 1,

    /// <summary>No consent: only non-personalised ads.</summary>
    DoNotConsent = 2,

    /// <summary>Choices made on the manage page, personalisation as given there.</summary>
    Managed = 3,
}

/// <summary>A scripted answer of the player on a shown consent form.</summary>
/// <param name="Choice">The button pressed.</param>
/// <param name="Personalized">For <see cref="ConsentChoice.Managed"/>: whether personalised ads were allowed.</param>
/// <param name="After">Seconds from the form appearing to the choice.</param>
public sealed record ScriptedFormAnswer(ConsentChoice Choice, bool Personalized = false, double After = 0.5);

/// <summary>The scripted controller of the consent stand-in. Callable from any thread.</summary>
public sealed class ConsentScript
{
    private readonly object _gate = new();
    private readonly Queue<ConsentFormError?> _updates = new();
    private readonly Queue<ConsentFormError?> _formLoads = new();
    private readonly Queue<ConsentFormError> _shows = new();
    private readonly Queue<ScriptedFormAnswer> _answers = new();
    private SdkCallbackThread? _callbackThread;
    private ConsentRegion? _region;
    private int _updateRequests;
    private int _formLoadRequests;
    private int _formShows;

    /// <summary>Overrides the settings' callback thread; null takes the settings.</summary>
    public SdkCallbackThread? CallbackThread
    {
        get { lock (_gate)
            {
                return _callbackThread;
            }
        }
        set { lock (_gate)
            {
                _callbackThread = value;
            }
        }
    }

    /// <summary>Overrides the settings' region; null takes the settings.</summary>
    public ConsentRegion? Region
    {
        get { lock (_gate)
            {
                return _region;
            }
        }
        set { lock (_gate)
            {
                _region = value;
            }
        }
    }

    public int UpdateRequests
    {
        get { lock (_gate)
            {
                return _updateRequests;
            }
        }
    }

    public int FormLoadRequests
    {
        get { lock (_gate)
            {
                return _formLoadRequests;
            }
        }
    }

    /// <summary>How many times a form was put on screen.</summary>
    public int FormShows
    {
        get { lock (_gate)
            {
                return _formShows;
            }
        }
    }

    public ConsentScript NextUpdateFails(int code = ConsentFormError.InternetError, string message = "No internet connection")
    {
        lock (_gate)
        {
            _updates.Enqueue(new ConsentFormError(code, message));
        }

        return this;
    }

    public ConsentScript NextUpdateSucceeds()
    {
        lock (_gate)
        {
            _updates.Enqueue(null);
        }

        return this;
    }

    public ConsentScript NextFormLoadFails(int code = ConsentFormError.InternalError, string message = "Form load failed")
    {
        lock (_gate)
        {
            _formLoads.Enqueue(new ConsentFormError(code, message));
        }

        return this;
    }

    public ConsentScript NextFormShowFails(int code = ConsentFormError.InternalError, string message = "Form show failed")
    {
        lock (_gate)
        {
            _shows.Enqueue(new ConsentFormError(code, message));
        }

        return this;
    }

    /// <summary>The next shown form is answered by itself, as if the player pressed a button.</summary>
    public ConsentScript NextFormAnswer(ConsentChoice choice, bool personalized = false, double after = 0.5)
    {
        lock (_gate)
        {
            _answers.Enqueue(new ScriptedFormAnswer(choice, personalized, after));
        }

        return this;
    }

    internal bool TryTakeUpdate(out ConsentFormError? error)
    {
        lock (_gate)
        {
            _updateRequests++;
            return _updates.TryDequeue(out error);
        }
    }

    internal bool TryTakeFormLoad(out ConsentFormError? error)
    {
        lock (_gate)
        {
            _formLoadRequests++;
            return _formLoads.TryDequeue(out error);
        }
    }

    internal ConsentFormError? TakeShowFailure()
    {
        lock (_gate)
        {
            return _shows.TryDequeue(out var error) ? error : null;
        }
    }

    internal ScriptedFormAnswer? TakeAnswer()
    {
        lock (_gate)
        {
            return _answers.TryDequeue(out var answer) ? answer : null;
        }
    }

    internal void NoteShown()
    {
        lock (_gate)
        {
            _formShows++;
        }
    }
}
