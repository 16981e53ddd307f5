using DressUp.Engine.Platform;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Platform;

/// <summary>
/// The system clipboard through the window. The windowing layer may only be asked on the main thread: other
/// threads read the last text seen there, and their writes are handed to the main thread.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly MainThreadQueue _mainThread;
    private readonly object _gate = new();
    private string _last = "";

    public RaylibClipboard(MainThreadQueue mainThread) => _mainThread = mainThread;

    public string GetText()
    {
        if (!_mainThread.IsMainThread)
        {
            lock (_gate)
            {
                return _last;
            }
        }

        string text = Rl.GetClipboardText_() ?? "";
        lock (_gate)
        {
            _last = text;
        }

        return text;
    }

    public void SetText(string text)
    {
        text ??= "";
        lock (_gate)
        {
            _last = text;
        }

        if (_mainThread.IsMainThread)
        {
            Rl.SetClipboardText(text);
        }
        else
        {
            _mainThread.Post(() => Rl.SetClipboardText(text));
        }
    }
}
