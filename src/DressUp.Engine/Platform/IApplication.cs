namespace DressUp.Engine.Platform;

/// <summary>The running application: identity, build flags and quitting.</summary>
public interface IApplication
{
    string ProductName { get; }
    string CompanyName { get; }
    string Version { get; }
    bool IsDevelopmentBuild { get; }

    /// <summary>True when running inside the editor (never on the desktop build).</summary>
    bool IsEditor { get; }

    /// <summary>Asks the application to quit at the end of the frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
