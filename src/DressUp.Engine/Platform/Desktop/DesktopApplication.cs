namespace DressUp.Engine.Platform.Desktop;

/// <summary>The running program: identity from the settings, the development flag from --dev.</summary>
public sealed class DesktopApplication : IApplication
{
    private volatile bool _quitRequested;

    public DesktopApplication(ISettings settings, bool isDevelopmentBuild = false)
    {
        ProductName = settings.Get("ProductName", "Dress Up Dolls");
        CompanyName = settings.Get("CompanyName", "Pastel Paw Games");
        Version = settings.Get("Version", "1.0.0");
        IsDevelopmentBuild = isDevelopmentBuild;
    }

    public string ProductName { get; }
    public string CompanyName { get; }
    public string Version { get; }
    public bool IsDevelopmentBuild { get; }

    /// <summary>The desktop build is never the editor.</summary>
    public bool IsEditor => false;

    public bool QuitRequested => _quitRequested;

    /// <summary>Marks the quit; the frame loop ends after the current frame and saves the preferences.</summary>
    public void Quit() => _quitRequested = true;
}
