namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// The clipboard: in memory until the window backend attaches the system one (a headless run has no system
/// clipboard). Thread-safe.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private readonly object _gate = new();
    private string _text = "";
    private Func<string>? _get;
    private Action<string>? _set;

    /// <summary>Routes the clipboard to the system's; the in-memory text is used again after <see cref="Detach"/>.</summary>
    public void Attach(Func<string> get, Action<string> set)
    {
        lock (_gate)
        {
            _get = get;
            _set = set;
        }
    }

    public void Detach()
    {
        lock (_gate)
        {
            _get = null;
            _set = null;
        }
    }

    public string GetText()
    {
        Func<string>? get;
        lock (_gate)
        {
            get = _get;
            if (get is null)
            {
                return _text;
            }
        }
        return get() ?? "";
    }

    public void SetText(string text)
    {
        Action<string>? set;
        lock (_gate)
        {
            _text = text ?? "";
            set = _set;
        }
        set?.Invoke(text ?? "");
    }
}
