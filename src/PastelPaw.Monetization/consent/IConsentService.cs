namespace PastelPaw.Monetization.Consent;

/// <summary>What the game and its UI use of advertising consent. Main thread.</summary>
public interface IConsentService
{
    /// <summary>Raised whenever the consent state may have changed. Subscribing is safe from any thread.</summary>
    event Action? OnUpdate;

    /// <summary>Whether this store asks for consent at all.</summary>
    bool IsNeedForThisStore { get; }

    /// <summary>Whether a button to change the choice should be offered now.</summary>
    bool IsNeedRevokeButton { get; }

    /// <summary>Shows the consent form again so that the choice can be changed.</summary>
    void Revoke();
}

/// <summary>The consent service's view for the developer panel.</summary>
public interface IConsentServiceDebug
{
    /// <summary>The consent back end in use, or null.</summary>
    IConsentImplementation? Implementation { get; }
}
