/*
 * Pins down how command-line arguments become options and how the program answers when they are
 * wrong. The parsing tests call CommandLine.Parse and look at the returned properties or the
 * ArgumentException. The last two call Program.Run in this process with string writers for output
 * and errors, so exit code and printed text can be checked without starting the program.
 */
namespace DressUp.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsReadWithItsValue()
    {
        // Flags without a value stand between options that take one, so a flag that swallowed its
        // neighbour would upset the values checked below.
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
        Assert.Equal((0f, 40f, 0f, 80f), cl.SafeAreaInsets);
        Assert.Equal("Ads:240", cl.DevPanel);
    }

    /// <summary>
    /// Covers values out of range, text that is no number, too few parts, an unknown option and a
    /// missing value. NaN has its own row because it compares false with everything, so a check for
    /// "zero or less" alone would let it pass; 65536 is one above the highest port.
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
        // Assert.Throws wants exactly ArgumentException, not a derived type. The message must
        // contain args[0], so each row has to start with the option under test.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The port is taken only when a number follows: in "--host-page --headless" the second word
    /// stays an option and the port remains 0. An explicit 0 is rejected above, so 0 with HostPage
    /// true means no port was given.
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
        // The value of --frames is missing; the usage text is expected in the error writer,
        // whereas --help prints to the output writer and returns 0.
        int code = global::Program.Run(["--frames"], new StringWriter(), error);
        Assert.Equal(global::Program.ExitUsage, code);
        Assert.Contains("Usage: DressUp", error.ToString(), StringComparison.Ordinal);
    }
}
