/*
 * Drives the developer overlay's panel option through a composed headless app. Start builds the
 * app and loads its default scene, then each test hands the option text to GameWiring.OpenDevPanel
 * and steps frames by hand, reading the outcome from the container's CheatService. The app is
 * disposed inside the test, before the class disposes the data folder.
 */
using PastelPaw.Monetization.DevTools;
using DressUp.Tests.Game;

namespace DressUp.Tests.DevTools;

/// <summary>--dev-panel opens part of the overlay in a chosen frame, and only when the overlay is on.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DevPanelOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so no two rows share this data folder.
    /// </summary>
    private readonly TempDirectory _temp = new("devpanel");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The caller owns the returned app and must dispose it; no frame has been stepped yet, so the
    /// tests count from one.
    /// </summary>
    private (AppHost App, CommandLine Cl) Start(params string[] more)
    {
        var cl = CommandLine.Parse(["--headless", "--offline", "--data-dir", Dir, .. more]);
        var app = AppHost.Create(cl);
        GameWiring.Compose(app);
        app.Engine.Scenes.LoadScene(GameWiring.DefaultScene(app.Engine));
        return (app, cl);
    }

    [Theory]
    [InlineData("Ads:5", typeof(AdsCheatPanel))]
    [InlineData("General", typeof(GeneralCheatPanel))]
    [InlineData("Consent:3", typeof(ConsentCheatPanel))]
    public void APanelOpensInItsFrame(string option, Type panel)
    {
        var (app, _) = Start("--dev");
        using (app)
        {
            GameWiring.OpenDevPanel(app, option);
            var cheat = app.Container!.Resolve<CheatService>();
            // Without a colon the frame is 1. "Ads:5" gives 5: four steps must leave the panel
            // closed and the fifth opens it.
            int frame = option.Contains(':', StringComparison.Ordinal) ? int.Parse(option[(option.IndexOf(':', StringComparison.Ordinal) + 1)..], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (int i = 1; i < frame; i++)
            {
                app.Engine.Step(1f / 60f);
                Assert.Null(cheat.OpenedCheatPanel);
            }

            app.Engine.Step(1f / 60f);
            Assert.IsType(panel, cheat.OpenedCheatPanel);
        }
    }

    [Theory]
    [InlineData(false, "Ads", "the developer overlay is off")]
    [InlineData(true, "Nothing", "there is no such panel")]
    [InlineData(true, "Ads:x", "whole number")]
    public void WithTheOverlayOffOrAnUnknownNameOneWarningAndNothingOpens(bool dev, string option, string warning)
    {
        var (app, _) = Start(dev ? ["--dev"] : []);
        using (app)
        {
            var warnings = new List<string>();
            // Subscribed before OpenDevPanel so that a warning logged during that call is also
            // caught.
            app.FileLog.LineWritten += l =>
            {
                if (l.Level == DressUp.Engine.Platform.LogLevel.Warning)
                {
                    warnings.Add(l.Message);
                }
            };
            GameWiring.OpenDevPanel(app, option);
            app.Engine.Step(1f / 60f);
            app.Engine.Step(1f / 60f);

            // Exactly one warning may contain the text; unrelated warnings do not fail the test.
            Assert.Single(warnings, w => w.Contains(warning, StringComparison.Ordinal));
            Assert.Null(app.Container!.Resolve<CheatService>().OpenedCheatPanel);
        }
    }
}
