using DressUp.Engine;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The parental gate: a question an adult answers in seconds and a pre-reader does not pass by chance (three
/// digits drawn large, tapped in order on a keypad). It decorates the platform's URL opener, so every link that
/// leaves the game waits behind it without its caller knowing: the caller's log lines, callbacks and timings stay as
/// they were, only the opening itself is held until the answer. Passing opens the link; a wrong digit or cancel
/// drops it. The gate never holds the frame: routines, timers and every other control keep running while it is up.
/// One setting, <see cref="SETTING"/>, turns it off (a portal build); absent, it is on.
/// </summary>
public sealed class ParentalGate : IUrlOpener
{
    /// <summary>The packaged setting that switches the gate; "false" lets links through at once.</summary>
    public const string SETTING = "ParentalGate";

    /// <summary>How many digits the adult taps.</summary>
    public const int DIGIT_COUNT = 3;

    private readonly IUrlOpener _inner;
    private readonly ILog _log;
    private readonly Random _random;
    private readonly int[] _digits = new int[DIGIT_COUNT];
    private Action? _onPassed;
    private string _what = "";
    private int _entered;

    public ParentalGate(IUrlOpener inner, ISettings settings, ILog log, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(settings);
        _inner = inner;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _random = random ?? new Random();
        // Anything but a clear "off" keeps it on: a typo must not open the way out.
        IsEnabled = settings.GetBool(SETTING, true);
    }

    /// <summary>The opener links reach once the gate is passed.</summary>
    public IUrlOpener Inner => _inner;

    /// <summary>False when the setting turned the gate off: links open at once.</summary>
    public bool IsEnabled { get; }

    /// <summary>True while a question is waiting for its answer.</summary>
    public bool IsOpen => _onPassed is not null;

    /// <summary>The digits to tap, in order (each 1 to 9, all different); meaningful while <see cref="IsOpen"/>.</summary>
    public IReadOnlyList<int> Digits => _digits;

    /// <summary>How many of the digits have been tapped correctly so far.</summary>
    public int Entered => _entered;

    /// <summary>The view drawing the question, made at the first question.</summary>
    internal ParentalGateView? View { get; set; }

    /// <summary>Raised on the main thread whenever the question opens, advances or closes.</summary>
    public event Action? Changed;

    /// <summary>The gate of the engine's platform, or null when its URL opener is not gated.</summary>
    public static ParentalGate? Of(DressUp.Engine.Engine engine) => engine?.Platform.Urls as ParentalGate;

    /// <summary>
    /// Holds the URL behind the gate. Refused URLs are refused at once, with the opener's own warning, and
    /// never raise a question. True when the URL is accepted (opened, or waiting for the answer).
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsEnabled || !UrlPolicy.IsAllowed(url))
        {
            return _inner.OpenUrl(url);
        }

        Ask(() => _inner.OpenUrl(url), url);
        return true;
    }

    /// <summary>Folders are the product's own and are shown from behind the gate already (the grown-ups' corner).</summary>
    public bool OpenFolder(string path) => _inner.OpenFolder(path);

    /// <summary>
    /// Asks the question; <paramref name="onPassed"/> runs when it is answered right, never otherwise. With the gate
    /// off it runs at once. A new question replaces one still open: only the latest press leads anywhere.
    /// </summary>
    public void Ask(Action onPassed, string what)
    {
        ArgumentNullException.ThrowIfNull(onPassed);
        if (!IsEnabled)
        {
            onPassed();
            return;
        }
        if (IsOpen)
        {
            _log.Info("ParentalGate - replaced the question about " + _what);
        }

        _onPassed = onPassed;
        _what = what ?? "";
        _entered = 0;
        DrawDigits();
        _log.Info("ParentalGate - asked before " + _what);
        ParentalGateView.ShowFor(this);
        Changed?.Invoke();
    }

    /// <summary>A keypad press. The right next digit advances; the last one opens; any other closes with nothing done.</summary>
    public void Press(int digit)
    {
        if (!IsOpen)
        {
            return;
        }

        if (digit != _digits[_entered])
        {
            _log.Info("ParentalGate - wrong answer; nothing opened");
            Close();
            return;
        }
        _entered++;
        if (_entered < DIGIT_COUNT)
        {
            Changed?.Invoke();
            return;
        }
        var passed = _onPassed!;
        _log.Info("ParentalGate - passed");
        Close();
        passed();
    }

    /// <summary>The cancel button: back to the game with nothing opened.</summary>
    public void Cancel()
    {
        if (!IsOpen)
        {
            return;
        }

        _log.Info("ParentalGate - cancelled; nothing opened");
        Close();
    }

    private void Close()
    {
        _onPassed = null;
        _what = "";
        _entered = 0;
        Changed?.Invoke();
    }

    private void DrawDigits()
    {
        // Three different digits: no repeated key to press by luck, one chance in 504 for a random child's taps.
        Span<int> pool = stackalloc int[9];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = i + 1;
        }

        for (int i = 0; i < DIGIT_COUNT; i++)
        {
            int pick = i + _random.Next(pool.Length - i);
            (pool[i], pool[pick]) = (pool[pick], pool[i]);
            _digits[i] = pool[i];
        }
    }
}
