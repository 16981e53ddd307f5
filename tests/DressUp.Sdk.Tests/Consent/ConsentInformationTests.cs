/*
 * Drives the consent flow of the SDK from start to end: an update settles whether consent is
 * required, a form is loaded and shown, and the player's choice is stored in a file that later
 * runs read. ConsentInformation and ConsentForm are called statically, so each test first creates
 * an SdkTestHost and then steps it, because answers arrive through callbacks while the host runs.
 * The helpers Update and LoadForm wrap that start-and-wait pattern, and LoadForm needs an Update
 * that found consent required. Tests of stored choices put a file in place before the status is
 * first read.
 */
using DressUp.Engine.Platform;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk.Tests.Consent;

public class ConsentInformationTests
{
    [Fact]
    public void AFirstRunInAConsentRegionRequiresConsentAndOffersAForm()
    {
        using var t = new SdkTestHost();
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);

        var error = Update(t);

        Assert.Null(error);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.IsConsentFormAvailable());
    }

    /// <summary>
    /// The personalised switch counts only for Managed: Consent with false still allows
    /// personalised ads, while Managed with false does not. The status becomes Obtained in all four
    /// cases, a refusal included.
    /// </summary>
    [Theory]
    [InlineData(ConsentChoice.Consent, false, true)]
    [InlineData(ConsentChoice.DoNotConsent, false, false)]
    [InlineData(ConsentChoice.Managed, true, true)]
    [InlineData(ConsentChoice.Managed, false, false)]
    public void EitherChoiceObtainsConsentAndOnlyDecidesPersonalisation(ConsentChoice choice, bool personalized, bool expectPersonalized)
    {
        using var t = new SdkTestHost();
        Update(t);
        var form = LoadForm(t);
        bool dismissed = false;

        form.Show(_ => dismissed = true);
        // Show does not put the form up at once, so the host is stepped until it is on screen;
        // only then can a choice be made. The dismissal callback needs further steps.
        Assert.True(t.StepUntil(() => t.Inspect.ConsentFormOnScreen, 10));
        Assert.True(t.Inspect.ChooseConsent(choice, personalized));
        Assert.True(t.StepUntil(() => dismissed, 10));

        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(choice, t.Inspect.StoredConsentChoice);
        Assert.Equal(expectPersonalized, t.Inspect.ConsentAllowsPersonalizedAds);
        Assert.False(t.Inspect.ConsentFormOnScreen);
    }

    [Fact]
    public void TheChoiceIsKeptAcrossRunsUntilReset()
    {
        // Carries the file's text from one run to the next, since the first host is disposed
        // before the second is created.
        string stored;
        using (var first = new SdkTestHost())
        {
            Update(first);
            // The answer is scripted before Show, so the form closes by itself and nobody has to
            // press a button in the test.
            first.Script.Consent.NextFormAnswer(ConsentChoice.DoNotConsent, after: 0.3);
            bool dismissed = false;
            LoadForm(first).Show(_ => dismissed = true);
            Assert.True(first.StepUntil(() => dismissed, 60));
            stored = File.ReadAllText(first.Inspect.ConsentStoragePath);
        }

        using var second = new SdkTestHost();
        File.WriteAllText(second.Inspect.ConsentStoragePath, stored);
        // No update has run on this host yet, so Obtained can come only from the stored file. The
        // update that follows must not turn it back to Required.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Update(second);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        // Resetting forgets the choice both in memory and on disk; were the file left behind, the
        // next run would find the old choice again.
        ConsentInformation.Reset();

        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.False(File.Exists(second.Inspect.ConsentStoragePath));
        Update(second);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }

    // Files as the version before this one wrote them (the choice by its number).
    [Theory]
    [InlineData("consent-sdk-1.0.0-managed.json", ConsentChoice.Managed, true)]
    [InlineData("consent-sdk-1.0.0-refused.json", ConsentChoice.DoNotConsent, false)]
    public void AChoiceStoredByTheLastVersionIsKept(string fixture, ConsentChoice choice, bool personalized)
    {
        using var t = new SdkTestHost();
        // The fixture has to be in place before the status is read below, as that is what loads
        // the stored choice; no update is needed for it.
        File.Copy(Path.Combine(SdkSettingsTests.RepositoryRoot(), "tests", "DressUp.Sdk.Tests", "Consent", "Fixtures", fixture), t.Inspect.ConsentStoragePath);

        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(choice, t.Inspect.StoredConsentChoice);
        Assert.Equal(personalized, t.Inspect.ConsentAllowsPersonalizedAds);
        Assert.Empty(t.Host.Log.Errors);
    }

    [Fact]
    public void AnUnreadableStoredChoiceIsReportedAndThePlayerIsAskedAgain()
    {
        using var t = new SdkTestHost();
        File.WriteAllText(t.Inspect.ConsentStoragePath, "{ broken");

        // A file that can't be parsed counts as no choice at all: reading the status doesn't
        // throw, and the next update leads to Required as on a first run.
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Update(t);

        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.Contains(t.Host.Log.Errors, e => e.Contains("unreadable", StringComparison.Ordinal));
        // The broken file is left where it is; neither the failed read nor the update deletes it.
        Assert.True(File.Exists(t.Inspect.ConsentStoragePath));
    }

    [Fact]
    public void ReadingTheStoredChoiceRemovesTheTemporaryFileOfAnInterruptedSave()
    {
        using var t = new SdkTestHost();
        // Builds a name of the shape the cleanup looks for: the storage path, the marker of
        // temporary files, then a suffix. Without the marker the file would not stand for an
        // interrupted save.
        string stale = t.Inspect.ConsentStoragePath + AtomicFile.TempMarker + "123-abcdef12";
        File.WriteAllText(stale, "{ half");

        // Reading the status is what triggers the cleanup, so this line is a step of the test as
        // well as a check. The half-written text must not be taken for a choice, hence Unknown.
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);

        Assert.False(File.Exists(stale));
    }

    /// <summary>
    /// A debug geography other than Disabled overrules the configured region both ways: Other with
    /// EEA requires consent, and EEA with NotEEA does not. With Disabled the region alone decides.
    /// </summary>
    [Theory]
    [InlineData(ConsentRegion.Other, DebugGeography.Disabled, ConsentStatus.NotRequired)]
    [InlineData(ConsentRegion.UK, DebugGeography.Disabled, ConsentStatus.Required)]
    [InlineData(ConsentRegion.Other, DebugGeography.EEA, ConsentStatus.Required)]
    [InlineData(ConsentRegion.EEA, DebugGeography.NotEEA, ConsentStatus.NotRequired)]
    public void TheRegionDecidesWhetherConsentIsRequired(ConsentRegion region, DebugGeography geography, ConsentStatus expected)
    {
        using var t = new SdkTestHost(s => s.Consent.Region = region);

        Update(t, geography);

        Assert.Equal(expected, ConsentInformation.ConsentStatus);
        Assert.Equal(expected == ConsentStatus.Required, ConsentInformation.IsConsentFormAvailable());
    }

    [Fact]
    public void NoFormCanBeLoadedWhereConsentIsNotRequired()
    {
        using var t = new SdkTestHost(s => s.Consent.Region = ConsentRegion.Other);
        Update(t);
        ConsentFormError? error = null;
        bool answered = false;

        // Calls Load directly because the LoadForm helper waits for a form, and here the answer is
        // an error with a null form.
        ConsentForm.Load((form, e) =>
        {
            Assert.Null(form);
            error = e;
            answered = true;
        });

        Assert.True(t.StepUntil(() => answered, 60));
        Assert.Equal(ConsentFormError.InvalidOperation, error!.ErrorCode);
    }

    [Fact]
    public void AnUpdateWhileOfflineFailsWithAnInternetError()
    {
        using var t = new SdkTestHost();
        t.Host.Reachability.Reachability = NetworkReachability.NotReachable;

        var error = Update(t);

        Assert.Equal(ConsentFormError.InternetError, error!.ErrorCode);
        // A failed update leaves the status as it was, so the game can tell "not known yet" from
        // "not required".
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void RetriesWhileOfflineAreEachAnsweredAndTheFirstUpdateOnlineSucceeds()
    {
        using var t = new SdkTestHost();
        t.Host.Reachability.Reachability = NetworkReachability.NotReachable;
        var answers = new List<ConsentFormError?>();
        var otherAnswers = new List<ConsentFormError?>();
        // Kept in a variable so that every retry passes the very same delegate; an SDK that
        // dropped or merged repeated callbacks would be caught by the counts below.
        Action<ConsentFormError?> callback = answers.Add;
        var parameters = new ConsentRequestParameters();

        // The same callback again and again, as the game's retry does, and another one in between.
        for (int i = 0; i < 3; i++)
        {
            ConsentInformation.Update(parameters, callback);
            // Waits for each answer before the next request, so the requests never overlap and the
            // answers stay in order.
            Assert.True(t.StepUntil(() => answers.Count == i + 1, 120));
        }

        ConsentInformation.Update(parameters, otherAnswers.Add);
        Assert.True(t.StepUntil(() => otherAnswers.Count == 1, 120));
        t.Host.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        ConsentInformation.Update(parameters, callback);
        Assert.True(t.StepUntil(() => answers.Count == 4, 120));
        // Runs on for a while after the fourth answer, so that a late duplicate would still be
        // counted by the check for exactly four.
        t.Host.StepSeconds(2);

        Assert.All(answers.Take(3), e => Assert.Equal(ConsentFormError.InternetError, e!.ErrorCode));
        Assert.Equal(ConsentFormError.InternetError, Assert.Single(otherAnswers)!.ErrorCode);
        Assert.Null(answers[3]);
        Assert.Equal(4, answers.Count);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void AFormIsShownOnlyOnce()
    {
        using var t = new SdkTestHost();
        Update(t);
        var form = LoadForm(t);
        t.Script.Consent.NextFormAnswer(ConsentChoice.Consent, after: 0.2);
        var results = new List<ConsentFormError?>();
        form.Show(results.Add);
        Assert.True(t.StepUntil(() => results.Count == 1, 60));

        // Shows the same form object again. The second call must still answer, with an error
        // rather than silence, and the count of shows must stay at one.
        form.Show(results.Add);

        Assert.True(t.StepUntil(() => results.Count == 2, 10));
        Assert.Null(results[0]);
        Assert.Equal(ConsentFormError.InvalidOperation, results[1]!.ErrorCode);
        Assert.Equal(1, t.Script.Consent.FormShows);
    }

    [Fact]
    public void CallbacksComeOnTheWorkerThreadByDefault()
    {
        using var t = new SdkTestHost();
        // Zero stands for "not called yet"; managed thread ids are never zero, so the wait below
        // can't mistake one for it.
        int thread = 0;

        ConsentInformation.Update(new ConsentRequestParameters(), _ => thread = Environment.CurrentManagedThreadId);

        Assert.True(t.StepUntil(() => thread != 0, 60));
        Assert.Equal(SdkRuntime.WorkerThreadId, thread);
    }

    /// <summary>
    /// Requests an update and steps the host until it has answered. Returns null on success; the
    /// separate flag is needed because a null error alone would not tell success from no answer
    /// yet.
    /// </summary>
    private static ConsentFormError? Update(SdkTestHost t, DebugGeography geography = DebugGeography.Disabled)
    {
        bool done = false;
        ConsentFormError? error = null;
        ConsentInformation.Update(
            new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geography } },
            e =>
            {
                error = e;
                done = true;
            });
        Assert.True(t.StepUntil(() => done, 120));
        return error;
    }

    /// <summary>
    /// The load's error is ignored: if no form comes, the wait runs out and its assertion fails the
    /// test.
    /// </summary>
    private static ConsentForm LoadForm(SdkTestHost t)
    {
        ConsentForm? loaded = null;
        ConsentForm.Load((form, _) => loaded = form);
        Assert.True(t.StepUntil(() => loaded is not null, 120));
        return loaded!;
    }
}
