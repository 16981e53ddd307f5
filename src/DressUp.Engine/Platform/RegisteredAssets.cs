namespace DressUp.Engine.Platform;

/// <summary>
/// The templates and data assets a resource store holds in memory, by path, shared by the resource stores.
/// Safe to use from several threads.
/// </summary>
internal sealed class RegisteredAssets
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public void RegisterTemplate(string path, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(template);
        lock (_gate)
        {
            _templates[path] = template;
        }
    }

    public void RegisterAsset(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate)
        {
            _assets[path] = asset;
        }
    }

    public SceneObject? FindTemplate(string? path)
    {
        lock (_gate)
        {
            return path is not null && _templates.TryGetValue(path, out var template) ? template : null;
        }
    }

    /// <summary>True when something is registered at the path; <paramref name="asset"/> is null when it is not a T.</summary>
    public bool TryFindAsset<T>(string? path, out T? asset) where T : class
    {
        lock (_gate)
        {
            if (path is not null && _assets.TryGetValue(path, out object? found))
            {
                asset = found as T;
                return true;
            }
        }
        asset = null;
        return false;
    }

    /// <summary>The T assets directly in the folder (not in its sub-folders), by path (ordinal).</summary>
    public List<T> Collect<T>(string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        var found = new List<KeyValuePair<string, T>>();
        lock (_gate)
        {
            foreach (var pair in _assets)
            {
                if (pair.Value is T asset
                    && pair.Key.Length > prefix.Length
                    && pair.Key.StartsWith(prefix, StringComparison.Ordinal)
                    && pair.Key.IndexOf('/', prefix.Length) < 0)
                {
                    found.Add(new(pair.Key, asset));
                }
            }
        }
        found.Sort((a, b) => StringComparer.Ordinal.Compare(a.Key, b.Key));
        return found.ConvertAll(pair => pair.Value);
    }

    /// <summary>Forgets the template and the asset registered at the path.</summary>
    public void Remove(string path)
    {
        lock (_gate)
        {
            _templates.Remove(path);
            _assets.Remove(path);
        }
    }
}
