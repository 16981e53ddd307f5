using System.Globalization;
using System.Text;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// The product's folders by desktop convention. Linux: data under $XDG_DATA_HOME (or ~/.local/share)/company/product,
/// cache under $XDG_CACHE_HOME (or ~/.cache)/company/product, pictures under the desktop's pictures folder/product (as
/// the user set it in user-dirs.dirs, else $XDG_PICTURES_DIR, else ~/Pictures).
/// Windows: %LOCALAPPDATA%\company\product, %TEMP%\company\product, My Pictures\product. macOS:
/// ~/Library/Application Support/company/product, ~/Library/Caches/company/product, ~/Pictures/product.
/// With a root override (tests, --data-dir) the three are root/data, root/cache and root/pictures, so a run
/// touches nothing else. Each folder is created when it is read.
/// </summary>
public sealed class DesktopFolders : IAppFolders
{
    private readonly string _data;
    private readonly string _cache;
    private readonly string _pictures;

    public DesktopFolders(string company, string product, string? rootOverride = null)
        : this(company, product, rootOverride, Environment.GetEnvironmentVariable, ReadIfThere)
    {
    }

    // readFile reads a configuration file (user-dirs.dirs), null when absent; without it none is read.
    internal DesktopFolders(string company, string product, string? rootOverride, Func<string, string?> getEnvironment, Func<string, string?>? readFile = null)
    {
        Company = SafeName(company);
        Product = SafeName(product);
        if (!string.IsNullOrWhiteSpace(rootOverride))
        {
            string root = Path.GetFullPath(rootOverride);
            _data = Path.Combine(root, "data");
            _cache = Path.Combine(root, "cache");
            _pictures = Path.Combine(root, "pictures");
            return;
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            _data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Company, Product);
            _cache = Path.Combine(Path.GetTempPath(), Company, Product);
            _pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), Product);
        }
        else if (OperatingSystem.IsMacOS())
        {
            _data = Path.Combine(home, "Library", "Application Support", Company, Product);
            _cache = Path.Combine(home, "Library", "Caches", Company, Product);
            _pictures = Path.Combine(home, "Pictures", Product);
        }
        else
        {
            _data = Path.Combine(XdgFolder(getEnvironment, "XDG_DATA_HOME", Path.Combine(home, ".local", "share")), Company, Product);
            _cache = Path.Combine(XdgFolder(getEnvironment, "XDG_CACHE_HOME", Path.Combine(home, ".cache")), Company, Product);
            string pictures = UserDirsPictures(getEnvironment, readFile, home) ?? XdgFolder(getEnvironment, "XDG_PICTURES_DIR", Path.Combine(home, "Pictures"));
            _pictures = Path.Combine(pictures, Product);
        }
    }

    /// <summary>The company folder name (unsafe characters replaced).</summary>
    public string Company { get; }

    /// <summary>The product folder name (unsafe characters replaced).</summary>
    public string Product { get; }

    /// <summary>The three paths without creating anything (tests, diagnostics).</summary>
    internal (string Data, string Cache, string Pictures) Planned => (_data, _cache, _pictures);

    public string PersistentDataPath => Ensure(_data);
    public string TemporaryCachePath => Ensure(_cache);
    public string PicturesPath => Ensure(_pictures);

    /// <summary>The longest folder name, in UTF-8 bytes, that the usual file systems take.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>
    /// A single folder name from a setting: path separators, invalid characters and "." or ".." cannot turn
    /// a product name into a path elsewhere, and a name longer than <see cref="MaxNameBytes"/> UTF-8 bytes is cut
    /// between two characters (never inside one, nor between a letter and its accents).
    /// </summary>
    public static string SafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "_";
        }

        char[] invalid = Path.GetInvalidFileNameChars();
        char[] chars = name.Trim().ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] == '/' || chars[i] == '\\' || char.IsControl(chars[i]))
            {
                chars[i] = '_';
            }
        }
        string safe = CutToBytes(new string(chars), MaxNameBytes);
        return safe is "." or ".." or "" ? "_" : safe;
    }

    private static string CutToBytes(string name, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(name) <= maxBytes)
        {
            return name;
        }

        int bytes = 0;
        int end = 0;
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            int size = Encoding.UTF8.GetByteCount(elements.GetTextElement());
            if (bytes + size > maxBytes)
            {
                break;
            }

            bytes += size;
            end = elements.ElementIndex + elements.GetTextElement().Length;
        }

        // A cut name must not end in a space or a dot, which some systems drop or refuse.
        return name[..end].TrimEnd(' ', '.');
    }

    private static string XdgFolder(Func<string, string?> getEnvironment, string variable, string fallback)
    {
        string? value = getEnvironment(variable);
        // The base-directory rules say a relative value is invalid and must be ignored.
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;
    }

    /// <summary>
    /// XDG_PICTURES_DIR from $XDG_CONFIG_HOME (or ~/.config)/user-dirs.dirs, the file the desktop's folder settings
    /// write (a localised "Bilder", a folder the user moved): a value "$HOME/..." or an absolute path; the home folder
    /// itself means the user turned the folder off, and is no answer.
    /// </summary>
    private static string? UserDirsPictures(Func<string, string?> getEnvironment, Func<string, string?>? readFile, string home)
    {
        if (readFile is null)
        {
            return null;
        }

        string config = XdgFolder(getEnvironment, "XDG_CONFIG_HOME", Path.Combine(home, ".config"));
        string? text = readFile(Path.Combine(config, "user-dirs.dirs"));
        if (text is null)
        {
            return null;
        }

        string? found = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }

            found = value;
        }
        if (found is null || !Path.IsPathRooted(found))
        {
            return null;
        }

        found = found.TrimEnd('/');
        return found.Length == 0 || found == home.TrimEnd('/') ? null : found;
    }

    private static string? ReadIfThere(string path)
    {
        try
        {
            return File.Exists(path) ? BoundedFile.ReadAllText(path, FileCap.Settings) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Ensure(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller's write will fail and report with the file's own name; the path itself is still the answer.
        }
        return path;
    }
}
