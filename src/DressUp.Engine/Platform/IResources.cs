namespace DressUp.Engine.Platform;

/// <summary>
/// Packaged resources addressed by path ("AppConfig/com.example.app"). A missing resource is a
/// normal answer (null), never an exception.
/// </summary>
public interface IResources
{
    /// <summary>The text of the resource, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>The raw bytes of the resource, or null when there is none.</summary>
    byte[]? LoadBytes(string path);

    /// <summary>The object template registered at the path, or null. The template itself is returned, not a copy.</summary>
    SceneObject? LoadTemplate(string path);

    /// <summary>A data asset registered at the path, or null when there is none or it has another type.</summary>
    T? LoadAsset<T>(string path) where T : class;

    /// <summary>
    /// Every data asset of type <typeparamref name="T"/> registered directly in <paramref name="folder"/>
    /// ("CheatPanels" holds "CheatPanels/Main" but not "CheatPanels/Sub/Other"), ordered by path.
    /// </summary>
    IReadOnlyList<T> LoadAllAssets<T>(string folder) where T : class;

    /// <summary>Registers an object template (an inactive tree outside any scene) under a resource path.</summary>
    void RegisterTemplate(string path, SceneObject template);

    /// <summary>Registers a data asset under a resource path.</summary>
    void RegisterAsset(string path, object asset);

    /// <summary>The full file path of a packaged file resource (for the backend's texture and sound loaders), or null.</summary>
    string? ResolveFile(string path);
}
