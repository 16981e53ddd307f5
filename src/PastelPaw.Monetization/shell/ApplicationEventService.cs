using DressUp.Engine;

namespace PastelPaw.Monetization.Shell;

/// <summary>Relays the application's focus changes to whoever subscribed.</summary>
public class ApplicationEventService : Behaviour
{
    /// <summary>Raised on the main thread with the new focus state. Subscribing is safe from any thread.</summary>
    public static event Action<bool>? OnAppFocus;

    protected override void OnApplicationFocus(bool hasFocus) => OnAppFocus?.Invoke(hasFocus);
}
