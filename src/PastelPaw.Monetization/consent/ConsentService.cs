using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Consent;

/// <summary>
/// Asks for advertising consent where the law requires it, keeps the form at hand for changing the
/// choice, and tells the UI when the state changed. All the work is the back end's; this service owns
/// it for the container's life and forwards to it.
/// </summary>
public class ConsentService : IConsentService, IConsentServiceDebug, IInitializable
{
    public const string NO_IMPLEMENTATION_ERROR = "ConsentService: ConsentImplementation are not defined! Maybe something wrong!";

    private IMainThreadExecutor? _mainThreadExecutor;
    private GlobalCoroutinePlayer? _coroutinePlayer;
    private IConsentImplementation? _implementation;

    [Inject]
    public void Constuct(IMainThreadExecutor mainThreadExecutor, GlobalCoroutinePlayer coroutinePlayer, IApplication application)
    {
        _mainThreadExecutor = mainThreadExecutor;
        _coroutinePlayer = coroutinePlayer;
        _implementation = ConsentImplementation.Create(application);
    }

    public event Action? OnUpdate
    {
        add
        {
            if (_implementation is not null)
            {
                _implementation.OnUpdateStatus += value;
            }
        }
        remove
        {
            if (_implementation is not null)
            {
                _implementation.OnUpdateStatus -= value;
            }
        }
    }

    public bool IsNeedForThisStore => true;

    public bool IsNeedRevokeButton => _implementation?.IsNeedRevokeButton ?? false;

    public IConsentImplementation? Implementation => _implementation;

    public void Initialize() => InitConsent();

    public void InitConsent()
    {
        if (_implementation is null)
        {
            NO_IMPLEMENTATION_ERROR.LogEditor(Color.Red);
            return;
        }
        _implementation.Init(_mainThreadExecutor, _coroutinePlayer);
    }

    public void Revoke()
    {
        if (_implementation is null)
        {
            NO_IMPLEMENTATION_ERROR.LogEditor(Color.Red);
            return;
        }
        _implementation.Revoke();
    }

    /// <summary>The back end of development runs without a consent SDK.</summary>
    public class EditorDummyImplementation : IConsentImplementation
    {
        public event Action? OnUpdateStatus;

        public bool IsNeedRevokeButton => true;

        public string DebugStatus => "Editor dummy!";

        public void Init(IMainThreadExecutor? mainThreadExecutor, Behaviour? coroutinePlayer) => OnUpdateStatus?.Invoke();

        public void Revoke() => "Revoke consent was called!".LogEditor(new Color(1f, 0f, 1f));

        public void DebugReset()
        {
        }

        public void DebugUpdate()
        {
        }

        public void DebugLoadForm()
        {
        }

        public void DebugShowForm()
        {
        }
    }
}
