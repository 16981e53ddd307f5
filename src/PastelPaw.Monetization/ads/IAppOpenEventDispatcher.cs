namespace PastelPaw.Monetization.Ads;

/// <summary>Passes adapters' requests to show an app-open ad on to the service, unless paused.</summary>
public interface IAppOpenEventDispatcher
{
    /// <summary>An adapter asks to show its app-open ad.</summary>
    event Action<IAdsImplementation>? OnOnAppOpenRequestToShow;

    /// <summary>Raises <see cref="OnOnAppOpenRequestToShow"/> unless the dispatcher is paused.</summary>
    void DispatchShowEvent(IAdsImplementation implementation);

    /// <summary>True pauses at once; false un-pauses after a short delay of game time.</summary>
    void Pause(bool paused);
}
