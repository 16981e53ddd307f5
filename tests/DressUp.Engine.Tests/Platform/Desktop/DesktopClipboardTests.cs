/*
 * Follows `DesktopClipboard` through its three stages: holding text itself, passing calls to
 * attached delegates, and standing alone again after `Detach`.
 */
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public class DesktopClipboardTests
{
    [Fact]
    public void ClipboardKeepsTextUntilTheBackendAttachesTheSystemOne()
    {
        var clipboard = new DesktopClipboard();
        clipboard.SetText("copied");
        Assert.Equal("copied", clipboard.GetText());

        string system = "system";
        clipboard.Attach(() => system, t => system = t);
        Assert.Equal("system", clipboard.GetText());
        clipboard.SetText("new");
        Assert.Equal("new", system);
        // Text set while attached must survive detaching, not the older "copied".
        clipboard.Detach();
        Assert.Equal("new", clipboard.GetText());
    }
}
