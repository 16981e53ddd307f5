using System.Text;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Packaged resources read from the Content folder, plus templates and data assets registered in memory.
/// A path is relative with '/' separators ("AppConfig/com.x"); it names the file itself or the file with one of
/// <see cref="KnownExtensions"/>. Paths that could leave the Content folder are refused with a warning; a
/// missing resource answers null.
/// </summary>
public sealed class FileResources : IResources
{
    /// <summary>Extensions tried, in this order, when the path names no file as written.</summary>
    public static IReadOnlyList<string> KnownExtensions { get; } = [".json", ".txt", ".xml", ".png", ".qoi", ".jpg", ".jpeg", ".wav", ".ogg", ".bytes"];

    private readonly ILog _log;
    private readonly string _root;
    private readonly RegisteredAssets _registered = new();

    public FileResources(string contentFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        _log = log;
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
    }

    /// <summary>The full path of the Content folder.</summary>
    public string ContentFolder => _root;

    public string? LoadText(string path)
    {
        byte[]? bytes = LoadBytes(path);
        return bytes is null ? null : DecodeText(bytes);
    }

    public byte[]? LoadBytes(string path)
    {
        string? file = ResolveFile(path);
        if (file is null)
        {
            return null;
        }

        try
        {
            return BoundedFile.ReadAllBytes(file, FileCap.ForContent(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public SceneObject? LoadTemplate(string path) => _registered.FindTemplate(path);

    public T? LoadAsset<T>(string path) where T : class => _registered.TryFindAsset(path, out T? asset) ? asset : null;

    public IReadOnlyList<T> LoadAllAssets<T>(string folder) where T : class => _registered.Collect<T>(folder);

    public void RegisterTemplate(string path, SceneObject template) => _registered.RegisterTemplate(path, template);

    public void RegisterAsset(string path, object asset) => _registered.RegisterAsset(path, asset);

    public string? ResolveFile(string path)
    {
        if (!IsSafeRelativePath(path, out string reason))
        {
            _log.Warning($"Resource path refused: '{path}' ({reason})");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(_root, path));
        if (!IsInsideRoot(full))
        {
            _log.Warning($"Resource path refused: '{path}' (outside the Content folder)");
            return null;
        }
        if (File.Exists(full))
        {
            return full;
        }

        foreach (string extension in KnownExtensions)
        {
            string candidate = full + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// True for a relative resource path of non-empty '/'-separated names without "." or "..", backslashes,
    /// drive or stream colons, or control characters.
    /// </summary>
    public static bool IsSafeRelativePath(string? path, out string reason)
    {
        if (string.IsNullOrEmpty(path))
        {
            reason = "empty";
            return false;
        }
        if (path.Contains('\\'))
        {
            reason = "backslash";
            return false;
        }
        if (path.StartsWith('/') || Path.IsPathRooted(path) || path.Contains(':'))
        {
            reason = "absolute";
            return false;
        }
        foreach (char c in path)
        {
            if (char.IsControl(c))
            {
                reason = "control character";
                return false;
            }
        }
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                reason = segment == ".." ? "parent folder" : "empty or '.' segment";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>UTF-8 text of a resource, without a byte-order mark.</summary>
    public static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private bool IsInsideRoot(string full)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        return full.Length > _root.Length
            && full.StartsWith(_root, comparison)
            && (full[_root.Length] == Path.DirectorySeparatorChar || full[_root.Length] == Path.AltDirectorySeparatorChar);
    }
}
