using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>
/// The product folders under one temporary root per instance (or a given root), created on first use.
/// Disposing deletes a root this instance made itself.
/// </summary>
public sealed class FixedFolders : IAppFolders, IDisposable
{
    private readonly bool _ownsRoot;

    public FixedFolders(string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "dressup-tests", Guid.NewGuid().ToString("N"));
    }

    /// <summary>The folder holding the three product folders.</summary>
    public string Root { get; }

    public string PersistentDataPath => Ensure("data");
    public string TemporaryCachePath => Ensure("cache");
    public string PicturesPath => Ensure("pictures");

    public void Dispose()
    {
        if (!_ownsRoot)
        {
            return;
        }

        try
        {
            if (Directory.Exists(Root))
            {
                Directory.Delete(Root, recursive: true);
            }
        }
        catch (IOException)
        {
            // A file still open by a test leaves the temp folder behind; not worth failing for.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private string Ensure(string name)
    {
        string path = Path.Combine(Root, name);
        Directory.CreateDirectory(path);
        return path;
    }
}
