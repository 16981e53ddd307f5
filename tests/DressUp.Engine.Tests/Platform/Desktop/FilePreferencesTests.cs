/*
 * Checks the preferences store that keeps ints, floats and strings in one JSON file. Values are
 * set in memory and reach the disk on Save or Dispose, and the constructor loads the file, so most
 * tests write with one instance and verify with a new one. Loading also clears up leftover temp
 * files and moves a corrupt file aside. Problems with the file are expected as error lines in the
 * log, not as exceptions, so that the game can go on.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Instances created in one test share this log, so an assertion of no errors covers both
    /// saving and loading again.
    /// </summary>
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsFile => _dir.Combine("prefs.json");

    [Fact]
    public void SavedValuesReadBackWithTheirTypesInANewInstance()
    {
        var prefs = new FilePreferences(_dir.Path, _log);
        prefs.SetInt("muz", 1);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("volume", 0.1f);
        // A whole number is the risky float: written as a plain 3 it could come back as an int, so
        // the file has to preserve the type.
        prefs.SetFloat("whole", 3f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetString("name", "Zoë \"quoted\" \n 日本");
        prefs.SetString("empty", "");
        prefs.Save();

        var again = new FilePreferences(_dir.Path, _log);
        Assert.Equal(1, again.GetInt("muz"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(3f, again.GetFloat("whole"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("Zoë \"quoted\" \n 日本", again.GetString("name"));
        // An empty string is a stored value, so its key has to survive the reload.
        Assert.True(again.HasKey("empty"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ReadingAKeyAsAnotherTypeAnswersTheDefault()
    {
        var prefs = new FilePreferences(_dir.Path, _log);
        prefs.SetFloat("whole", 3f);
        prefs.SetString("text", "5");
        // Types are not converted: the float 3 is not read as an int and the text "5" is not
        // parsed, so the caller's default comes back in both cases.
        Assert.Equal(-1, prefs.GetInt("whole", -1));
        Assert.Equal(7, prefs.GetInt("text", 7));
        Assert.Equal("none", prefs.GetString("whole", "none"));
        Assert.Equal(2f, prefs.GetFloat("missing", 2f));
    }

    [Fact]
    public void DeletesAndDeleteAllReachTheFile()
    {
        var prefs = new FilePreferences(_dir.Path, _log);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        // The key is already on disk, so the deletion itself must count as a change, or the next
        // Save would skip writing and the key would return.
        prefs.DeleteKey("a");
        prefs.Save();
        var afterDelete = new FilePreferences(_dir.Path, _log);
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        afterDelete.DeleteAll();
        afterDelete.Save();
        Assert.False(new FilePreferences(_dir.Path, _log).HasKey("b"));
    }

    [Fact]
    public void DisposeSavesPendingChanges()
    {
        // Save is not called here; leaving the using block is what writes the value.
        using (var prefs = new FilePreferences(_dir.Path, _log))
        {
            prefs.SetString("k", "v");
        }

        Assert.Equal("v", new FilePreferences(_dir.Path, _log).GetString("k"));
    }

    [Fact]
    public void SaveWithoutChangesWritesNothing()
    {
        var prefs = new FilePreferences(_dir.Path, _log);
        // Nothing was set, so Save must not create even an empty file.
        prefs.Save();
        Assert.False(File.Exists(PrefsFile));
    }

    /// <summary>
    /// One bad entry condemns the whole file. The rows cover broken syntax, an empty file, a root
    /// or section that is not an object, values of the wrong type, and text after the end.
    /// 99999999999 is well-formed JSON but exceeds the int maximum of 2147483647, and "fast" is not
    /// one of the words accepted for a float.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"ints\": {\"a\": \"x\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("{\"floats\": {\"a\": true}}")]
    [InlineData("{\"floats\": {\"a\": \"fast\"}}")]
    [InlineData("{\"strings\": {\"a\": 3}}")]
    [InlineData("{\"strings\": {\"a\": null}}")]
    [InlineData("{\"ints\": {}} trailing")]
    public void CorruptFileIsMovedAsideWithOneErrorAndPreferencesStartEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);

        var prefs = new FilePreferences(_dir.Path, _log);

        Assert.False(prefs.HasKey("a"));
        Assert.Single(_log.Errors);
        Assert.Contains("is corrupt", _log.Errors[0]);
        // The file is moved during construction, before any save, so a later save cannot overwrite
        // the evidence.
        Assert.False(File.Exists(PrefsFile));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The game goes on and its next save leaves the bad file where the player's support can find it.
        prefs.SetInt("a", 4);
        prefs.Save();
        Assert.Equal(4, new FilePreferences(_dir.Path, _log).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    // Written by the version before this one, with every kind of value the game keeps.
    private static string LastVersionsFile => Path.Combine(RepositoryPaths.Root(), "tests", "DressUp.Engine.Tests", "Platform", "Desktop", "Fixtures", "prefs-1.0.0.json");

    [Fact]
    public void AFileOfTheLastVersionLoadsWithEveryValue()
    {
        // The test works on a copy, so the fixture in the repository stays unchanged.
        File.Copy(LastVersionsFile, PrefsFile);

        var prefs = new FilePreferences(_dir.Path, _log);

        Assert.Empty(_log.Errors);
        // The default of -1 for "music" tells a stored 0 apart from a missing key.
        Assert.Equal((1, 0, 1, 1, int.MinValue), (prefs.GetInt("muz"), prefs.GetInt("music", -1), prefs.GetInt("sound"), prefs.GetInt("Qv7TnB2wYp9XeR4hZ"), prefs.GetInt("min")));
        Assert.Equal((0.1f, 3f, 1e-7f), (prefs.GetFloat("volume"), prefs.GetFloat("whole"), prefs.GetFloat("tiny")));
        Assert.True(float.IsNaN(prefs.GetFloat("nan")));
        Assert.Equal((float.PositiveInfinity, float.NegativeInfinity), (prefs.GetFloat("inf"), prefs.GetFloat("-inf")));
        Assert.Equal("Zoë \"quoted\" \n 日本 <&> \\", prefs.GetString("name"));
        // The default "absent" would show up if the empty string had been lost.
        Assert.Equal("", prefs.GetString("empty", "absent"));
        Assert.Equal(-1, prefs.GetInt("whole", -1));
    }

    [Fact]
    public void TheFileListsEachSectionSortedWithFloatsInTheirShortestTextAndTextsUnescaped()
    {
        var prefs = new FilePreferences(_dir.Path, _log);
        // Keys are set out of order on purpose: "volume" before "nan" and "muz" before "b", so the
        // sorted output cannot come from insertion order.
        prefs.SetString("name", "Zoë \"q\" <&>");
        prefs.SetFloat("volume", 0.1f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetInt("muz", 1);
        prefs.SetInt("b", -2);
        prefs.Save();

        // The exact text is compared because it is the format on disk. JSON has no literal for
        // NaN, so it is stored as a string, and the empty line before the closing quotes stands
        // for the file's final newline.
        Assert.Equal(
            """
            {
              "ints": {
                "b": -2,
                "muz": 1
              },
              "floats": {
                "nan": "NaN",
                "volume": 0.1
              },
              "strings": {
                "name": "Zoë \"q\" <&>"
              }
            }

            """,
            File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void UnknownTopLevelMembersAreIgnored()
    {
        // An unknown member is skipped whatever its type, while a known section of the wrong type
        // makes the file corrupt.
        File.WriteAllText(PrefsFile, "{\"format\": 2, \"ints\": {\"a\": 1}}");
        Assert.Equal(1, new FilePreferences(_dir.Path, _log).GetInt("a"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void LeftoverTempFilesOfAnInterruptedSaveAreRemoved()
    {
        string stale = _dir.Write("prefs.json.tmp-123-abcdef12", "{\"ints\":{\"a\"");
        // The instance is discarded because the constructor alone does the clean-up.
        _ = new FilePreferences(_dir.Path, _log);
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void FailedSaveIsAnErrorLineAndKeepsTheValuesInMemory()
    {
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(PrefsFile);
        var prefs = new FilePreferences(_dir.Path, _log);
        prefs.SetInt("a", 1);

        // Save must not throw here; the failure is reported through the log.
        prefs.Save();

        Assert.Contains(_log.Errors, e => e.Contains("could not be saved"));
        Assert.Equal(1, prefs.GetInt("a"));
        // The temp file written before the failed rename must be removed again, or each failed
        // save would leave one behind.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.tmp-*"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    public async Task APreferencesFileThatIsNoRegularFileOrTooLargeStartsEmptyAndStaysWhereItIs(string kind)
    {
        // Opening a pipe for reading can block until a writer appears, and 3 GiB is more than a
        // single byte array can hold. The L suffix makes the product a long, since it would
        // overflow an int.
        _ = kind == "fifo" ? SpecialFiles.Fifo(PrefsFile) : SpecialFiles.Sparse(PrefsFile, 3L * 1024 * 1024 * 1024);

        // Loading runs under a time limit, so a constructor that blocks on the pipe fails the test
        // instead of hanging the run.
        var prefs = await SpecialFiles.WithinTimeout(() => new FilePreferences(_dir.Path, _log));

        Assert.False(prefs.HasKey("muz"));
        Assert.Contains("could not be read", Assert.Single(_log.Errors), StringComparison.Ordinal);
        // Unlike a corrupt file, one that could not be read is left in place and no copy is set
        // aside.
        Assert.True(File.Exists(PrefsFile));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
    }
}
