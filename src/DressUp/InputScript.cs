using PastelPaw.Monetization.Shell;
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;

namespace DressUp;

/// <summary>
/// A headless input script: one event per line, "FRAME VERB ARGS". Coordinates are screen pixels with the origin
/// at the top-left (as a screenshot is read). '#' starts a comment.
/// <code>
/// 10 tap 270 480
/// 20 drag 100 800 400 800 10
/// 30 down 50 50
/// 31 move 60 50
/// 32 up 60 50
/// 40 key Escape
/// 50 type hello
/// 60 scroll 270 700 -1
/// 70 tapobj BtnItem0         (centre of the named UI object, or of a 2D object's collider)
/// 80 answergate              (taps the keypad key of the next digit of the open parental gate's answer)
/// 90 finger 100 800          (a finger down there, or the finger moved there; it stays down)
/// 99 lift                    (the finger comes up)
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>The most steps one drag may take (one pointer move a frame: about 16 s at 60 frames a second).</summary>
    public const int MaxDragSteps = 1000;

    /// <summary>The id of the finger the "finger" and "lift" lines move.</summary>
    public const int ScriptFinger = 0;

    private readonly List<Event> _events;
    /// <summary>
    /// Index of the first event not yet played; it only moves forward, so replaying a script needs
    /// a new instance.
    /// </summary>
    private int _next;

    private InputScript(List<Event> events) => _events = events;

    public int Count => _events.Count;

    /// <summary>True once every event has been applied.</summary>
    public bool IsFinished => _next >= _events.Count;

    /// <summary>
    /// Args stay as text, already checked by Parse; Line is the 1-based script line, used for
    /// warnings and to order events sharing a frame.
    /// </summary>
    public readonly record struct Event(int Frame, string Verb, string[] Args, int Line);

    public static InputScript Parse(string text)
    {
        var events = new List<Event>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0 || parts.Length < 2)
            {
                throw new FormatException($"Input script line {i + 1}: expected 'FRAME VERB ARGS', got '{lines[i].Trim()}'.");
            }

            string verb = parts[1].ToLowerInvariant();
            string[] args = parts[2..];
            int expected = verb switch
            {
                "tap" or "down" or "move" or "up" or "finger" => 2,
                "lift" => 0,
                "drag" => -4,
                "key" => 1,
                "type" => -1,
                "scroll" => 3,
                "tapobj" => 1,
                "answergate" => 0,
                _ => throw new FormatException($"Input script line {i + 1}: unknown verb '{parts[1]}'."),
            };
            if ((expected >= 0 && args.Length != expected) || (expected < 0 && args.Length < -expected))
            {
                throw new FormatException($"Input script line {i + 1}: '{verb}' expects {Math.Abs(expected)} argument(s).");
            }

            if (verb is "tap" or "down" or "move" or "up" or "finger" or "drag" or "scroll")
            {
                foreach (string a in args)
                {
                    if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    {
                        throw new FormatException($"Input script line {i + 1}: '{a}' is not a number.");
                    }
                }
            }

            // Each step is a scheduled move: an unbounded count would fill the memory before the first frame.
            if (verb == "drag" && args.Length > 4
                && (!int.TryParse(args[4], NumberStyles.None, CultureInfo.InvariantCulture, out int steps) || steps < 1 || steps > MaxDragSteps))
            {
                throw new FormatException($"Input script line {i + 1}: drag steps must be a whole number from 1 to {MaxDragSteps}, got '{args[4]}'.");
            }

            if (verb == "key" && !Enum.TryParse<Key>(args[0], ignoreCase: true, out _))
            {
                throw new FormatException($"Input script line {i + 1}: unknown key '{args[0]}'.");
            }

            events.Add(new Event(frame, verb, args, i + 1));
        }

        events.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(events);
    }

    /// <summary>Applies every event due before <paramref name="frame"/> is stepped.</summary>
    public void Apply(int frame, HeadlessInput input, Engine.Engine engine, Func<string, Vector2?> locate)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            int h = engine.Screen.Height;
            Vector2 P(int at) => new(F(e.Args[at]), h - F(e.Args[at + 1]));
            switch (e.Verb)
            {
                case "tap": input.Tap(P(0)); break;
                case "down": input.MouseDown(P(0)); break;
                case "move": input.MouseMove(P(0)); break;
                case "up": input.MouseUp(P(0)); break;
                case "finger": input.TouchDown(ScriptFinger, P(0)); break;
                case "lift": input.TouchUp(ScriptFinger); break;
                case "drag": input.Drag(P(0), P(2), e.Args.Length > 4 ? int.Parse(e.Args[4], CultureInfo.InvariantCulture) : 5); break;
                case "key": input.PressKey(Enum.Parse<Key>(e.Args[0], ignoreCase: true)); break;
                case "type": input.Type(string.Join(' ', e.Args)); break;
                case "scroll": input.Scroll(P(0), new Vector2(0, F(e.Args[2]))); break;
                case "answergate":
                {
                    var gate = PastelPaw.Monetization.Shell.ParentalGate.Of(engine);
                    var key = gate is { IsOpen: true, IsLocked: false } ? locate("GateKey" + gate.Digits[gate.Entered]) : null;
                    if (key is { } at)
                    {
                        input.Tap(at);
                    }
                    else
                    {
                        engine.Log.Warning($"Input script line {e.Line}: no parental gate is asking.");
                    }

                    break;
                }

                case "tapobj":
                {
                    var p = locate(e.Args[0]);
                    if (p is { } pos)
                    {
                        input.Tap(pos);
                    }
                    else
                    {
                        engine.Log.Warning($"Input script line {e.Line}: no object named '{e.Args[0]}' to tap.");
                    }

                    break;
                }
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps "0.5" meaning one half whatever the machine's locale, matching
    /// the check in Parse.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
