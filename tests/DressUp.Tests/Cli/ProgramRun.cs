using PastelPaw.Monetization.Shell;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Ui;
using DressUp.Game.Parents;
using DressUp.Scenes;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Common;
using DressUp.Sdk.Consent;
using PastelPaw.Monetization.Consent;

namespace DressUp.Tests.Cli;

/// <summary>One run of the real program, headless, played through taps only; the SDK stand-ins answer on their own threads.</summary>
internal sealed class ProgramRun : IDisposable
{
    /// <param name="dataDir">The run's data folder.</param>
    /// <param name="size">The window's size, as the command line writes it.</param>
    /// <param name="steadySdk">The SDK stand-ins answer every request, after fixed short latencies (no chance in what they answer).</param>
    public ProgramRun(string dataDir, string size = "720x1280", bool steadySdk = false)
    {
        App = AppHost.Create(CommandLine.Parse(["--headless", "--size", size, "--data-dir", dataDir]));
        if (steadySdk)
        {
            SdkRuntime.Attach(App.Engine, DressUp.Sdk.SdkSettings.Deterministic());
        }

        App.FileLog.LineWritten += line => { lock (Lines) { Lines.Add(line.Message); } };
        // The consent stand-in needs the network; the test machine's own network does not matter.
        ((DesktopReachability)App.Engine.Platform.Reachability).Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        GameWiring.Compose(App);
        App.Engine.Scenes.LoadScene(GameScenes.Start);
        Input = new HeadlessInput(App.Engine);
        Frames(5);
    }

    public AppHost App { get; }

    public List<string> Lines { get; } = [];

    public int LineCount(string message)
    {
        lock (Lines)
        {
            return Lines.Count(l => l == message);
        }
    }

    public HeadlessInput Input { get; }

    public SdkInspection Sdk => SdkRuntime.For(App.Engine).Inspect;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            App.Engine.MakeCurrentIfNeeded();
            Input.BeforeFrame();
            App.Engine.Step(1f / 60f);
        }
    }

    /// <summary>Steps until the condition holds; the SDK stand-ins answer on worker threads, so the bound is wall-clock.</summary>
    public bool Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Frames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    public static bool Shown(string name) => SceneObject.FindByName(name) is { ActiveInHierarchy: true };

    public void Tap(string name)
    {
        Assert.True(Until(() => Shown(name)), name + " never showed");
        var o = SceneObject.FindByName(name)!;
        Input.Tap(((RectTransform)o.Transform).GetScreenRect().Center);
        Frames(3);
    }

    public void OpenCorner()
    {
        Tap(GrownUpsCorner.BUTTON_NAME);
        AnswerGate();
        Assert.True(SceneObject.FindObjectOfType<GrownUpsCorner>()!.IsOpen);
    }

    /// <summary>A grown-up at the consent card: its button, then the gate's question.</summary>
    public void OpenFormFromCard()
    {
        Tap(ConsentCard.GROWN_UP_NAME);
        AnswerGate();
    }

    private void AnswerGate()
    {
        var gate = ParentalGate.Of(App.Engine)!;
        Assert.True(gate.IsOpen);
        foreach (int digit in gate.Digits.ToArray())
        {
            Tap("GateKey" + digit);
        }
    }

    public void Dispose() => App.Dispose();
}
