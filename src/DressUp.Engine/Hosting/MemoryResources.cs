using DressUp.Engine.Platform;
using System.Text;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Hosting;

/// <summary>
/// Packaged resources registered by the test, with an optional fall-back to a Content folder on disk.
/// A path is found as written or with one of the known extensions, like the desktop resources.
/// </summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly RegisteredAssets _registered = new();
    private readonly object _gate = new();
    private readonly FileResources? _fallback;

    /// <param name="fallbackContentFolder">A Content folder read when the memory holds nothing for a path.</param>
    /// <param name="log">Where path warnings of the fall-back go.</param>
    public MemoryResources(string? fallbackContentFolder = null, ILog? log = null)
    {
        if (fallbackContentFolder is not null)
        {
            _fallback = new FileResources(fallbackContentFolder, log ?? new CapturingLog());
        }
    }

    /// <summary>Registers a text resource (stored as UTF-8).</summary>
    public void AddText(string path, string text) => AddBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Registers a raw resource.</summary>
    public void AddBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            _files[path] = (byte[])bytes.Clone();
        }
    }

    /// <summary>Forgets the text, bytes, template and asset registered at the path.</summary>
    public void Remove(string path)
    {
        lock (_gate)
        {
            _files.Remove(path);
        }
        _registered.Remove(path);
    }

    public string? LoadText(string path)
    {
        byte[]? bytes = FindBytes(path);
        if (bytes is not null)
        {
            return FileResources.DecodeText(bytes);
        }

        return _fallback?.LoadText(path);
    }

    public byte[]? LoadBytes(string path) => FindBytes(path) ?? _fallback?.LoadBytes(path);

    public SceneObject? LoadTemplate(string path) => _registered.FindTemplate(path) ?? _fallback?.LoadTemplate(path!);

    public T? LoadAsset<T>(string path) where T : class =>
        _registered.TryFindAsset(path, out T? asset) ? asset : _fallback?.LoadAsset<T>(path!);

    public IReadOnlyList<T> LoadAllAssets<T>(string folder) where T : class
    {
        var found = _registered.Collect<T>(folder);
        if (_fallback is null)
        {
            return found;
        }
        // Assets held here win over the fall-back's under the same path.
        foreach (var asset in _fallback.LoadAllAssets<T>(folder))
        {
            if (!found.Contains(asset))
            {
                found.Add(asset);
            }
        }
        return found;
    }

    public void RegisterTemplate(string path, SceneObject template) => _registered.RegisterTemplate(path, template);

    public void RegisterAsset(string path, object asset) => _registered.RegisterAsset(path, asset);

    /// <summary>Memory resources have no file; only the fall-back folder can answer, for paths not held in memory.</summary>
    public string? ResolveFile(string path) => FindBytes(path) is null ? _fallback?.ResolveFile(path) : null;

    private byte[]? FindBytes(string? path)
    {
        if (path is null)
        {
            return null;
        }

        lock (_gate)
        {
            if (_files.TryGetValue(path, out byte[]? exact))
            {
                return (byte[])exact.Clone();
            }

            foreach (string extension in FileResources.KnownExtensions)
            {
                if (_files.TryGetValue(path + extension, out byte[]? found))
                {
                    return (byte[])found.Clone();
                }
            }
        }
        return null;
    }
}
