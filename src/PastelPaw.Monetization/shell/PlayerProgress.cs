namespace PastelPaw.Monetization.Shell;

/// <summary>A progress record of the shared modules; it saves through the callback it was given.</summary>
public class PlayerProgress
{
    private Action? _saveCallback;

    public bool IsFirstLaunch = true;

    public void Init(Action? saveCallback) => _saveCallback = saveCallback;

    public virtual void SetDefaultData()
    {
    }

    public void Save() => _saveCallback?.Invoke();
}
