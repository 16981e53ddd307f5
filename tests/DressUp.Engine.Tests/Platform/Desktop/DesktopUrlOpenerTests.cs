/*
 * Checks how links and folders are handed to the system's opener program, using a fake launcher
 * that records the start information instead of running anything. A URL is first rewritten if it
 * is a store link, then refused with a warning or recorded and launched. The log and the launch
 * list are shared by the openers made within one test, so assertions on them cover all of those
 * openers together.
 */
using DressUp.Engine.Platform;
using System.Diagnostics;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

public class DesktopUrlOpenerTests
{
    private readonly CapturingLog _log = new();
    private readonly List<ProcessStartInfo> _launched = [];

    /// <summary>
    /// The launches flag is what the fake launcher reports back, and the request is recorded even
    /// when it reports failure. A null storeHost leaves the setting absent, so the default store
    /// host applies.
    /// </summary>
    private DesktopUrlOpener Make(bool launches = true, string? storeHost = null)
    {
        var settings = new MemorySettings();
        if (storeHost is not null)
        {
            settings.Set("StoreWebHost", storeHost);
        }

        return new DesktopUrlOpener(_log, settings, recordOnly: false, info =>
        {
            _launched.Add(info);
            return launches;
        });
    }

    /// <summary>
    /// Only the parameter that identifies the page is kept, so a referrer is dropped, and without
    /// an id the link leads to the store's front page. An appmarket id of C plus digits goes to the
    /// other store. Values are decoded and escaped again: "pastel+paw" becomes "pastel%20paw",
    /// while an escaped &amp; stays escaped and cannot start a second parameter.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.pastelpaw.dressupdolls", "https://play.google.com/store/apps/details?id=com.pastelpaw.dressupdolls")]
    [InlineData("market://details?id=com.x&referrer=abc", "https://play.google.com/store/apps/details?id=com.x")]
    [InlineData("market://dev?id=5700313618786177705", "https://play.google.com/store/apps/dev?id=5700313618786177705")]
    [InlineData("market://search?q=pastel+paw", "https://play.google.com/store/search?q=pastel%20paw")]
    [InlineData("market://details", "https://play.google.com/store/apps")]
    [InlineData("appmarket://details?id=com.x", "https://play.google.com/store/apps/details?id=com.x")]
    [InlineData("appmarket://details?id=C100123456", "https://appgallery.huawei.com/app/C100123456")]
    [InlineData("https://example.com/a?b=1", "https://example.com/a?b=1")]
    [InlineData("market://details?id=a%26b%3Dc", "https://play.google.com/store/apps/details?id=a%26b%3Dc")]
    public void StoreLinksBecomeTheStoreWebPage(string url, string expected)
    {
        Assert.Equal(expected, StoreLinks.ToDesktopUrl(url, "play.google.com"));
    }

    [Fact]
    public void StoreWebHostComesFromTheSettingAndBadHostsFallBack()
    {
        var opener = Make(storeHost: "store.example.org");
        Assert.True(opener.OpenUrl("market://details?id=com.x"));
        Assert.Equal("https://store.example.org/store/apps/details?id=com.x", Assert.Single(opener.OpenedUrls));

        var bad = Make(storeHost: "evil.com/path?x=");
        // The host is checked during construction, so the warning is present before any URL is
        // opened.
        Assert.Contains(_log.Warnings, w => w.Contains("StoreWebHost"));
        bad.OpenUrl("market://details?id=com.x");
        Assert.Equal("https://play.google.com/store/apps/details?id=com.x", Assert.Single(bad.OpenedUrls));
    }

    [Fact]
    public void AllowedUrlIsLaunchedAsOneArgumentWithoutAShell()
    {
        var opener = Make();
        // The ampersand and parentheses have a meaning to a shell, so the URL would be split or
        // changed if it passed through one.
        const string url = "https://example.com/?a=1&b=%24(id)%3Brm";
        Assert.True(opener.OpenUrl(url));

        var info = Assert.Single(_launched);
        Assert.False(info.UseShellExecute);
        Assert.Equal(url, Assert.Single(info.ArgumentList));
        // The extension is stripped so that explorer.exe matches as well; which of the three is
        // used depends on the system.
        Assert.Contains(Path.GetFileNameWithoutExtension(info.FileName), new[] { "xdg-open", "open", "explorer" });
    }

    /// <summary>
    /// The last row has no scheme at all and is refused just like a forbidden one.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/plain,hi")]
    [InlineData("page.html")]
    public void RefusedUrlIsNeitherLaunchedNorRecordedAndLogsAWarning(string url)
    {
        var opener = Make();
        Assert.False(opener.OpenUrl(url));
        Assert.Empty(_launched);
        Assert.Empty(opener.OpenedUrls);
        Assert.StartsWith("Refused to open URL with scheme ", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void FailedLaunchIsAWarningNotACrash()
    {
        var opener = Make(launches: false);
        // True means the URL was accepted, not that a browser started; the failed launch shows up
        // only in the log.
        Assert.True(opener.OpenUrl("https://example.com"));
        Assert.Contains(_log.Warnings, w => w.StartsWith("Could not launch the URL opener", StringComparison.Ordinal));
    }

    [Fact]
    public void RecordingModeLaunchesNothing()
    {
        var opener = new DesktopUrlOpener(_log, new MemorySettings(), recordOnly: true, info =>
        {
            _launched.Add(info);
            return true;
        });
        Assert.True(opener.OpenUrl("market://details?id=com.x"));
        Assert.Empty(_launched);
        // The rewritten web address is recorded, not the market link that was passed in.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.x", Assert.Single(opener.OpenedUrls));
    }

    [Fact]
    public void AnExistingFolderIsLaunchedAsOneArgumentAndAMissingOneIsRefused()
    {
        var opener = Make();
        string folder = Path.Combine(Path.GetTempPath(), "dressup-folder-" + Guid.NewGuid().ToString("N"));
        // The folder does not exist yet, so this call must be refused. The same path is accepted
        // below once it has been created, which shows that existence decides.
        Assert.False(opener.OpenFolder(folder));
        Assert.Empty(_launched);
        Assert.StartsWith("Refused to open folder ", Assert.Single(_log.Warnings));

        Directory.CreateDirectory(folder);
        try
        {
            Assert.True(opener.OpenFolder(folder));
            var info = Assert.Single(_launched);
            Assert.Equal(folder, Assert.Single(info.ArgumentList));
            Assert.False(info.UseShellExecute);
            // Folders and URLs are kept in separate lists.
            Assert.Equal([folder], opener.OpenedFolders);
            Assert.Empty(opener.OpenedUrls);
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void AHugeUrlIsLaunchedWholeButLoggedCut()
    {
        var opener = Make();
        // The longest URL that may be opened: ten times what a log line shows of it.
        string url = "https://example.com/?q=" + new string('a', UrlPolicy.MaxLength - 23);
        Assert.Equal(UrlPolicy.MaxLength, url.Length);
        Assert.True(opener.OpenUrl(url));

        Assert.Equal(url, Assert.Single(Assert.Single(_launched).ArgumentList));
        // The log line is shortened but ends with the full length, so a reader can tell that
        // something was left out.
        string line = Assert.Single(_log.Infos, l => l.StartsWith("Opening URL ", StringComparison.Ordinal));
        Assert.True(line.Length < 300, $"{line.Length} characters");
        Assert.EndsWith($"({url.Length} characters in all)", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// These have the permitted https scheme but fail for other reasons: a user name before the
    /// host, a Cyrillic letter that looks like a Latin "a", and a length one character over the
    /// limit, since 23 + MaxLength - 22 is MaxLength + 1.
    /// </summary>
    public static TheoryData<string> NeverLaunched => new()
    {
        "https://a@b/",
        "https://p\u0430ypal.com/",
        "https://example.com/?q=" + new string('a', UrlPolicy.MaxLength - 22),
    };

    [Theory]
    [MemberData(nameof(NeverLaunched))]
    public void ALookalikeAUserNameOrAnOverlongUrlIsNeverLaunched(string url)
    {
        var opener = Make();

        Assert.False(opener.OpenUrl(url));

        Assert.Empty(_launched);
        Assert.Empty(opener.OpenedUrls);
        Assert.StartsWith("Refused to open URL with scheme 'https' (", Assert.Single(_log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTheLatestUrlsAndFoldersAreKept()
    {
        var opener = Make();
        string folder = Path.GetTempPath();
        for (int i = 0; i < 1000; i++)
        {
            opener.OpenUrl($"https://example.com/{i}");
            opener.OpenFolder(folder);
        }

        Assert.Equal(DesktopUrlOpener.KeptCount, opener.OpenedUrls.Count);
        Assert.Equal("https://example.com/999", opener.OpenedUrls[^1]);
        // The oldest entries are dropped first. If 100 were kept, the list would run from 900 to
        // 999.
        Assert.Equal($"https://example.com/{1000 - DesktopUrlOpener.KeptCount}", opener.OpenedUrls[0]);
        // The same folder was opened on each round, so repeats count as separate entries and are
        // not merged.
        Assert.Equal(DesktopUrlOpener.KeptCount, opener.OpenedFolders.Count);
    }
}
