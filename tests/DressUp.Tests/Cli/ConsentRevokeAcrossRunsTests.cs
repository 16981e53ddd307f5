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

/// <summary>
/// The privacy choice changed in the grown-ups' corner, on the real program: two runs on one data folder, played
/// through taps only.
/// </summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed class ConsentRevokeAcrossRunsTests : IDisposable
{
    private readonly TempDirectory _temp = new("revoke");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AChoiceChangedInTheCornerHoldsInTheNextRun()
    {
        string data = Path.Combine(Dir, "data");
        using (var first = new ProgramRun(data))
        {
            // First run: the card comes up by itself; the parent passes the gate and consents on the form.
            first.OpenFormFromCard();
            first.Tap("Consent");
            Assert.True(first.Until(() => first.Sdk.StoredConsentChoice == ConsentChoice.Consent));
            Assert.True(first.Sdk.ConsentAllowsPersonalizedAds);

            // Then changes their mind in the corner: the form reopens, and the manage page's defaults are confirmed.
            // (The consent routine loads a fresh form after each showing; a revoke before it is ready only logs.)
            Assert.True(first.Until(() => first.LineCount( "AdmobConsentManager - OnLoadConsentForm") == 2));
            first.OpenCorner();
            first.Tap(GrownUpsCorner.PRIVACY_NAME);
            Assert.True(first.Until(() => first.Sdk.ConsentFormOnScreen));
            first.Tap("Manage");
            first.Tap("Confirm");
            Assert.True(first.Until(() => first.Sdk.StoredConsentChoice == ConsentChoice.Managed));
            Assert.False(first.Sdk.ConsentAllowsPersonalizedAds);
            Assert.Equal(2, first.LineCount("AdmobConsentManager - ShowConsentForm"));
        }

        using (var second = new ProgramRun(data))
        {
            second.Frames(180);
            Assert.False(second.Sdk.ConsentFormOnScreen);
            Assert.Equal(ConsentChoice.Managed, second.Sdk.StoredConsentChoice);
            Assert.False(second.Sdk.ConsentAllowsPersonalizedAds);
            // The choice can still be changed: the corner offers the revoke button again.
            second.OpenCorner();
            Assert.True(second.Until(() => ProgramRun.Shown(GrownUpsCorner.PRIVACY_NAME)));
        }
    }

    [Fact]
    public void AChildClosesTheCardAndPlaysWithPlainAdsAndTheCardComesBackUntilAGrownUpAnswers()
    {
        string data = Path.Combine(Dir, "data");
        using (var first = new ProgramRun(data))
        {
            var ads = first.App.Container!.Resolve<PastelPaw.Monetization.Ads.IAdsService>();
            Assert.True(first.Until(() => ProgramRun.Shown(ConsentCard.CLOSE_NAME)));
            // The card, not the form, meets the child; nothing of an ad shows around it.
            Assert.False(first.Sdk.ConsentFormOnScreen);
            Assert.False(ads.IsBannerShowed);

            first.Tap(ConsentCard.CLOSE_NAME);
            Assert.False(ProgramRun.Shown(ConsentCard.GROWN_UP_NAME));
            Assert.False(first.Sdk.ConsentFormOnScreen);
            Assert.Null(first.Sdk.StoredConsentChoice);
            Assert.False(first.Sdk.ConsentAllowsPersonalizedAds);
            Assert.Equal(DressUp.Sdk.Consent.AdsPersonalization.NotAnswered, ConsentInformation.PersonalizationOf(first.App.Engine));
            Assert.True(first.Until(() => ads.IsBannerShowed), "the banner never came back after the card");

            first.Tap("BtnPlay");
            Assert.True(first.Until(() => first.App.Engine.Scenes.ActiveScene.Name == GameScenes.GameDressUp));
            Assert.Equal(0, first.LineCount("AdmobConsentManager - ShowConsentForm"));
        }

        using (var second = new ProgramRun(data))
        {
            // No answer stored: the card again; this time a grown-up passes and refuses.
            second.OpenFormFromCard();
            Assert.True(second.Until(() => second.Sdk.ConsentFormOnScreen));
            second.Tap("DoNotConsent");
            Assert.True(second.Until(() => second.Sdk.StoredConsentChoice == ConsentChoice.DoNotConsent));
            Assert.False(second.Sdk.ConsentAllowsPersonalizedAds);
        }

        using (var third = new ProgramRun(data))
        {
            third.Frames(180);
            Assert.False(ProgramRun.Shown(ConsentCard.CLOSE_NAME));
            Assert.False(third.Sdk.ConsentFormOnScreen);
        }
    }
}
