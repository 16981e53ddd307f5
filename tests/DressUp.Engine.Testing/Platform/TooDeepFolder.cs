namespace DressUp.Engine.Testing.Platform;

/// <summary>
/// A folder nested so deep that a given file below it still fits the system's path length limit while the
/// temporary name <see cref="AtomicFile"/> writes beside that file does not: the existing file reads, a write fails
/// the way a full disk does. Works where the system itself limits path lengths (Linux, macOS).
/// </summary>
public static class TooDeepFolder
{
    private const int Component = 200;

    /// <summary>
    /// Creates the folder below <paramref name="under"/> so that the folder, a separator and <paramref name="rest"/>
    /// (a relative file path such as <c>data/prefs.json</c>) make a path a few characters under the limit.
    /// </summary>
    public static string Create(string under, string rest)
    {
        int limit = OperatingSystem.IsMacOS() ? 1024 : 4096;
        // Room for the end marker of the system call; the temporary name adds more than twice this margin.
        int target = limit - 6;
        string folder = Path.GetFullPath(under);
        int missing = target - folder.Length - 1 - rest.Length;
        if (missing < 2)
        {
            throw new ArgumentException("the path is already too long: " + folder, nameof(under));
        }

        while (missing > 0)
        {
            // Each step adds a separator and a name; the last name takes what is left.
            int name = Math.Min(Component, missing - 1);
            if (name < 1)
            {
                // One character left cannot hold a separator and a name: widen the previous name instead.
                folder += "d";
                break;
            }
            folder = Path.Combine(folder, new string('d', name));
            missing -= name + 1;
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
