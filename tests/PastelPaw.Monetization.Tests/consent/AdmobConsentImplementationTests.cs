using PastelPaw.Monetization.Consent;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Tests.Consent;

public class AdmobConsentImplementationTests
{
    private const string P = "AdmobConsentManager - ";

    [Fact]
    public void AFirstRunWhereConsentIsRequiredShowsTheFormOnceAndKeepsAFreshOneReady()
    {
        using var rig = new ConsentRig();
        Assert.IsType<AdmobConsentImplementation>(rig.Implementation);

        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 300));
        Assert.Equal([P + "UpdateConsentInfo", P + "OnConsentInfoUpdated - available: True, status: Required.", P + "LoadConsentForm", P + "OnLoadConsentForm", P + "ShowConsentForm"],
            rig.Infos.Where(l => l.StartsWith(P, StringComparison.Ordinal)));
        Assert.True(rig.Service.IsNeedRevokeButton);

        Assert.True(rig.Inspect.ChooseConsent(ConsentChoice.DoNotConsent));
        Assert.True(rig.StepUntil(() => rig.Count(P + "OnLoadConsentForm") == 2, 300));
        rig.StepSeconds(5);

        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(rig.Service.IsNeedRevokeButton);
        Assert.Equal(1, rig.Count(P + "ShowConsentForm"));
        Assert.Equal(1, rig.Script.Consent.FormShows);
        Assert.Equal(2, rig.Updates);
        Assert.All(rig.UpdateThreads, t => Assert.Equal(rig.MainThreadId, t));
        Assert.Empty(rig.LinesOffMainThread(P));
    }

    [Fact]
    public void WhereConsentIsNotRequiredTheFormIsOnlyLoaded()
    {
        using var rig = new ConsentRig(sdk =>
        {
            sdk.Consent.Region = ConsentRegion.Other;
            sdk.Consent.FormAvailableOutsideRegion = true;
        });

        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "OnLoadConsentForm"), 300));
        rig.StepSeconds(5);

        Assert.Contains(P + "OnConsentInfoUpdated - available: True, status: NotRequired.", rig.Infos);
        Assert.DoesNotContain(P + "ShowConsentForm", rig.Infos);
        Assert.False(rig.Inspect.ConsentFormOnScreen);
        Assert.False(rig.Service.IsNeedRevokeButton);
    }

    [Fact]
    public void AFormThatFailedToShowIsNotShownAgainInTheSameRun()
    {
        using var rig = new ConsentRig();
        rig.Script.Consent.NextFormShowFails(1, "Activity gone");

        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "OnShowConsentFrom - error: '1 - Activity gone'"), 300));
        Assert.True(rig.StepUntil(() => rig.Count(P + "OnLoadConsentForm") == 2, 300));
        rig.StepSeconds(5);

        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.True(rig.Service.IsNeedRevokeButton);
        Assert.Equal(1, rig.Count(P + "ShowConsentForm"));
        Assert.False(rig.Inspect.ConsentFormOnScreen);
    }

    [Fact]
    public void AnUpdateErrorIsRetriedEvery15SecondsAndNothingElseRunsMeanwhile()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextUpdateFails().NextUpdateFails());

        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "OnConsentInfoUpdated - error: '2 - No internet connection'"), 300));
        double firstError = rig.Now;
        Assert.Equal(1, rig.Updates);
        Assert.True(rig.StepUntil(() => rig.Count(P + "UpdateConsentInfo") == 2, 2000));
        Assert.InRange(rig.Now - firstError, 15, 15 + (1.5 / 60));
        Assert.True(rig.StepUntil(() => rig.Count(P + "UpdateConsentInfo") == 3, 2000));
        Assert.DoesNotContain(P + "LoadConsentForm", rig.Infos);

        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 300));
        Assert.Equal(3, rig.Updates);
    }

    [Fact]
    public void AFailedFormLoadIsRetriedAfter15SecondsAndARevokeMeanwhileOnlyLogs()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormLoadFails(1, "Broken form"));
        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "OnLoadConsentForm - error: '1 - Broken form'"), 300));
        double failedAt = rig.Now;
        int updates = rig.Updates;

        rig.Service.Revoke();
        rig.StepSeconds(1);
        Assert.Contains(P + "ShowConsentForm - error: Is not loaded now!", rig.Infos);
        Assert.Equal(updates, rig.Updates);
        Assert.False(rig.Inspect.ConsentFormOnScreen);

        Assert.True(rig.StepUntil(() => rig.Count(P + "LoadConsentForm") == 2, 2000));
        Assert.InRange(rig.Now - failedAt, 15, 15 + (1.5 / 60));
        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 300));
    }

    [Fact]
    public void RevokeShowsTheFreshFormAgainWithoutResettingTheChoice()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2));
        Assert.True(rig.StepUntil(() => rig.Count(P + "OnLoadConsentForm") == 2, 600));

        rig.Service.Revoke();
        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 30));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(rig.Inspect.ChooseConsent(ConsentChoice.Managed, personalized: false));
        Assert.True(rig.StepUntil(() => rig.Count(P + "OnShowConsentFrom") == 2, 30));

        Assert.Equal(ConsentChoice.Managed, rig.Inspect.StoredConsentChoice);
        Assert.False(rig.Inspect.ConsentAllowsPersonalizedAds);
    }

    [Fact]
    public void TheDebugStatusShowsTheRevokeNeedTheStatusAndTheHeldForm()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent, true));
        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "LoadConsentForm"), 300));
        Assert.Equal("IsNeedRevokeButton: True\n\nConsentStatus: Obtained\nIsConsentFormAvailable: True, LOADED: False\n", rig.Implementation.DebugStatus);

        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "OnLoadConsentForm"), 300));

        Assert.Equal("IsNeedRevokeButton: True\n\nConsentStatus: Obtained\nIsConsentFormAvailable: True, LOADED: True\n", rig.Implementation.DebugStatus);
        Assert.DoesNotContain(P + "ShowConsentForm", rig.Infos);
    }

    [Fact]
    public void AfterADebugResetTheFormIsNotShownAgainIfItWasShownThisRun()
    {
        using var rig = new ConsentRig(beforeBuild: r => r.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2));
        Assert.True(rig.StepUntil(() => rig.Count(P + "OnLoadConsentForm") == 2, 600));
        int updates = rig.Updates;

        rig.Implementation.DebugReset();
        Assert.Equal(updates + 1, rig.Updates);
        Assert.True(rig.StepUntil(() => rig.Count(P + "UpdateConsentInfo") == 2, 300));
        Assert.True(rig.StepUntil(() => rig.Updates == updates + 2, 300));
        rig.StepSeconds(5);

        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.Equal(1, rig.Count(P + "ShowConsentForm"));
        rig.Implementation.DebugShowForm();
        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 30));
    }

    [Fact]
    public void AfterADebugResetTheFormIsShownIfItWasNotShownYet()
    {
        using var rig = new ConsentRig(sdk => sdk.Consent.Region = ConsentRegion.Other);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains(P + "OnConsentInfoUpdated - available: False, status: NotRequired."), 300));
        rig.Script.Consent.Region = ConsentRegion.EEA;

        rig.Implementation.DebugReset();

        Assert.True(rig.StepUntil(() => rig.Inspect.ConsentFormOnScreen, 600));
    }

    [Fact]
    public void AnswersOnTheSdkThreadAreHandledOnTheMainThread()
    {
        using var rig = new ConsentRig(sdk => sdk.Consent.CallbackThread = SdkCallbackThread.Worker);
        rig.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2);

        Assert.True(rig.StepUntil(() => rig.Count(P + "OnLoadConsentForm") == 2, 600));

        Assert.Empty(rig.LinesOffMainThread(P));
        Assert.All(rig.UpdateThreads, t => Assert.Equal(rig.MainThreadId, t));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }
}
