using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Testing;

public class RecordingUrlOpenerTests
{
    [Fact]
    public void RecordsAllowedUrlsAndRefusesTheRestLikeTheDesktop()
    {
        var log = new CapturingLog();
        var opener = new RecordingUrlOpener(log);

        Assert.True(opener.OpenUrl("market://details?id=com.x"));
        Assert.False(opener.OpenUrl("javascript:alert(1)"));
        Assert.True(opener.OpenUrl("https://example.com"));

        // The refused URL came between these two and leaves no trace in this list.
        Assert.Equal(["market://details?id=com.x", "https://example.com"], opener.OpenedUrls);
        Assert.Equal(["javascript:alert(1)"], opener.RefusedUrls);
        Assert.StartsWith("Refused to open URL with scheme 'javascript'", Assert.Single(log.Warnings));
    }
}
