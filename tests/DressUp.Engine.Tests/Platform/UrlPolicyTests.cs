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
            Assert.StartsWith("Refused to open URL with scheme ", refusal);
        }
    }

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
        string url = "javascript:" + new string('a', 5000);
        Assert.False(UrlPolicy.Check(url, out string refusal));
        Assert.StartsWith("Refused to open URL with scheme 'javascript'", refusal);
        Assert.True(refusal.Length < 400);
    }
}
