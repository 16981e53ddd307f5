using DressUp.Engine.Platform;

namespace DressUp.Engine.Tests.Platform;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://example.com/page", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://x", true)]
    [InlineData("Http://Example.com/a?b=c", true)]
    [InlineData("market://details?id=com.x", true)]
    [InlineData("appmarket://details?id=com.x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    [InlineData("https:example.com", false)]
    [InlineData("market:", false)]
    [InlineData("market://", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("C:\\Windows\\notepad.exe", false)]
    [InlineData("-https://example.com", false)]
    public void AllowsOnlyWebAndStoreUrls(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.Check(url, out string refusal));
        if (allowed)
        {
            Assert.Equal("", refusal);
        }
        else
        {
            // The opening is the same even when there is no scheme to name, as for "/etc/passwd"
            // or the empty string.
            Assert.StartsWith("Refused to open URL with scheme ", refusal);
        }
    }

    public static TheoryData<string, string?> LookalikesAndHiddenHosts => new()
    {
        { "https://a@b/", "a user name before the host" },
        { "https://play.google.com@evil.example/store", "a user name before the host" },
        { "https://user:secret@example.com/", "a user name before the host" },
        { "https://@example.com/", "a user name before the host" },
        { "market://someone@details?id=com.x", "a user name before the host" },
        { "https://example.com/?mail=a@b.example", null },
        { "https://example.com/path/a@b", null },
        { "https://p\u0430ypal.com/", "a host name that mixes scripts" },
        { "https://xn--pypal-4ve.com/", "a host name that mixes scripts" },
        { "https://www.\u0430pple.com/", "a host name that mixes scripts" },
        { "https://g\u03BFogle.com/", "a host name that mixes scripts" },
        { "https://\u043F\u0440\u0438\u043C\u0435\u0440.com/", null },
        { "https://xn--e1afmkfd.xn--p1ai/", null },
        { "https://\u00E9cole.example/", null },
        { "https://\u6771\u4EAC\u30BF\u30EF\u30FCtokyo.jp/", null },
        { "https://example.com/" + new string('a', UrlPolicy.MaxLength - 20), null },
        { "https://example.com/" + new string('a', UrlPolicy.MaxLength - 19), "longer than 2000 characters" },
        { "market://details?id=" + new string('a', UrlPolicy.MaxLength), "longer than 2000 characters" },
    };

    [Theory]
    [MemberData(nameof(LookalikesAndHiddenHosts))]
    public void UserNamesMixedScriptHostsAndOverlongUrlsAreRefused(string url, string? why)
    {
        bool allowed = UrlPolicy.Check(url, out string refusal);

        Assert.Equal(why is null, allowed);
        if (why is not null)
        {
            Assert.Contains("(" + why + ")", refusal, StringComparison.Ordinal);
            Assert.True(refusal.Length < 400);
        }
    }

    /// <summary>
    /// Reading a scheme is apart from allowing it: "javascript" is returned although Check refuses
    /// it, which lets the refusal name it. "1http" gives null because a scheme must begin with a
    /// letter.
    /// </summary>
    [Theory]
    [InlineData("HTTPS://x", "https")]
    [InlineData("market://details?id=a", "market")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("/etc/passwd", null)]
    [InlineData("1http://x", null)]
    [InlineData("no scheme here", null)]
    public void SchemeIsReadLowercaseOrNullWhenAbsent(string url, string? scheme)
    {
        Assert.Equal(scheme, UrlPolicy.GetScheme(url));
    }

    [Fact]
    public void RefusalNamesTheSchemeAndShortensLongUrls()
    {
        // 5011 characters in all, so a refusal under 400 can't be quoting the whole URL.
        string url = "javascript:" + new string('a', 5000);
        Assert.False(UrlPolicy.Check(url, out string refusal));
        Assert.StartsWith("Refused to open URL with scheme 'javascript'", refusal);
        Assert.True(refusal.Length < 400);
    }

    /// <summary>
    /// Such characters make a URL look different from what it is, or break the line it is shown on.
    /// With U+202E, "evil" followed by "txt.exe" is displayed as "evilexe.txt". They are refused in
    /// the host as well as the path, and for market URLs too.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/\u0085next")]
    [InlineData("https://example.com/\u00A0page")]
    [InlineData("https://example.com/\u2028line")]
    [InlineData("https://example.com/\u2029para")]
    [InlineData("https://\uFEFFexample.com/")]
    [InlineData("https://example.com/evil\u202Etxt.exe")]
    [InlineData("https://example.com/\u200Bzero-width")]
    [InlineData("https://example.com/\u200Fmark")]
    [InlineData("https://example.com/\u2066isolate")]
    [InlineData("https://example.com/\u3000wide-space")]
    [InlineData("https://example.com/\u00ADsoft-hyphen")]
    [InlineData("https://example.com/\u3164filler")]
    [InlineData("market://details?id=com.x\u2028")]
    public void InvisibleSeparatorAndDirectionCharactersAreRefused(string url)
    {
        Assert.False(UrlPolicy.Check(url, out string refusal));
        Assert.Contains("invisible or direction-changing character U+", refusal, StringComparison.Ordinal);
        // The refusal itself shows the character as an escape, never raw.
        Assert.DoesNotContain(refusal, c => c > '~');
    }

    [Theory]
    [InlineData("https://example.com/caf%C3%A9", true)]
    [InlineData("https://例え.jp/ページ", true)]
    [InlineData("https://8.8.8.8/", true)]
    [InlineData("https://[2001:4860:4860::8888]/", true)]
    [InlineData("http://localhost/admin", false)]
    [InlineData("http://LOCALHOST./", false)]
    [InlineData("http://router.localhost/", false)]
    [InlineData("http://127.0.0.1:8080/", false)]
    [InlineData("http://127.1.2.3/", false)]
    [InlineData("http://0x7f000001/", false)]
    [InlineData("http://2130706433/", false)]
    [InlineData("http://0.0.0.0/", false)]
    [InlineData("http://10.1.2.3/", false)]
    [InlineData("http://172.16.0.1/", false)]
    [InlineData("http://172.31.255.255/", false)]
    [InlineData("https://172.32.0.1/", true)]
    [InlineData("http://192.168.1.1/", false)]
    [InlineData("http://169.254.169.254/latest/meta-data/", false)]
    [InlineData("http://100.64.0.1/", false)]
    [InlineData("http://224.0.0.1/", false)]
    [InlineData("http://255.255.255.255/", false)]
    [InlineData("http://[::1]/", false)]
    [InlineData("http://[::]/", false)]
    [InlineData("http://[fe80::1]/", false)]
    [InlineData("http://[fd00::1]/", false)]
    [InlineData("http://[::ffff:192.168.0.1]/", false)]
    [InlineData("http://[::ffff:8.8.8.8]/", true)]
    public void OnlyPublicAddressesOpen(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.Check(url, out string refusal));
        if (!allowed)
        {
            // Their schemes are allowed, so this text shows that the host was the reason.
            Assert.Contains("(not a public address)", refusal, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ARefusedHugeUrlIsCutInItsLogLine()
    {
        // 17 characters plus 10,000: the refusal is cut below 400 but must still report the full
        // 10017.
        string url = "http://127.0.0.1/" + new string('a', 10_000);
        Assert.False(UrlPolicy.Check(url, out string refusal));
        Assert.True(refusal.Length < 400, $"{refusal.Length} characters");
        Assert.Contains($"({url.Length} characters in all)", refusal, StringComparison.Ordinal);
    }
}
