using System.ComponentModel;
using System.Diagnostics;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Opens allowed URLs (<see cref="UrlPolicy"/>) with the desktop's opener: xdg-open on Linux, open on macOS,
/// explorer on Windows. The URL is one argument of the launched program, never text for a shell. Store links
/// open the store's web page (<see cref="StoreLinks"/>; host from the setting "StoreWebHost"). In recording
/// mode (headless runs) nothing is launched and the URLs are only kept.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>How many of the latest URLs and folders the opener keeps (for tests and the developer tools).</summary>
    public const int KeptCount = 16;

    private readonly ILog _log;
    private readonly string _storeWebHost;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly List<string> _opened = [];
    private readonly List<string> _folders = [];
    private readonly object _gate = new();

    public DesktopUrlOpener(ILog log, ISettings settings, bool recordOnly = false)
        : this(log, settings, recordOnly, Launch)
    {
    }

    internal DesktopUrlOpener(ILog log, ISettings settings, bool recordOnly, Func<ProcessStartInfo, bool> launch)
    {
        _log = log;
        RecordOnly = recordOnly;
        _launch = launch;
        string host = settings.Get("StoreWebHost", StoreLinks.DefaultStoreWebHost);
        if (!StoreLinks.IsHostName(host))
        {
            _log.Warning($"Setting StoreWebHost '{host}' is not a host name; using {StoreLinks.DefaultStoreWebHost}");
            host = StoreLinks.DefaultStoreWebHost;
        }
        _storeWebHost = host;
    }

    /// <summary>True: record accepted URLs, launch nothing.</summary>
    public bool RecordOnly { get; }

    /// <summary>The latest desktop URLs accepted (after store-link mapping), at most <see cref="KeptCount"/>, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls
    {
        get { lock (_gate)
            {
                return _opened.ToArray();
            }
        }
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.Admit(url, _log))
        {
            return false;
        }
        string target = StoreLinks.ToDesktopUrl(url, _storeWebHost);
        lock (_gate)
        {
            Keep(_opened, target);
        }

        Hand(target, UrlPolicy.Shorten(target), "URL", "the URL opener");
        return true;
    }

    /// <summary>The latest folders shown, as full paths, at most <see cref="KeptCount"/>, oldest first.</summary>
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
        string full = Path.GetFullPath(path);
        lock (_gate)
        {
            Keep(_folders, full);
        }

        Hand(full, full, "folder", "the file manager");
        return true;
    }

    /// <summary>The opener process for the URL: the URL is a single argument and no shell is involved.</summary>
    public static ProcessStartInfo BuildStartInfo(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    // Launches the opener for the target, or in recording mode only says it would have.
    private void Hand(string target, string shown, string what, string opener)
    {
        if (RecordOnly)
        {
            _log.Info($"Opened {what} {shown} (recorded, not launched)");
            return;
        }
        _log.Info($"Opening {what} {shown}");
        if (!_launch(BuildStartInfo(target)))
        {
            _log.Warning($"Could not launch {opener} for {shown}");
        }
    }

    // A long session opens many links: only the latest few are worth keeping.
    private static void Keep(List<string> list, string item)
    {
        if (list.Count == KeptCount)
        {
            list.RemoveAt(0);
        }

        list.Add(item);
    }

    private static bool Launch(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
