/*
 * Checks the two hidden ways to switch the cheat overlay, and the settings behind them. Taps on a
 * CheatBtnForTrustedDevice toggle it on a trusted device, and a sequence of ten gestures seen by
 * the GestureCodeCatcher toggles it on an untrusted one too. A CheatRig supplies the running
 * service, the catcher and the simulated device, and its before callback changes the host ahead of
 * the service's start. The later tests call the gesture classifier and the settings readers
 * directly or through a rig, with malformed and with packaged values.
 */
using DressUp.Engine.Platform;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.DevTools;
using PastelPaw.Monetization.Tests.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Engine.Testing;
using DressUp.Testing;

namespace PastelPaw.Monetization.Tests.DevTools;

public class CheatAccessTests
{
    // A consent form on screen takes every press, so the gestures of these tests are made where none is asked for.
    private static readonly Action<HeadlessHost> NoConsentForm = h => SdkRuntime.For(h.Engine).Script.Consent.Region = ConsentRegion.Other;

    /// <summary>
    /// The object is made by hand and not by the container, so its dependencies have to be injected
    /// before a test taps it or reads IsSupported.
    /// </summary>
    private static CheatBtnForTrustedDevice TapTarget(CheatRig rig)
    {
        var obj = new SceneObject("HiddenTarget");
        var target = obj.AddComponent<CheatBtnForTrustedDevice>();
        rig.Container.InjectSceneObject(obj);
        return target;
    }

    /// <summary>
    /// Calls the click handler directly with a null event, so it skips the input system and works
    /// only while the handler does not read the event.
    /// </summary>
    private static void Tap(CheatBtnForTrustedDevice target, int times)
    {
        for (int i = 0; i < times; i++)
        {
            target.OnPointerClick(null!);
        }
    }

    [Fact]
    public void SixTapsOnATrustedDeviceToggleAndFiveDoNot()
    {
        using var rig = new CheatRig(trusted: true);
        var target = TapTarget(rig);
        Assert.True(target.IsSupported);

        // Five taps do nothing and the sixth toggles. The count then starts again: the next toggle
        // takes six further taps, not one.
        Tap(target, 5);
        Assert.False(rig.Cheat.IsEnabled);
        Tap(target, 1);
        Assert.True(rig.Cheat.IsEnabled);
        Tap(target, 6);
        Assert.False(rig.Cheat.IsEnabled);
    }

    [Fact]
    public void TapsOnAnUntrustedDeviceNeverDoAnything()
    {
        using var rig = new CheatRig(trusted: false);
        var target = TapTarget(rig);

        Tap(target, 60);

        Assert.False(target.IsSupported);
        Assert.False(rig.Cheat.IsEnabled);
    }

    [Fact]
    public void AnUnreadableIdentifierMakesTheTapTargetUnsupported()
    {
        using var rig = new CheatRig(trusted: true);
        // Set after the rig has started, when the service had already read a good identifier.
        // Clearing the log as well means that the message found below comes from the tap target.
        rig.Host.Device.IdentifierUnreadable = true;
        rig.Host.Log.Clear();
        var target = TapTarget(rig);

        Tap(target, 6);

        Assert.False(target.IsSupported);
        Assert.Contains(CheatService.DEVICE_NOT_RECOGNIZED, rig.Host.Log.Infos);
        Assert.False(rig.Cheat.IsEnabled);
    }

    [Fact]
    public void TheGestureSequenceOpensTheOverlayForThisRunOnlyOnAnUntrustedDevice()
    {
        // Carries the first run's preferences into a second one, as a restart would. The overlay
        // was on when they were taken, yet an untrusted device must start with it off.
        Dictionary<string, object> stored;
        using (var rig = new CheatRig(trusted: false, before: NoConsentForm))
        {
            rig.Enter(CheatRig.Code);
            Assert.True(rig.Cheat.IsEnabled);
            stored = rig.StoredPreferences();
        }

        using var next = new CheatRig(trusted: false, storedPreferences: stored);
        Assert.False(next.Cheat.IsEnabled);
    }

    [Fact]
    public void ADiagonalSwipeShortOnBothAxesAddsNothingAndKeepsTheSequence()
    {
        using var rig = new CheatRig(before: NoConsentForm);
        rig.Enter(CheatRig.Code[..5]);
        var middle = new Vector2(360, 640);
        // 256 px is the minimum at 720 x 1280: 220 on each axis is 311 overall.
        rig.Host.Input.Drag(middle, middle + new Vector2(220, 220), 3);
        rig.Host.StepFrames(8);
        // Still five: the diagonal was not recorded, and it did not clear the list either. Only
        // then can the other five gestures complete the code.
        Assert.Equal(5, rig.Catcher.Swypes.Count);

        rig.Enter(CheatRig.Code[5..]);
        Assert.True(rig.Cheat.IsEnabled);
    }

    [Fact]
    public void ElevenGesturesWhoseLastTenAreTheCodeToggleAndOnlyTheLastTenAreKept()
    {
        using var rig = new CheatRig(before: NoConsentForm);
        // A leading extra gesture makes eleven in all. The oldest must drop out, which leaves
        // exactly the code in the catcher.
        rig.Enter(SwypeType.Right);
        rig.Enter(CheatRig.Code);

        Assert.True(rig.Cheat.IsEnabled);
        Assert.Equal(CheatRig.Code, rig.Catcher.Swypes);

        // Not cleared after a match: one more gesture shifts the window off the code, so nothing toggles.
        rig.Enter(SwypeType.Tap);
        Assert.True(rig.Cheat.IsEnabled);
    }

    [Fact]
    public void TheCodeEnteredWithAFingerToggles()
    {
        using var rig = new CheatRig(before: NoConsentForm);
        var middle = new Vector2(360, 640);
        foreach (var g in CheatRig.Code)
        {
            // Swipes run 300 px along one axis, over the 256 px minimum, with Y growing upwards. A
            // tap moves by only (3, 2), as a real finger wobbles a little.
            var to = g switch
            {
                SwypeType.Up => middle + new Vector2(0, 300),
                SwypeType.Down => middle - new Vector2(0, 300),
                SwypeType.Left => middle - new Vector2(300, 0),
                SwypeType.Right => middle + new Vector2(300, 0),
                _ => middle + new Vector2(3, 2),
            };
            // The same finger is reported at the start, halfway and at the end with a step after
            // each, so the movement is spread over frames. The steps after the release let the
            // gesture be taken in before the next one begins.
            rig.Host.Input.TouchDown(7, middle);
            rig.Host.Step();
            rig.Host.Input.TouchDown(7, (middle + to) / 2);
            rig.Host.Step();
            rig.Host.Input.TouchDown(7, to);
            rig.Host.Step();
            rig.Host.Input.TouchUp(7);
            rig.Host.StepFrames(3);
        }

        Assert.True(rig.Cheat.IsEnabled);
    }

    [Theory]
    [InlineData(720, 1280, 256)]
    [InlineData(1280, 720, 256)]
    [InlineData(800, 600, 160)]
    public void TheMinimumDistanceIsAFifthOfTheLongerSideAndFollowsAResize(int width, int height, int expected)
    {
        // Starts at a size that none of the cases use, so each SetSize is a real change. The
        // longer side counts whichever way the screen is turned: 300 / 5 = 60 here, then 1280 / 5
        // = 256 or 800 / 5 = 160.
        using var rig = new CheatRig(width: 300, height: 200);
        rig.Host.Step();
        Assert.Equal(60, rig.Catcher.MinSwypeDistance);

        rig.Host.Screen.SetSize(width, height);
        rig.Host.Step();

        Assert.Equal(expected, rig.Catcher.MinSwypeDistance);
    }

    /// <summary>
    /// The minimum is 100. (101, 150) is Right although it goes further up, because right is tried
    /// first, and (-150, 101) is Up because up comes before left. (80, 80) is about 113 long, too
    /// far for a tap, but neither axis passes 100, so it is None. Exactly 100 is None as well, as
    /// it is neither below nor above the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, SwypeType.Tap)]
    [InlineData(0, 0, 99, 0, SwypeType.Tap)]
    [InlineData(0, 0, 101, 0, SwypeType.Right)]
    [InlineData(0, 0, 0, 101, SwypeType.Up)]
    [InlineData(0, 0, -101, 0, SwypeType.Left)]
    [InlineData(0, 0, 0, -101, SwypeType.Down)]
    [InlineData(0, 0, 101, 150, SwypeType.Right)]
    [InlineData(0, 0, -150, 101, SwypeType.Up)]
    [InlineData(0, 0, 80, 80, SwypeType.None)]
    [InlineData(0, 0, 100, 0, SwypeType.None)]
    public void GesturesAreClassifiedRightUpLeftDownInThatOrder(float x0, float y0, float x1, float y1, SwypeType expected) =>
        Assert.Equal(expected, GestureCodeCatcher.Classify(new Vector2(x0, y0), new Vector2(x1, y1), 100));

    /// <summary>
    /// The cases are nine gestures, eleven gestures, an unknown name, None, and a number in place
    /// of a name.
    /// </summary>
    [Theory]
    [InlineData("Up,Up,Down,Down,Left,Right,Left,Right,Tap")]
    [InlineData("Up,Up,Down,Down,Left,Right,Left,Right,Tap,Tap,Tap")]
    [InlineData("Up,Up,Down,Down,Left,Right,Left,Right,Tap,Sideways")]
    [InlineData("Up,Up,Down,Down,Left,Right,Left,Right,Tap,None")]
    [InlineData("Up,Up,Down,Down,Left,Right,Left,Right,Tap,5")]
    public void AMalformedCodeIsOneWarningAndNoSequenceOpensTheOverlayWhileTheDevelopmentBuildStillDoes(string code)
    {
        using var rig = new CheatRig(dev: true, before: h => h.Settings.Set(GestureCode.SETTING_KEY, code));

        Assert.Single(rig.Host.Log.Warnings, w => w.Contains(GestureCode.SETTING_KEY, StringComparison.Ordinal));
        Assert.True(rig.Cheat.IsEnabled);
        // The development build has already switched the overlay on, so it staying on means that
        // this entry did not toggle it.
        rig.Enter(CheatRig.Code);
        Assert.True(rig.Cheat.IsEnabled);
    }

    [Fact]
    public void MalformedTrustedIdsAreOneWarningAndTheWellFormedOnesStillCount()
    {
        var log = new CapturingLog();
        var settings = new MemorySettings();
        // Two of the three entries are malformed, one with capitals and one too short, yet they
        // share a single warning. The good one between them is kept without the spaces around it.
        settings.Set(TrustedDevicesData.SETTING_KEY, "ABCDEF0123456789abcdef0123456789, " + CheatRig.TrustedId + ", short");

        var data = TrustedDevicesData.Read(settings, log);

        Assert.Single(log.Warnings);
        Assert.Equal([CheatRig.TrustedId], data.DevicesIds);
        Assert.True(data.Contains(CheatRig.TrustedId));
        // Ids are compared with case, so the same id in capitals is not a match.
        Assert.False(data.Contains(CheatRig.TrustedId.ToUpperInvariant()));
    }

    [Fact]
    public void ThePackagedSettingsCarryThirteenTrustedIdsAndATenGestureCode()
    {
        var log = new CapturingLog();
        var settings = DressUp.Engine.Platform.Desktop.JsonSettings.FromContentFolder(ContentFolder.Path, log);

        Assert.Equal(TrustedDevicesData.EXPECTED_COUNT, TrustedDevicesData.Read(settings, log).DevicesIds.Count);
        Assert.Equal(GestureCode.LENGTH, GestureCode.Read(settings, log)!.Length);
        // An empty log shows that no entry was dropped while reading, which the counts alone would
        // not explain.
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
