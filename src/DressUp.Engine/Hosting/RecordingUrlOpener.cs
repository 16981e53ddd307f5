using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>
/// Records the URLs the game opens instead of launching anything. Refuses what <see cref="UrlPolicy"/>
/// refuses, with the same warning line as the desktop opener.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly ILog _log;
    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];
    private readonly List<string> _folders = [];
    private readonly object _gate = new();

    public RecordingUrlOpener(ILog log)
    {
        _log = log;
    }

    /// <summary>Accepted URLs, in order, exactly as the game passed them.</summary>
    public IReadOnlyList<string> OpenedUrls
    {
        get { lock (_gate)
            {
                return _opened.ToArray();
            }
        }
    }

    /// <summary>Refused URLs, in order.</summary>
    public IReadOnlyList<string> RefusedUrls
    {
        get { lock (_gate)
            {
                return _refused.ToArray();
            }
        }
    }

    /// <summary>Folders shown, in order.</summary>
    public IReadOnlyList<string> OpenedFolders
    {
        get { lock (_gate)
            {
                return _folders.ToArray();
            }
        }
    }

    public bool OpenFolder(string path)
    {
        if (!UrlPolicy.AdmitFolder(path, _log))
        {
            return false;
        }
        lock (_gate)
        {
            _folders.Add(path);
        }

        _log.Info("Opened folder " + path);
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.Admit(url, _log))
        {
            lock (_gate)
            {
                _refused.Add(url ?? "");
            }

            return false;
        }
        lock (_gate)
        {
            _opened.Add(url);
        }

        _log.Info("Opened URL " + url);
        return true;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _opened.Clear();
            _refused.Clear();
            _folders.Clear();
        }
    }
}
