using System.Collections;
using System.Runtime.CompilerServices;
using DressUp.Engine;
using DressUp.Game.Shell;

namespace DressUp.Game.Adapters;

/// <summary>
/// The once-per-run initialisation state of an ad network SDK. An SDK accepts one initialisation for the
/// life of the app; on the desktop the app's life is one engine, so the state is kept per engine (a fresh
/// engine, as in every test, is a fresh app run).
/// </summary>
/// <typeparam name="TState">The adapter's own state enumeration.</typeparam>
internal sealed class RunScopedState<TState>
    where TState : struct, Enum
{
    private readonly ConditionalWeakTable<Engine.Engine, StrongBox<TState>> _states = new();

    /// <summary>The state in the current run; the default value until set.</summary>
    public TState Value
    {
        get => Box().Value;
        set => Box().Value = value;
    }

    private StrongBox<TState> Box() => _states.GetValue(Engine.Engine.Current, static _ => new StrongBox<TState>(default));
}

/// <summary>Small helpers the three network adapters share.</summary>
internal static class AdapterSupport
{
    /// <summary>True when the engine reports any internet reachability (carrier data or local network).</summary>
    public static bool IsInternetReachable() =>
        Engine.Engine.Current.Platform.Reachability.Reachability != Engine.Platform.NetworkReachability.NotReachable;

    /// <summary>The store settings of <paramref name="storeId"/>; a configuration without them is a build error.</summary>
    public static MobileStoreConfig StoreConfig(AppConfig appConfig, StoreId storeId) =>
        AppConfigProvider.GetStoreConfig(appConfig, AppConfigProvider.RESOURCE_FOLDER + "/" + AppStatic.UniqueAppId, storeId);

    /// <summary>
    /// Starts a routine and returns its handle, or null when it already ran to its end inside the call
    /// (a routine runs to its first wait at once), so that "is a routine running" stays true to life.
    /// </summary>
    public static Coroutine? StartTracked(Behaviour host, IEnumerator routine)
    {
        Coroutine handle = host.StartCoroutine(routine);
        return handle.IsRunning ? handle : null;
    }
}
