using PastelPaw.Monetization.Shell;
using DressUp.Game.Game;
using DressUp.Game.Parents;
using DressUp.Sdk.Ads.Google;

namespace DressUp.Game.Tests.Game;

/// <summary>
/// The back key with parts of the developer overlay, the ad inspector and the parental gate open over a screen: each
/// press closes the topmost open part (in the order they are drawn) and leaves the others, and only with nothing open
/// does it do what it does on the screen, quit.
/// </summary>
public class BackKeyTests
{
    /// <summary>What is opened, bottom first; back closes them from the end.</summary>
    public static TheoryData<string[]> Stacks() => new()
    {
        new[] { "toolbar" },
        new[] { "Ads" },
        new[] { "General" },
        new[] { "Consent" },
        new[] { "inspector" },
        new[] { "Ads", "toolbar" },
        new[] { "Consent", "inspector" },
        new[] { "General", "gate" },
        new[] { "Ads", "toolbar", "inspector", "gate" },
        new[] { "card", "gate" },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void BackClosesTheTopmostOpenPartOneAtATimeAndOnlyThenQuits(string[] stack)
    {
        using var rig = new CheatRig(dev: true, gated: true);
        // An answer from an earlier run, so the consent card of a first run does not come up on its own.
        rig.Sdk.Inspect.StoreConsentChoice(DressUp.Sdk.Consent.ConsentChoice.Consent);
        new SceneObject("StartScreen").AddComponent<GUIStartScreen>();
        rig.Host.StepFrames(3);
        foreach (string part in stack)
        {
            Open(rig, part);
        }

        foreach (string part in stack)
        {
            Assert.True(IsOpen(rig, part), part + " did not open");
        }

        for (int top = stack.Length - 1; top >= 0; top--)
        {
            rig.Host.Input.PressKey(Key.Escape);
            rig.Host.StepFrames(3);
            Assert.False(rig.Host.Application.QuitRequested, $"back quit the game with {string.Join(", ", stack[..(top + 1)])} open");
            Assert.False(IsOpen(rig, stack[top]), $"back left {stack[top]}, the topmost, open");
            for (int below = 0; below < top; below++)
            {
                Assert.True(IsOpen(rig, stack[below]), $"back closed {stack[below]} under {stack[top]}");
            }
        }

        rig.Host.Input.PressKey(Key.Escape);
        rig.Host.StepFrames(3);
        Assert.True(rig.Host.Application.QuitRequested, "with nothing open back no longer quits");
    }

    private static void Open(CheatRig rig, string part)
    {
        switch (part)
        {
            case "toolbar":
                rig.Cheat.OpenToolBar();
                break;
            case "inspector":
                GoogleMobileAds.OpenAdInspector(null);
                break;
            case "gate":
                ParentalGate.Of(rig.Host.Engine)!.Ask(() => { }, "a test");
                break;
            case "card":
                PastelPaw.Monetization.Consent.ConsentCard.Show(ParentalGate.Of(rig.Host.Engine), () => { }, () => { });
                break;
            default:
                rig.Cheat.CheatToolClick(part);
                break;
        }

        rig.Host.StepFrames(3);
    }

    private static bool IsOpen(CheatRig rig, string part) => part switch
    {
        "toolbar" => rig.Cheat._toolBar!.ActiveSelf,
        "inspector" => rig.Sdk.Inspect.AdInspectorOpen,
        "gate" => ParentalGate.Of(rig.Host.Engine)!.IsOpen,
        "card" => PastelPaw.Monetization.Consent.ConsentCard.OpenOf(rig.Host.Engine) is not null,
        _ => rig.Cheat.OpenedCheatPanel is { } panel && panel.SceneObject.ActiveSelf && panel.SceneObject.Name.StartsWith(part, StringComparison.Ordinal),
    };
}
