namespace PastelPaw.Monetization.Shell;

/// <summary>Identifiers of the shared modules' service popups. No run-time code reads it.</summary>
public enum PopupId : byte
{
    None = 0,
    DoYouWantToLogin = 100,
    AlreadyRated = 101,
    NoSignal = 200,
}
