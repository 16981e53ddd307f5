using DressUp.Engine;

namespace PastelPaw.Monetization.Shell;

using Engine = DressUp.Engine.Engine;

/// <summary>Relays the application's focus changes to whoever subscribed.</summary>
public class ApplicationEventService : Behaviour
{
    private static readonly Func<Engine, Subscribers> MakeSubscribers = static _ => new Subscribers();

    /// <summary>
    /// Raised on the main thread with the new focus state, by the relay of the engine that was current when the
    /// handler subscribed (one run of the app: another engine's relay does not reach it). Subscribing is safe from
    /// any thread that runs on that engine's flow.
    /// </summary>
    public static event Action<bool>? OnAppFocus
    {
        add => PerRun.Get("ApplicationEventService.OnAppFocus", MakeSubscribers).Focus += value;
        remove => PerRun.Get("ApplicationEventService.OnAppFocus", MakeSubscribers).Focus -= value;
    }

    protected override void OnApplicationFocus(bool hasFocus) => OwnEngine.TryGetLocal<Subscribers>()?.Raise(hasFocus);

    // A field-like event: adding and removing are a compare-and-swap on the handler list.
    private sealed class Subscribers
    {
        public event Action<bool>? Focus;

        public void Raise(bool hasFocus) => Focus?.Invoke(hasFocus);
    }
}
