/*
 * Checks where the desktop build keeps saves, cache and pictures, and how company and product
 * names become folder names. Paths come from an explicit root or from a replaceable environment
 * lookup, so the tests control the result without changing real variables. Reading a path property
 * creates its folder, while the planned paths only compute it; tests that resolve into the real
 * home therefore compare planned paths. Tests of Linux rules return early, and so pass, on other
 * systems.
 */
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class DesktopFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so each case gets its own directory
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void RootOverrideHoldsAllThreeFoldersCreatedOnFirstRead()
    {
        var folders = new DesktopFolders("Pastel Paw Games", "Dress Up Dolls", _dir.Combine("root"));
        // Constructing the object must not touch the disk. This has to be asserted before the
        // properties below are read, because reading them makes the folders.
        Assert.False(Directory.Exists(_dir.Combine("root", "data")));

        Assert.Equal(_dir.Combine("root", "data"), folders.PersistentDataPath);
        Assert.Equal(_dir.Combine("root", "cache"), folders.TemporaryCachePath);
        Assert.Equal(_dir.Combine("root", "pictures"), folders.PicturesPath);
        Assert.True(Directory.Exists(_dir.Combine("root", "data")));
        Assert.True(Directory.Exists(_dir.Combine("root", "cache")));
        Assert.True(Directory.Exists(_dir.Combine("root", "pictures")));
    }

    [Fact]
    public void LinuxFoldersFollowTheXdgVariables()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = _dir.Combine("share"),
            ["XDG_CACHE_HOME"] = _dir.Combine("cache"),
            ["XDG_PICTURES_DIR"] = _dir.Combine("pics"),
        };
        // The lambda replaces the process environment; a name missing from the dictionary gives
        // null, which stands for an unset variable.
        var folders = new DesktopFolders("Pastel Paw Games", "Dress Up Dolls", null, n => env.GetValueOrDefault(n));

        Assert.Equal(_dir.Combine("share", "Pastel Paw Games", "Dress Up Dolls"), folders.PersistentDataPath);
        Assert.Equal(_dir.Combine("cache", "Pastel Paw Games", "Dress Up Dolls"), folders.TemporaryCachePath);
        // Pictures get only the product folder, while data and cache are nested under company and
        // then product.
        Assert.Equal(_dir.Combine("pics", "Dress Up Dolls"), folders.PicturesPath);
    }

    [Fact]
    public void LinuxFallsBackToHomeFoldersWhenXdgIsUnsetOrRelative()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The data variable is set but relative, and the cache and pictures variables are unset,
        // so both reasons for falling back are covered at once.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = "relative/share" };
        var folders = new DesktopFolders("Co", "Game", null, n => env.GetValueOrDefault(n));

        // The planned paths, so the test creates nothing in the real home.
        Assert.Equal(Path.Combine(home, ".local", "share", "Co", "Game"), folders.Planned.Data);
        Assert.Equal(Path.Combine(home, ".cache", "Co", "Game"), folders.Planned.Cache);
        Assert.Equal(Path.Combine(home, "Pictures", "Game"), folders.Planned.Pictures);
    }

    /// <summary>
    /// The user-dirs file wins over the environment, which wins over the home default. An entry
    /// that is just the home folder, or a relative one, is skipped in favour of the next source.
    /// HOME in the expected text is a placeholder: with a home of /home/u, the first row expects
    /// /home/u/Bilder/Game.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/srv/env-pics", "HOME/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/media/photos\"\n", null, "/media/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/srv/env-pics", "/srv/env-pics")]
    [InlineData("XDG_PICTURES_DIR=\"relative\"\n", null, "HOME/Pictures")]
    [InlineData(null, "/srv/env-pics", "/srv/env-pics")]
    [InlineData(null, null, "HOME/Pictures")]
    public void LinuxPicturesComeFromUserDirsThenTheEnvironmentThenHome(string? userDirs, string? environment, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = "/cfg" };
        if (environment is not null)
        {
            env["XDG_PICTURES_DIR"] = environment;
        }

        var read = new List<string>();
        var folders = new DesktopFolders("Co", "Game", null, n => env.GetValueOrDefault(n), path =>
        {
            read.Add(path);
            return userDirs;
        });

        Assert.Equal(Path.Combine(expected.Replace("HOME", home, StringComparison.Ordinal), "Game"), folders.Planned.Pictures);
        // The file is looked up under XDG_CONFIG_HOME and read exactly once, even when the reader
        // answers null for a missing file.
        Assert.Equal(["/cfg/user-dirs.dirs"], read);
    }

    /// <summary>
    /// Separators of both kinds turn into underscores, so a name cannot climb out of its parent.
    /// Dots inside a longer name may stay, but a name that is empty or just ".." becomes "_".
    /// </summary>
    [Theory]
    [InlineData("Dress Up Dolls", "Dress Up Dolls")]
    [InlineData("../../etc", ".._.._etc")]
    [InlineData("..", "_")]
    [InlineData("", "_")]
    [InlineData("a/b\\c", "a_b_c")]
    public void SettingNamesBecomeSingleFolderNames(string name, string expected)
    {
        Assert.Equal(expected, DesktopFolders.SafeName(name));
    }

    /// <summary>
    /// The limit is in UTF-8 bytes, so these are long in different ways: 200 accented letters take
    /// 400 bytes, and 30 family emoji of 18 bytes each take 540. The last has spaces and dots from
    /// byte 250 to 260, where a cut could leave a bad ending.
    /// </summary>
    public static TheoryData<string> LongNames() => new()
    {
        new string('a', 300),
        string.Concat(Enumerable.Repeat("é", 200)),
        string.Concat(Enumerable.Repeat("ドレスアップ", 20)),
        string.Concat(Enumerable.Repeat("👩‍👩‍👧", 30)),
        string.Concat(Enumerable.Repeat("e\u0301", 100)),
        new string('a', 254) + "é",
        new string('a', 250) + "     .....b",
    };

    [Theory]
    [MemberData(nameof(LongNames))]
    public void ALongNameIsCutToAFolderNameBetweenCharacters(string name)
    {
        string safe = DesktopFolders.SafeName(name);

        // The lower bound catches a cut that throws away far more than needed.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(safe), 200, DesktopFolders.MaxNameBytes);
        Assert.StartsWith(safe, name, StringComparison.Ordinal);
        // The cut falls between whole characters: a letter keeps its accent, a family emoji stays whole.
        Assert.True(System.Globalization.StringInfo.ParseCombiningCharacters(name).Contains(safe.Length));
        // Windows drops trailing dots and spaces from names, so a folder ending in one would not
        // keep its name there.
        Assert.False(safe.EndsWith(' ') || safe.EndsWith('.'));
    }

    [Fact]
    public void GameFoldersOfLongCompanyAndProductNamesCanBeMade()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = _dir.Combine("share"), ["XDG_CACHE_HOME"] = _dir.Combine("cache") };
        // The company name is 600 bytes and the product name 480, both above the 255 bytes that
        // common Linux file systems allow for one name.
        var folders = new DesktopFolders(string.Concat(Enumerable.Repeat("Пастель ", 40)), string.Concat(Enumerable.Repeat("着せ替え", 40)), null, n => env.GetValueOrDefault(n));

        string data = folders.PersistentDataPath;
        Assert.True(Directory.Exists(data));
        File.WriteAllText(Path.Combine(data, "probe.txt"), "stored");
        Assert.Equal("stored", File.ReadAllText(Path.Combine(data, "probe.txt")));
    }

    [Fact]
    public void ANameOfOnlyDotsAndSpacesAfterTheCutIsNotEmpty()
    {
        // Whatever part of the 300 dots survives the cut consists of trailing dots, so trimming
        // leaves nothing and the fallback name has to apply after the cut too.
        Assert.Equal("_", DesktopFolders.SafeName(new string('.', 300)));
    }
}
