/*
 * Checks that DesktopApplication takes product name and version from the settings, and that Quit
 * only sets QuitRequested, leaving the process running.
 */
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

public class DesktopApplicationTests
{
    [Fact]
    public void IdentityComesFromSettingsAndQuitIsRecorded()
    {
        var settings = new MemorySettings();
        settings.Set("ProductName", "Other Game");
        settings.Set("Version", "2.1.0");
        var app = new DesktopApplication(settings, isDevelopmentBuild: true);

        Assert.Equal("Other Game", app.ProductName);
        // No company name was put in the settings, so this value comes from DesktopApplication
        // itself.
        Assert.Equal("Pastel Paw Games", app.CompanyName);
        Assert.Equal("2.1.0", app.Version);
        Assert.True(app.IsDevelopmentBuild);
        Assert.False(app.IsEditor);
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
    }
}
