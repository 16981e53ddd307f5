/*
 * Checks the command line from both ends: CommandLine.Parse is called directly on argument arrays,
 * and Program.Run is called in-process with StringWriters for its two streams, so that exit codes
 * and printed text can be asserted. The option list, the usage text and the parser are held
 * together by walking CommandLine.Options, parsing a sample of each and counting the help lines.
 * The tests share only the SampleValues table, which they just read, so they need no order.
 */
namespace DressUp.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsReadWithItsValue()
    {
        // The switches (--headless, --fail-on-error, --offline, --dev) stand between options that
        // take a value, so a switch that swallowed the next argument, or a value left unread,
        // would upset what follows.
        var cl = CommandLine.Parse([
            "--headless", "--frames", "90", "--dt", "0.1", "--input", "in.txt", "--log", "run.log", "--fail-on-error",
            "--scene", "Gallery", "--size", "720x1280", "--screenshot", "s.png", "--at-frame", "12", "--offline",
            "--locale", "ar_EG", "--dev", "--data-dir", "d", "--content-server", "http://127.0.0.1:9",
            "--sdk-settings", "sdk.json", "--api-level", "29", "--safe-area", "0,40,0,80", "--dev-panel", "Ads:240",
        ]);
        Assert.True(cl.Headless);
        Assert.Equal(90, cl.Frames);
        Assert.Equal(0.1f, cl.Dt);
        Assert.Equal("in.txt", cl.InputFile);
        Assert.Equal("run.log", cl.LogFile);
        Assert.True(cl.FailOnError);
        Assert.Equal("Gallery", cl.Scene);
        Assert.Equal((720, 1280), (cl.Width!.Value, cl.Height!.Value));
        Assert.Equal(("s.png", 12), (cl.ScreenshotFile, cl.ScreenshotAtFrame));
        Assert.True(cl.Offline);
        Assert.Equal("ar_EG", cl.Locale);
        Assert.True(cl.Dev);
        Assert.Equal("d", cl.DataDir);
        Assert.Equal("http://127.0.0.1:9", cl.ContentServer);
        Assert.Equal("sdk.json", cl.SdkSettings);
        Assert.Equal(29, cl.ApiLevel);
        // The order of the text is kept; 40 and 80 differ, so swapping the second and fourth
        // numbers would show.
        Assert.Equal((0f, 40f, 0f, 80f), cl.SafeAreaInsets);
        Assert.Equal("Ads:240", cl.DevPanel);
    }

    /// <summary>
    /// The rows cover numbers out of range, text that is no number, too few parts, an unknown
    /// option and a missing value. Ports 0 and 65536 sit just outside 1 to 65535. NaN has its own
    /// row because every ordered comparison with it is false, so a check such as "dt &lt;= 0" alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--dt", "-1")]
    [InlineData("--dt", "NaN")]
    [InlineData("--size", "720")]
    [InlineData("--size", "0x10")]
    [InlineData("--safe-area", "1,2,3")]
    [InlineData("--safe-area", "1,2,3,-4")]
    [InlineData("--bogus")]
    [InlineData("--input")]
    [InlineData("--host-page", "0")]
    [InlineData("--host-page", "65536")]
    [InlineData("--host-page", "eighty")]
    public void BadOptionsFailWithAMessageNamingTheOption(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The port is optional, so the parser has to look at the next argument: 8765 is taken as the
    /// port, while --headless must stay an option of its own. Port 0 stands for "none given" and
    /// cannot be confused with a typed port, since an explicit 0 is rejected.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 0, false)]
    [InlineData(new[] { "--host-page" }, true, 0, false)]
    [InlineData(new[] { "--host-page", "8765" }, true, 8765, false)]
    [InlineData(new[] { "--host-page", "--headless" }, true, 0, true)]
    [InlineData(new[] { "--headless", "--host-page" }, true, 0, true)]
    public void HostPageTakesAnOptionalPort(string[] args, bool hostPage, int port, bool headless)
    {
        var cl = CommandLine.Parse(args);

        Assert.Equal((hostPage, port, headless), (cl.HostPage, cl.HostPagePort, cl.Headless));
    }

    [Fact]
    public void HelpSaysHowToOpenThePortalPage()
    {
        var output = new StringWriter();

        Assert.Equal(0, global::Program.Run(["--help"], output, new StringWriter()));
        Assert.Contains("--host-page [PORT]", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("open the address the log prints", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void BadCommandLineExitsWithTheUsageCodeAndPrintsUsage()
    {
        var error = new StringWriter();
        // --frames comes without its value, so parsing fails before anything starts; the usage
        // text is looked for in the error writer only.
        int code = global::Program.Run(["--frames"], new StringWriter(), error);
        Assert.Equal(global::Program.ExitUsage, code);
        Assert.Contains("Usage: DressUp", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--scene", "Playing")]
    [InlineData("--data-dir", "Playing")]
    [InlineData("--version", "Playing")]
    [InlineData("--headless", "Testing")]
    [InlineData("--host-page", "Testing")]
    [InlineData("--dev", "Developing")]
    [InlineData("--dev-panel", "Developing")]
    public void HelpListsEachOptionOnceUnderItsGroup(string option, string group)
    {
        var output = new StringWriter();
        Assert.Equal(0, global::Program.Run(["--help"], output, new StringWriter()));

        string[] lines = output.ToString().Split('\n');
        // The heading must be a whole line. IndexOf gives -1 when it is missing, and "> 0" also
        // rejects a heading on the very first line.
        int heading = Array.IndexOf(lines, group + ":");
        Assert.True(heading > 0, $"no '{group}:' heading");
        // A group runs from its heading to the next empty line, so the usage text must keep an
        // empty line between groups.
        var section = lines.Skip(heading + 1).TakeWhile(l => l.Length > 0).ToList();
        // The space after the name matters: without it --dev would also match the --dev-panel
        // line. The second check, over all lines, catches an option repeated under another
        // heading.
        Assert.Single(section, l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
    }

    // A value the parser accepts for each option that takes one; an option added without a sample here fails below.
    private static readonly Dictionary<string, string> SampleValues = new(StringComparer.Ordinal)
    {
        ["--scene"] = "Gallery", ["--size"] = "720x1280", ["--data-dir"] = "d", ["--locale"] = "fr_FR",
        ["--frames"] = "9", ["--dt"] = "0.1", ["--input"] = "in.txt", ["--screenshot"] = "s.png", ["--at-frame"] = "3",
        ["--log"] = "run.log", ["--content-server"] = "http://127.0.0.1:9", ["--sdk-settings"] = "sdk.json",
        ["--api-level"] = "29", ["--safe-area"] = "0,1,2,3", ["--host-page"] = "8080", ["--dev-panel"] = "Ads",
    };

    [Fact]
    public void EveryListedOptionParsesAndHasOneLineOfHelp()
    {
        foreach (var o in CommandLine.Options)
        {
            // An empty Value marks a switch, which is passed by name alone; the rest get their
            // sample, and the indexer throws for a name that has none.
            string[] args = o.Value.Length == 0 ? [o.Name] : [o.Name, SampleValues[o.Name]];
            _ = CommandLine.Parse(args);
            Assert.DoesNotContain('\n', o.Help);
        }

        string[] optionLines = CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  -", StringComparison.Ordinal)).ToArray();
        // Equal counts mean that no option is missing from the usage text and none takes two lines
        // there; the distinct names below rule out a double entry hiding a missing one.
        Assert.Equal(CommandLine.Options.Count, optionLines.Length);
        Assert.All(optionLines, l => Assert.True(l.Length <= 120, $"too long for a terminal: {l}"));
        Assert.Equal(CommandLine.Options.Count, CommandLine.Options.Select(o => o.Name).Distinct().Count());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    public void VersionPrintsTheSettingsVersionAndStartsNothing(params string[] args)
    {
        string settings = File.ReadAllText(Path.Combine(AppHost.DefaultContentFolder, "settings.json"));
        // The expected version is cut straight from the packaged settings file, not asked of the
        // program, so the two sides are found independently.
        string version = System.Text.RegularExpressions.Regex.Match(settings, "\"Version\":\\s*\"([^\"]+)\"").Groups[1].Value;
        var output = new StringWriter();

        Assert.Equal(0, global::Program.Run(args, output, new StringWriter()));
        // The whole output is compared, so a single extra line printed by a start-up would fail
        // this.
        Assert.Equal($"Dress Up Dolls {version}", output.ToString().TrimEnd());
        // A pattern that matches nothing yields an empty group, not an exception; this stops the
        // comparison above from passing with no version at all.
        Assert.NotEmpty(version);
    }
}
