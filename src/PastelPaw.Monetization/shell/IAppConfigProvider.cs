namespace PastelPaw.Monetization.Shell;

/// <summary>Serves the per-app configuration read at start-up; the same instance for every caller.</summary>
public interface IAppConfigProvider
{
    AppConfig AppConfig { get; }
}
