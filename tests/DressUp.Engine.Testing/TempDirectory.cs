namespace DressUp.Engine.Testing;

/// <summary>
/// A fresh folder of its own under the temp folder (made at once), deleted with everything in it at dispose. A test
/// class keeps one in a field and disposes it, or a test makes one with <c>using</c>.
/// </summary>
public sealed class TempDirectory : IDisposable
{
    /// <param name="name">Put in front of the folder's random name, so a folder left by a killed run says whose it was.</param>
    public TempDirectory(string name = "tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dressup-tests", name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>A path below the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Writes a file below the folder, creating its folders.</summary>
    public string Write(string relative, string text)
    {
        ArgumentNullException.ThrowIfNull(relative);
        string full = Combine(relative.Split('/'));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
