/*
 * Turns the program's arguments into one settings object and builds the help text that describes
 * them. Parse walks the arguments once, left to right, filling a new object whose setters are
 * private, so callers can only read the result. Text values that must be numbers go through the
 * small converters at the end, which return a checked number or throw ArgumentException. The
 * option table feeds only the help text, while the switch in Parse decides what is accepted, so a
 * new option has to be added to both. AppHost reads the result when it picks the data folder,
 * settings overrides, screen size and portal port.
 */
using System.Globalization;

namespace DressUp;

/// <summary>The program's command line. Unknown flags are errors, so typos do not silently run the wrong mode.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// AppHost.Create also passes this to the link opener as recordOnly.
    /// </summary>
    public bool Headless { get; private set; }
    /// <summary>
    /// With the default Dt, 600 frames make 10 seconds of game time (600 × 1/60).
    /// </summary>
    public int Frames { get; private set; } = 600;
    public float Dt { get; private set; } = 1f / 60f;

    /// <summary>Whether --dt was given: the window then steps by it too, not by the clock.</summary>
    public bool DtGiven { get; private set; }

    public string? InputFile { get; private set; }
    public string? LogFile { get; private set; }
    public bool FailOnError { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null when --size was not given, which lets AppHost.Create fall back to 540 by 960. Parse
    /// sets width and height together.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int ScreenshotAtFrame { get; private set; } = 30;
    public bool Offline { get; private set; }
    public string? Locale { get; private set; }
    public bool Dev { get; private set; }
    public string? DevPanel { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null keeps the settings file's own value: AppHost.ReadSettings adds an override only when
    /// this is set. SdkSettings and ApiLevel work the same way.
    /// </summary>
    public string? ContentServer { get; private set; }
    /// <summary>
    /// Kept as typed; AppHost.ReadSettings makes it a full path, so a relative one is resolved
    /// against the current directory.
    /// </summary>
    public string? SdkSettings { get; private set; }
    public int? ApiLevel { get; private set; }
    /// <summary>
    /// Null means the flag was absent, and AppHost.Create then leaves the screen's insets
    /// untouched.
    /// </summary>
    public (float Left, float Bottom, float Right, float Top)? SafeAreaInsets { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>Whether to log the start's steps after the first frame in the window (--start-steps).</summary>
    public bool StartSteps { get; private set; }

    /// <summary>Whether to serve the portal page (--host-page).</summary>
    public bool HostPage { get; private set; }

    /// <summary>The portal page's port; 0 takes any free one.</summary>
    public int HostPagePort { get; private set; }

    /// <summary>Whether to print the version and exit (--version).</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>What an option is for, the heading it is listed under in <see cref="Usage"/>.</summary>
    public enum OptionGroup
    {
        /// <summary>
        /// The member names are printed as the help's headings, and their order here is the order
        /// of the sections.
        /// </summary>
        Playing,
        Testing,
        Developing,
    }

    /// <summary>One option as <see cref="Usage"/> lists it: its name, its value's placeholder (or ""), its group and one line of help.</summary>
    public sealed record OptionHelp(string Name, string Value, OptionGroup Group, string Help);

    /// <summary>Every option <see cref="Parse"/> accepts, in the order the help lists them within each group.</summary>
    public static IReadOnlyList<OptionHelp> Options { get; } =
    [
        new("--scene", "NAME", OptionGroup.Playing, "start in a scene (Start, GameDressUp, Gallery, Toolbox)"),
        new("--size", "WxH", OptionGroup.Playing, "window size in pixels (default 540x960, or the last one kept)"),
        new("--data-dir", "DIR", OptionGroup.Playing, "folder for preferences, saved data, logs, cache and saved pictures"),
        new("--locale", "xx_YY", OptionGroup.Playing, "device locale (default: from the environment)"),
        new("--offline", "", OptionGroup.Playing, "report no network"),
        new("--version", "", OptionGroup.Playing, "print the version and exit"),
        new("--help", "", OptionGroup.Playing, "print this help and exit (also -h)"),
        new("--headless", "", OptionGroup.Testing, "run without a window or sound"),
        new("--frames", "N", OptionGroup.Testing, "headless: number of frames (default 600)"),
        new("--dt", "SECONDS", OptionGroup.Testing, "fixed frame time (headless default 1/60; in the window each frame steps by it when given)"),
        new("--input", "FILE", OptionGroup.Testing, "input script (taps, drags, keys at frames), headless or in the window"),
        new("--screenshot", "FILE", OptionGroup.Testing, "save a PNG of frame --at-frame and exit"),
        new("--at-frame", "N", OptionGroup.Testing, "the frame --screenshot saves (default 30)"),
        new("--log", "FILE", OptionGroup.Testing, "also write the log to FILE"),
        new("--fail-on-error", "", OptionGroup.Testing, "exit non-zero when an error line was logged"),
        new("--content-server", "URL", OptionGroup.Testing, "base address of the content server"),
        new("--sdk-settings", "FILE", OptionGroup.Testing, "ad and consent SDK stand-in settings"),
        new("--api-level", "N", OptionGroup.Testing, "mobile API level the game behaves as"),
        new("--safe-area", "L,B,R,T", OptionGroup.Testing, "safe-area insets in pixels"),
        new("--host-page", "[PORT]", OptionGroup.Testing, "serve the test portal page on 127.0.0.1; open the address the log prints"),
        new("--dev", "", OptionGroup.Developing, "development build (developer overlay, development log)"),
        new("--dev-panel", "NAME[:N]", OptionGroup.Developing, "with --dev: open toolbar, a panel (Ads, General, Consent) or inspector at frame N"),
        new("--start-steps", "", OptionGroup.Developing, "log, after the first frame in the window, when each step of the start ended"),
    ];

    /// <summary>The help: the options grouped by what they are for, one line each.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// Runs from the initializer of Usage. Static initializers run in textual order, so Options
    /// must stay declared above Usage, or it would still be null here.
    /// </summary>
    private static string BuildUsage()
    {
        // The help column starts after the longest name, a space and its value, plus two spaces of
        // gap. "--content-server URL" takes 20 characters, so each left part is padded to 22.
        int width = Options.Max(o => o.Name.Length + 1 + o.Value.Length) + 2;
        var text = new System.Text.StringBuilder("Usage: DressUp [options]\n");
        foreach (var group in Enum.GetValues<OptionGroup>())
        {
            text.Append('\n').Append(group).Append(":\n");
            foreach (var o in Options.Where(o => o.Group == group))
            {
                string left = o.Value.Length == 0 ? o.Name : o.Name + " " + o.Value;
                text.Append("  ").Append(left.PadRight(width)).Append(o.Help).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Shares the loop's i and moves it onto the value, so the loop's own increment then
            // steps past it. For "--frames 10 --dev", i goes from 0 to 1 here and the next pass
            // reads "--dev" at 2.
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{a} needs a value.");
                }

                return args[++i];
            }

            // Matching is case-sensitive, and a repeated flag overwrites its earlier value.
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = PositiveInt(a, Next()); break;
                // DtGiven is needed because Dt alone cannot tell a typed 1/60 from the default.
                case "--dt": c.Dt = PositiveFloat(a, Next()); c.DtGiven = true; break;
                case "--input": c.InputFile = Next(); break;
                case "--log": c.LogFile = Next(); break;
                case "--fail-on-error": c.FailOnError = true; break;
                case "--scene": c.Scene = Next(); break;
                case "--size":
                {
                        string v = Next();
                        string[] parts = v.Split('x', 'X');
                    // "800x600" gives two parts; "800" gives one and "1x2x3" three, and both are
                    // refused. "800x" passes this check, but its empty second part fails in
                    // PositiveInt.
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

                    // The order left, bottom, right, top matches the call to SetSafeAreaInsets.
                    // The comma separates the insets, so fractions need a point, as in
                    // "0,24.5,0,10".
                    c.SafeAreaInsets = (NonNegativeFloat(a, parts[0]), NonNegativeFloat(a, parts[1]), NonNegativeFloat(a, parts[2]), NonNegativeFloat(a, parts[3]));
                    break;
                }

                case "--host-page":
                    c.HostPage = true;
                    // The port is optional: a number right after the flag is taken as the port.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        // An argument without a leading dash must be a valid port, so "--host-page
                        // abc" throws. "--host-page --dev" leaves the port at 0, and "--dev" is
                        // read as the next option.
                        c.HostPagePort = Port(a, args[++i]);
                    }

                    break;

                // Help and version only set a flag; parsing goes on, so a bad argument after them
                // still throws.
                case "-h":
                case "--help": c.ShowHelp = true; break;
                case "--version": c.ShowVersion = true; break;
                // A stray value that no option consumed also ends up here.
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }

        return c;
    }

    /// <summary>
    /// Numbers too large for an int fail to parse, so "3000000000" gets the same message as "abc"
    /// or "0".
    /// </summary>
    private static int PositiveInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{flag} expects a positive whole number, got '{v}'.");

    /// <summary>
    /// NumberStyles.None admits digits only, so "+80" and " 80" are refused. A typed 0 is refused
    /// too; leaving the port out is how to ask for any free one.
    /// </summary>
    private static int Port(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is > 0 and <= 65535 ? n : throw new ArgumentException($"{flag} expects a port between 1 and 65535, got '{v}'.");

    /// <summary>
    /// The finite check is needed because "1e99" parses as infinity, which is greater than 0. NaN
    /// already fails the comparison. The invariant culture keeps the decimal point the same on
    /// every machine.
    /// </summary>
    private static float PositiveFloat(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n > 0 && float.IsFinite(n) ? n : throw new ArgumentException($"{flag} expects a positive number, got '{v}'.");

    /// <summary>
    /// Differs from PositiveFloat only in accepting 0, since a screen edge may have no inset.
    /// </summary>
    private static float NonNegativeFloat(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n >= 0 && float.IsFinite(n) ? n : throw new ArgumentException($"{flag} expects numbers >= 0, got '{v}'.");
}
