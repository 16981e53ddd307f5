/*
 * Runs the portal page in Chromium against a PortalRig, so that the page's script, the server and
 * the bridge are tested together. OpenAsync gives a test a tab whose page is connected; the test
 * then clicks in the page or calls rig.Bridge, and steps the rig until the effect shows in
 * rig.Events or in a callback's list. The page's own state is read through its data attributes,
 * such as data-state on the status element and data-entry on the buttons, so renaming one in the
 * page breaks these tests.
 */
using PastelPaw.Monetization.HostBridge;
using PuppeteerSharp;

namespace DressUp.Sdk.Portal.Tests.Browser;

/// <summary>
/// The portal page in a real browser, in front of the real bridge: the tester's clicks reach the game as its
/// events, and what the game sends shows on the page, which answers the requests by itself.
/// </summary>
public class PortalBrowserTests(ChromiumFixture chromium) : IClassFixture<ChromiumFixture>
{
    /// <summary>When set, the exchange test saves a picture of the page there (docs/screenshots is made this way).</summary>
    private const string ScreenshotVariable = "PORTAL_SCREENSHOT";

    /// <summary>
    /// Returns only when the page reports itself connected and its SetDomain button exists. Without
    /// both waits a test could click a button that is not there yet, or click before there is a
    /// connection to carry the call.
    /// </summary>
    private async Task<IPage> OpenAsync(PortalRig rig)
    {
        // The fixture leaves Browser null only when no Chromium was found, and then ChromiumFact
        // has already skipped the test.
        var page = await chromium.Browser!.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1180, Height = 760 });
        await page.GoToAsync(rig.Address.ToString());
        await page.WaitForSelectorAsync("#status[data-state='connected']");
        await page.WaitForSelectorAsync("button[data-entry='SetDomain']");
        return page;
    }

    [ChromiumFact]
    public async Task ThePagesButtonsRaiseTheGamesEvents()
    {
        await using var rig = await PortalRig.StartAsync();
        await using var page = await OpenAsync(rig);

        // Both lists are read in document order, so the comparison with PageEntryPoints below
        // checks the order as well as the names.
        string[] buttons = await page.EvaluateExpressionAsync<string[]>("[...document.querySelectorAll('button[data-entry]')].map(b => b.dataset.entry)");
        string[] textBoxes = await page.EvaluateExpressionAsync<string[]>("[...document.querySelectorAll('input[data-entry-text]')].map(i => i.dataset.entryText)");
        await page.ClickAsync("button[data-entry='SdkInited']");
        await page.TypeAsync("input[data-entry-text='SetDomain']", "games.example");
        await page.ClickAsync("button[data-entry='SetDomain']");
        // Recieve takes the command as text, here its number: the third expected event shows 12
        // arriving as OnAdsRewardClose with empty data.
        await page.TypeAsync("input[data-entry-text='Recieve']", "12");
        await page.ClickAsync("button[data-entry='Recieve']");
        await page.ClickAsync("button[data-entry='OnAdsInterstitialClose']");

        Assert.Equal(ExternalCmdsService.PageEntryPoints.Select(e => e.Name), buttons);
        Assert.Equal(ExternalCmdsService.PageEntryPoints.Where(e => e.TakesText).Select(e => e.Name), textBoxes);
        // The clicks travel over a socket and are raised as the rig is stepped, so the events must
        // be waited for before they are compared.
        Assert.True(await rig.StepUntilAsync(() => rig.Events.Count == 4));
        Assert.Equal(
            [
                (ExternalRecieveCmdId.Inited, "Inited"),
                (ExternalRecieveCmdId.SetDomain, "games.example"),
                (ExternalRecieveCmdId.OnAdsRewardClose, ""),
                (ExternalRecieveCmdId.OnAdsInterstitialClose, ""),
            ],
            rig.Events.Select(e => (e.Id, e.Data)));
        Assert.All(rig.Events, e => Assert.True(e.OnMainThread));
        Assert.Empty(rig.Host.Log.Warnings);
    }

    [ChromiumFact]
    public async Task TheGamesCommandsShowOnThePageWhichAnswersItsRequestsByItself()
    {
        await using var rig = await PortalRig.StartAsync();
        // Sent before any page is open: the page answers it when it comes.
        var languages = new List<string>();
        rig.Bridge.GetCurrentLang(languages.Add);
        await using var page = await OpenAsync(rig);
        var domains = new List<string>();
        var loggedIn = new List<bool>();
        var logins = new List<bool>();
        var rating = new List<bool>();

        // The request was made before the page existed, so its answer shows that the page received
        // it on connecting.
        Assert.True(await rig.StepUntilAsync(() => languages.Count == 1));
        rig.Bridge.GetCurrentDomain(domains.Add);
        rig.Bridge.GetAutentificationState(loggedIn.Add);
        Assert.True(await rig.StepUntilAsync(() => domains.Count == 1 && loggedIn.Count == 1));
        // The wait above ensures that the login state has already been answered, so the expected
        // false belongs to the time before this click and the expected true from TryToLogin to the
        // time after it.
        await page.ClickAsync("#loggedIn");
        rig.Bridge.TryToLogin(logins.Add);
        rig.Bridge.GetRateAvailiableState(rating.Add);
        rig.Bridge.Send(ExternalSendingCmdId.GamePlayStart);
        Assert.True(await rig.StepUntilAsync(() => logins.Count == 1 && rating.Count == 1));
        await page.ClickAsync("button[data-entry='SdkInited']");
        Assert.True(await rig.StepUntilAsync(() => rig.Events.Any(e => e.Id == ExternalRecieveCmdId.Inited)));
        // GamePlayStart has no answer that the game could wait for, so its row in the page's log
        // is the sign that it arrived.
        await page.WaitForSelectorAsync("#log li[data-dir='in'][data-name='GamePlayStart']");

        Assert.Equal(["en"], languages);
        Assert.Equal(["portal.example"], domains);
        Assert.Equal([false], loggedIn);
        Assert.Equal([true], logins);
        Assert.Equal([true], rating);
        // Turns each log row into "direction name" plus the argument if the row has one, such as
        // "out SetCurrentLanguage en" or "in GamePlayStart".
        string[] shown = await page.EvaluateExpressionAsync<string[]>(
            "[...document.querySelectorAll('#log li[data-dir]')].map(li => li.dataset.dir + ' ' + li.dataset.name + (li.dataset.arg === undefined ? '' : ' ' + li.dataset.arg))");
        Assert.Equal(
            [
                "in GetCurrentLanguage", "out SetCurrentLanguage en",
                "in GetCurrentDomain", "out SetDomain portal.example",
                "in GetAutentificationState", "out SetUserAutentificatedState false",
                "in ShowAutentification", "out OnAutentificationClose true",
                "in GetRateAvailiableState", "out SetRateAvailiableState true",
                "in GamePlayStart", "out SdkInited",
            ],
            shown);

        // An unset or empty variable means no picture. This comes after the assertions, so a
        // failing run does not overwrite an existing picture.
        if (Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } file)
        {
            await page.ScreenshotAsync(file);
        }
    }

    [ChromiumFact]
    public async Task ThePageReconnectsByItselfAfterTheSocketDropsAndAReloadTakesItBackFromAnotherPage()
    {
        await using var rig = await PortalRig.StartAsync();
        await using var page = await OpenAsync(rig);
        var auth = new List<bool>();

        rig.Portal.DropPage();
        // The waiting state has to be seen first: the page still showed connected before the drop,
        // and the next wait could be met by that old state.
        await page.WaitForSelectorAsync("#status[data-state='waiting']");
        await page.WaitForSelectorAsync("#status[data-state='connected']");
        rig.Bridge.GetAutentificationState(auth.Add);
        Assert.True(await rig.StepUntilAsync(() => auth.Count == 1));

        // Another page takes over: this one says so and stays away until it is reloaded.
        using (var other = await rig.ConnectAsync())
        {
            await other.ReceiveTypeAsync("hello");
            await page.WaitForSelectorAsync("#status[data-state='replaced']");
            await other.CloseAsync();
        }
        await page.ReloadAsync();
        await page.WaitForSelectorAsync("#status[data-state='connected']");
        // The callback passed to GetAutentificationState above is still registered: this click
        // adds true to the same list, which is why two entries are expected from a single request.
        await page.ClickAsync("button[data-entry='UserLogined']");

        Assert.True(await rig.StepUntilAsync(() => auth.Count == 2));
        Assert.Equal([false, true], auth);
        Assert.True(rig.Portal.HasPage);
    }
}
