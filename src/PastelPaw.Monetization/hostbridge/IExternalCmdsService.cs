namespace PastelPaw.Monetization.HostBridge;

/// <summary>
/// The bridge to a hosting web page (a web games portal): named commands out, answers and reports back. Answers
/// arrive later, through the page-side entry points of <see cref="ExternalCmdsService"/>; all of it on the main thread.
/// </summary>
public interface IExternalCmdsService
{
    /// <summary>A command from the page, with its data text ("" for most). Subscribing is safe from any thread.</summary>
    event Action<ExternalRecieveCmdId, string>? OnExternalCmdRecieved;

    /// <summary>Calls the page function named after <paramref name="cmdId"/>; does nothing without a page.</summary>
    void Send(ExternalSendingCmdId cmdId);

    /// <summary>Asks whether the player is logged in on the portal; <paramref name="result"/> replaces the earlier callback.</summary>
    void GetAutentificationState(Action<bool>? result);

    /// <summary>Asks the portal to show its login; <paramref name="result"/> replaces the earlier callback.</summary>
    void TryToLogin(Action<bool>? result);

    /// <summary>Asks whether the portal allows rating the game; <paramref name="result"/> replaces the earlier callback.</summary>
    void GetRateAvailiableState(Action<bool>? result);

    /// <summary>Asks the portal to show its rating dialog.</summary>
    void ShowRateNativeDialog();

    /// <summary>Asks for the player's language; <paramref name="result"/> joins the earlier language callbacks.</summary>
    void GetCurrentLang(Action<string>? result);

    /// <summary>Asks for the site's domain; <paramref name="domain"/> replaces the earlier callback.</summary>
    void GetCurrentDomain(Action<string>? domain);
}
