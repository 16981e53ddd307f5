using System.Globalization;

namespace DressUp;

/// <summary>The program's command line. Unknown flags are errors, so typos do not silently run the wrong mode.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int Frames { get; private set; } = 600;
    public float Dt { get; private set; } = 1f / 60f;

    /// <summary>Whether --dt was given: the window then steps by it too, not by the clock.</summary>
    public bool DtGiven { get; private set; }

    public string? InputFile { get; private set; }
    public string? LogFile { get; private set; }
    public bool FailOnError { get; private set; }
    public string? Scene { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int ScreenshotAtFrame { get; private set; } = 30;
    public bool Offline { get; private set; }
    public string? Locale { get; private set; }
    public bool Dev { get; private set; }
    public string? DevPanel { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentServer { get; private set; }
    public string? SdkSettings { get; private set; }
    public int? ApiLevel { get; private set; }
    public (float Left, float Bottom, float Right, float Top)? SafeAreaInsets { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>Whether to log the start's steps after the first frame in the window (--start-steps).</summary>
    public bool StartSteps { get; private set; }

    /// <summary>Whether to serve the portal page (--host-page).</summary>
    public bool HostPage { get; private set; }

    /// <summary>The portal page's port; 0 takes any free one.</summary>
    public int HostPagePort { get; private set; }

    public const string Usage = """
        Usage: DressUp [options]
          --scene NAME            start in a scene (Start, GameDressUp, Gallery, Toolbox)
          --size WxH              window size in pixels (default 540x960)
          --screenshot FILE       save a PNG of frame --at-frame N (default 30) and exit
          --at-frame N
          --headless              run without a window or sound
          --frames N              headless: number of frames (default 600)
          --dt SECONDS            fixed frame time (headless default 1/60; in the window, when given, each
                                  frame steps by it instead of the clock, for screenshots that compare)
          --input FILE            input script (taps, drags, keys at frames), headless or in the window
          --log FILE              also write the log to FILE
          --fail-on-error         exit non-zero when an error line was logged
          --offline               report no network
          --locale xx_YY          device locale (default: from the environment)
          --dev                   development build (developer overlay, development log)
          --dev-panel NAME[:N]    with --dev: open the overlay's tool bar (toolbar), a panel (Ads, General,
                                  Consent) or the ad inspector (inspector) in the first frame (or frame N)
          --data-dir DIR          folder for preferences, saved data, logs, cache and saved pictures
          --content-server URL    base address of the content server
          --sdk-settings FILE     ad and consent SDK stand-in settings
          --api-level N           mobile API level the game behaves as
          --safe-area L,B,R,T     safe-area insets in pixels
          --start-steps           log, after the first frame in the window, when each step of the start ended
          --host-page [PORT]      serve a test portal page on 127.0.0.1 (any free port unless given) that
                                  plays the hosting web page; open the address the log prints, token
                                  included, in a browser while the game runs
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{a} needs a value.");
                }

                return args[++i];
            }

            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = PositiveInt(a, Next()); break;
                case "--dt": c.Dt = PositiveFloat(a, Next()); c.DtGiven = true; break;
                case "--input": c.InputFile = Next(); break;
                case "--log": c.LogFile = Next(); break;
                case "--fail-on-error": c.FailOnError = true; break;
                case "--scene": c.Scene = Next(); break;
                case "--size":
                {
                        string v = Next();
                        string[] parts = v.Split('x', 'X');
                    if (parts.Length != 2)
                    {
                        throw new ArgumentException($"--size expects WxH, got '{v}'.");
                    }

                    c.Width = PositiveInt(a, parts[0]);
                    c.Height = PositiveInt(a, parts[1]);
                    break;
                }

                case "--screenshot": c.ScreenshotFile = Next(); break;
                case "--at-frame": c.ScreenshotAtFrame = PositiveInt(a, Next()); break;
                case "--offline": c.Offline = true; break;
                case "--locale": c.Locale = Next(); break;
                case "--dev": c.Dev = true; break;
                case "--start-steps": c.StartSteps = true; break;
                case "--dev-panel": c.DevPanel = Next(); break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--content-server": c.ContentServer = Next(); break;
                case "--sdk-settings": c.SdkSettings = Next(); break;
                case "--api-level": c.ApiLevel = PositiveInt(a, Next()); break;
                case "--safe-area":
                {
                        string v = Next();
                        string[] parts = v.Split(',');
                    if (parts.Length != 4)
                    {
                        throw new ArgumentException($"--safe-area expects L,B,R,T, got '{v}'.");
                    }

                    c.SafeAreaInsets = (NonNegativeFloat(a, parts[0]), NonNegativeFloat(a, parts[1]), NonNegativeFloat(a, parts[2]), NonNegativeFloat(a, parts[3]));
                    break;
                }

                case "--host-page":
                    c.HostPage = true;
                    // The port is optional: a number right after the flag is taken as the port.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        c.HostPagePort = Port(a, args[++i]);
                    }

                    break;

                case "-h":
                case "--help": c.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }

        return c;
    }

    private static int PositiveInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{flag} expects a positive whole number, got '{v}'.");

    private static int Port(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is > 0 and <= 65535 ? n : throw new ArgumentException($"{flag} expects a port between 1 and 65535, got '{v}'.");

    private static float PositiveFloat(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n > 0 && float.IsFinite(n) ? n : throw new ArgumentException($"{flag} expects a positive number, got '{v}'.");

    private static float NonNegativeFloat(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n >= 0 && float.IsFinite(n) ? n : throw new ArgumentException($"{flag} expects numbers >= 0, got '{v}'.");
}
