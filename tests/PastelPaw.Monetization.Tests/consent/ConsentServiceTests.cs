using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Consent;
using DressUp.Sdk;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Tests.Consent;

public class ConsentServiceTests
{
    [Theory]
    [InlineData(ConsentRegion.EEA)]
    [InlineData(ConsentRegion.Other)]
    public void ConsentIsAlwaysAskedForInThisStore(ConsentRegion region)
    {
        using var rig = new ConsentRig(sdk => sdk.Consent.Region = region);

        Assert.True(rig.Service.IsNeedForThisStore);
    }

    [Fact]
    public void TheRevokeNeedIsAskedAnewEachTimeAlsoBeforeTheFirstUpdate()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent, true));

        Assert.True(rig.Service.IsNeedRevokeButton);
        ConsentInformation.Reset();
        Assert.False(rig.Service.IsNeedRevokeButton);
    }

    [Fact]
    public void TheRevokeButtonsFirstStateFollowsTheAnswerAndAnUpdateShowsItAgain()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.5));
        var obj = NewButton(rig, withButton: true);
        Assert.False(obj.ActiveSelf);

        Assert.True(rig.StepUntil(() => obj.ActiveSelf, 300));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);

        obj.GetComponent<ConsentRevokeButton>()!.ControlActive(false);
        Assert.True(rig.StepUntil(() => ConsentInformation.ConsentStatus == ConsentStatus.Obtained && obj.ActiveSelf, 300));
    }

    [Fact]
    public void PressingTheButtonReopensTheForm()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2));
        var obj = NewButton(rig, withButton: true);
        Assert.True(rig.StepUntil(() => rig.Infos.Count(l => l == "AdmobConsentManager - OnLoadConsentForm") == 2, 600));

        obj.GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 30));
    }

    [Fact]
    public void AButtonWithoutAButtonControlNeverRevokes()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2));
        var obj = NewButton(rig, withButton: false);
        Assert.True(rig.StepUntil(() => rig.Infos.Count(l => l == "AdmobConsentManager - OnLoadConsentForm") == 2, 600));
        rig.StepSeconds(2);

        Assert.True(obj.ActiveSelf);
        Assert.Null(obj.GetComponent<Button>());
        Assert.Equal(1, rig.Count("AdmobConsentManager - ShowConsentForm"));
    }

    [Fact]
    public void TheEditorDummyAlwaysWantsTheButtonAndOnlyLogsARevoke()
    {
        using var rig = new ConsentRig(editor: true);
        Assert.IsType<ConsentService.EditorDummyImplementation>(rig.Implementation);
        var obj = NewButton(rig, withButton: true);
        rig.StepSeconds(2);

        Assert.True(obj.ActiveSelf);
        Assert.Equal("Editor dummy!", rig.Implementation.DebugStatus);
        obj.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Contains(rig.Infos, l => l.Contains("Revoke consent was called!", StringComparison.Ordinal));
        Assert.Equal(0, rig.Script.Consent.UpdateRequests);
        Assert.False(rig.Inspect.ConsentFormOnScreen);
    }

    [Fact]
    public void TheDummyRaisesItsUpdateOnceWhenStarted()
    {
        var dummy = new ConsentService.EditorDummyImplementation();
        int updates = 0;
        dummy.OnUpdateStatus += () => updates++;

        dummy.Init(null, null);

        Assert.Equal(1, updates);
        Assert.True(dummy.IsNeedRevokeButton);
    }

    [Fact]
    public void ADestroyedButtonStopsFollowingTheUpdates()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2));
        var obj = NewButton(rig, withButton: true);
        SceneObject.Destroy(obj);
        rig.StepSeconds(0.1f);

        Assert.True(rig.StepUntil(() => rig.Infos.Count(l => l == "AdmobConsentManager - OnLoadConsentForm") == 2, 600));

        Assert.Equal(0, rig.Host.Engine.UnhandledExceptionCount);
    }

    private static SceneObject NewButton(ConsentRig rig, bool withButton)
    {
        var obj = new SceneObject("RevokeButton", typeof(RectTransform));
        obj.SetActive(false);
        if (withButton)
        {
            obj.AddComponent<Button>();
        }

        rig.Container.Inject(obj.AddComponent<ConsentRevokeButton>());
        obj.SetActive(true);
        return obj;
    }
}
