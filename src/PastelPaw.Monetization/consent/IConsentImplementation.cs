using DressUp.Engine;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Consent;

/// <summary>One consent back end. Its event is raised on the main thread.</summary>
public interface IConsentImplementation
{
    /// <summary>Raised when the consent state may have changed.</summary>
    event Action? OnUpdateStatus;

    bool IsNeedRevokeButton { get; }

    /// <summary>Starts the back end; <paramref name="coroutinePlayer"/> hosts its routines.</summary>
    void Init(IMainThreadExecutor? mainThreadExecutor, Behaviour? coroutinePlayer);

    void Revoke();

    /// <summary>A multi-line status text for the developer panel.</summary>
    string DebugStatus { get; }

    void DebugReset();

    void DebugUpdate();

    void DebugLoadForm();

    void DebugShowForm();
}
