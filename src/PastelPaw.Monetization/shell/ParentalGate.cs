using DressUp.Engine;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The parental gate: a multiplication written out in words in the player's language ("seven times three"), its
/// two-digit answer typed on a keypad. It needs reading and arithmetic a pre-reader has not got, and it shows no
/// sign of which key is right until the whole answer is in. Three wrong answers in a row lock it for
/// <see cref="LOCK_SECONDS"/> seconds of real time. It decorates the platform's URL opener, so every link that
/// leaves the game waits behind it without its caller knowing: the caller's log lines, callbacks and timings stay as
/// they were, only the opening itself is held until the answer. Passing opens the link; a wrong answer or cancel
/// drops it. Nothing is sent or stored: the question, the count of wrong answers and the lock live in memory only.
/// The gate never holds the frame: routines, timers and every other control keep running while it is up.
/// One setting, <see cref="SETTING"/>, turns it off (a portal build); absent, it is on.
/// </summary>
public sealed class ParentalGate : IUrlOpener
{
    /// <summary>The packaged setting that switches the gate; "false" lets links through at once.</summary>
    public const string SETTING = "ParentalGate";

    /// <summary>How many digits the answer has: the factors are chosen so that every product has two.</summary>
    public const int DIGIT_COUNT = 2;

    /// <summary>The smallest and largest factor asked; 3 × 3 is left out so the answer always has two digits.</summary>
    public const int MIN_FACTOR = 3;
    public const int MAX_FACTOR = 9;

    /// <summary>Wrong answers in a row that lock the gate.</summary>
    public const int WRONG_ANSWERS_TO_LOCK = 3;

    /// <summary>How long the lock lasts, in seconds of real time.</summary>
    public const float LOCK_SECONDS = 30f;

    private readonly IUrlOpener _inner;
    private readonly ILog _log;
    private readonly Random _random;
    private readonly int[] _digits = new int[DIGIT_COUNT];
    private readonly int[] _typed = new int[DIGIT_COUNT];
    private Action? _onPassed;
    private string _what = "";
    private int _entered;
    private int _wrongInRow;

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

    /// <summary>True while a question (or the lock's picture) is up and a press is waiting for its answer.</summary>
    public bool IsOpen => _onPassed is not null;

    /// <summary>The two factors of the current question; meaningful while <see cref="IsOpen"/>.</summary>
    public int FactorA { get; private set; }

    /// <summary>The second factor of the current question.</summary>
    public int FactorB { get; private set; }

    /// <summary>The digits of the right answer, in reading order; meaningful while <see cref="IsOpen"/>.</summary>
    public IReadOnlyList<int> Digits => _digits;

    /// <summary>How many digits have been typed so far, right or wrong alike.</summary>
    public int Entered => _entered;

    /// <summary>The digits typed so far (the first <see cref="Entered"/> count).</summary>
    public IReadOnlyList<int> Typed => _typed;

    /// <summary>Wrong answers since the last pass or lock.</summary>
    public int WrongInRow => _wrongInRow;

    /// <summary>Seconds of the lock still to run; 0 when the gate is not locked.</summary>
    public float LockSecondsLeft { get; private set; }

    /// <summary>True while three wrong answers keep the keypad away.</summary>
    public bool IsLocked => LockSecondsLeft > 0;

    /// <summary>The view drawing the question, made at the first question.</summary>
    internal ParentalGateView? View { get; set; }

    /// <summary>Raised on the main thread whenever the question opens, advances, locks, unlocks or closes.</summary>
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
    /// off it runs at once. A new question replaces one still open: only the latest press leads anywhere. While the
    /// gate is locked the press waits behind the lock's picture and gets its question when the lock ends.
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
        if (!IsLocked)
        {
            DrawQuestion();
        }

        _log.Info("ParentalGate - asked before " + _what);
        ParentalGateView.ShowFor(this);
        Changed?.Invoke();
    }

    /// <summary>
    /// A keypad press. Digits are only collected, with no sign of whether they are right; the last one checks the
    /// whole answer: right opens, wrong closes with nothing done (and the third wrong answer in a row locks).
    /// </summary>
    public void Press(int digit)
    {
        if (!IsOpen || IsLocked || digit is < 0 or > 9)
        {
            return;
        }

        _typed[_entered++] = digit;
        if (_entered < DIGIT_COUNT)
        {
            Changed?.Invoke();
            return;
        }

        if (!_typed.AsSpan().SequenceEqual(_digits))
        {
            Wrong();
            return;
        }

        var passed = _onPassed!;
        _wrongInRow = 0;
        _log.Info("ParentalGate - passed");
        Close();
        passed();
    }

    /// <summary>The cancel button: back to the game with nothing opened. The lock, if any, runs on.</summary>
    public void Cancel()
    {
        if (!IsOpen)
        {
            return;
        }

        _log.Info("ParentalGate - cancelled; nothing opened");
        Close();
    }

    /// <summary>Lets the lock run down by <paramref name="realSeconds"/>; the view calls it every frame.</summary>
    public void Advance(float realSeconds)
    {
        if (!IsLocked || realSeconds <= 0)
        {
            return;
        }

        LockSecondsLeft = Math.Max(0, LockSecondsLeft - realSeconds);
        if (IsLocked)
        {
            return;
        }

        _wrongInRow = 0;
        _log.Info("ParentalGate - unlocked");
        if (IsOpen)
        {
            _entered = 0;
            DrawQuestion();
        }
        Changed?.Invoke();
    }

    private void Wrong()
    {
        _wrongInRow++;
        if (_wrongInRow < WRONG_ANSWERS_TO_LOCK)
        {
            _log.Info("ParentalGate - wrong answer; nothing opened");
            Close();
            return;
        }

        // The press stays up behind the lock's picture, so the child sees why nothing happens instead of a
        // question that comes straight back.
        LockSecondsLeft = LOCK_SECONDS;
        _entered = 0;
        _log.Info("ParentalGate - wrong answer three times; locked for 30 s");
        Changed?.Invoke();
    }

    private void Close()
    {
        _onPassed = null;
        _what = "";
        _entered = 0;
        Changed?.Invoke();
    }

    private void DrawQuestion()
    {
        // A new product at every attempt, never the one just asked: a child who saw a grown-up's answer cannot
        // repeat it.
        int a, b;
        do
        {
            a = _random.Next(MIN_FACTOR, MAX_FACTOR + 1);
            b = _random.Next(MIN_FACTOR, MAX_FACTOR + 1);
        }
        while (a * b < 10 || a * b == FactorA * FactorB);

        FactorA = a;
        FactorB = b;
        int product = a * b;
        _digits[0] = product / 10;
        _digits[1] = product % 10;
    }
}
