namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The per-app configuration cannot be used, so the app cannot start. The message is one line naming the
/// resource, meant to be shown as it is; the program prints it and exits with a non-zero code.
/// </summary>
public sealed class AppConfigException : Exception
{
    public AppConfigException(string message)
        : base(message)
    {
    }

    public AppConfigException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public AppConfigException()
    {
    }
}
