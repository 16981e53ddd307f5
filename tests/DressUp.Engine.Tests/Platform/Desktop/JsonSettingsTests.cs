/*
 * Checks how JsonSettings reads a JSON file into named text values, with overrides laid over them,
 * and what it does with input it cannot use. Each test writes a settings file to its own temporary
 * folder, constructs the settings, and then looks at both the answers and the captured log. The
 * constructor does not throw for bad input in these cases: a file that is broken as a whole gives
 * one error line and no keys, while a single value that cannot be kept gives a warning and leaves
 * the others readable. The last test reads the packaged file from the repository instead.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class JsonSettingsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ReadsStringsNumbersAndFlagsWithOverridesOnTop()
    {
        string file = _dir.Write("settings.json", "{\"ProductName\":\"Dress Up Dolls\",\"ApiLevel\":33,\"Rate\":0.25,\"Dev\":true,\"Host\":\"a.invalid\"}");
        // "ApiLevel" is in both places and must answer 29, not 33; "Extra" is only in the
        // overrides and must still be found.
        var settings = new JsonSettings(file, _log, new Dictionary<string, string> { ["ApiLevel"] = "29", ["Extra"] = "x" });

        Assert.Equal("Dress Up Dolls", settings.Get("ProductName"));
        Assert.Equal(29, settings.GetInt("ApiLevel"));
        Assert.Equal("0.25", settings.Get("Rate"));
        Assert.True(settings.GetBool("Dev"));
        Assert.Equal("x", settings.Get("Extra"));
        Assert.True(settings.Has("Host"));
        Assert.False(settings.Has("Missing"));
        Assert.Equal("fallback", settings.Get("Missing", "fallback"));
        // "Host" is present but its text is not a number, so GetInt answers the given default, and
        // the check below shows that this logs nothing.
        Assert.Equal(7, settings.GetInt("Host", 7));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The second and third texts are valid JSON, but their root is a list or a string. Only an
    /// object can hold named settings, so they count as broken too.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void BrokenFileIsAnErrorLineAndEverySettingAnswersItsDefault(string content)
    {
        string file = _dir.Write("settings.json", content);
        var settings = new JsonSettings(file, _log);
        Assert.Single(_log.Errors);
        Assert.Equal("d", settings.Get("a", "d"));
        Assert.Empty(settings.Keys);
    }

    [Theory]
    [InlineData("{\"a\": x}", "line 1, column 7: 'x' is an invalid start of a value.")]
    [InlineData("{\n  \"a\": \"x\"\n  \"b\": 1\n}", "line 3, column 3: '\"' is invalid after a value.")]
    public void ABrokenFileSaysWhereItBroke(string content, string reason)
    {
        string file = _dir.Write("settings.json", content);

        _ = new JsonSettings(file, _log);

        Assert.StartsWith("Settings file '" + file + "' is not valid JSON (" + reason, Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    // A file cut short inside a value, an object or a list is broken as a whole: no setting from it is kept, and the
    // warnings of values read before the break are not given either.
    [Theory]
    [InlineData("{\"a\":\"x\",\"o\":{}")]
    [InlineData("{\"a\":\"x\",\"o\":{\"p\":1")]
    [InlineData("{\"a\":\"x\",\"L\":[\"y\"")]
    [InlineData("{\"a\":\"x\",\"L\":[[\"y\"]")]
    [InlineData("{\"a\":\"x\",\"b\":")]
    [InlineData("{\"a\":\"x\",\"b\" 1}")]
    [InlineData("")]
    [InlineData("// only a comment")]
    public void FileCutShortKeepsNothingFromIt(string content)
    {
        string file = _dir.Write("settings.json", content);
        var settings = new JsonSettings(file, _log);
        Assert.Single(_log.Errors);
        Assert.Empty(_log.Warnings);
        Assert.Empty(settings.Keys);
    }

    /// <summary>
    /// Numbers come out as plain decimal text: 1e3 gives "1000", and the 30-digit number keeps each
    /// digit, which a double could not. A list becomes its entries joined by commas. Of two equal
    /// names the later one counts, and text after the closing brace is ignored.
    /// </summary>
    [Theory]
    [InlineData("{/* c */\"a\": /* c */ \"x\", // c\n \"L\": [/* c */ \"y\", 2 /* c */]}", "a", "x")]
    [InlineData("{\"a\":\"x\",\"L\":[\"y\",2]}", "L", "y,2")]
    [InlineData("{\"r\":1e3}", "r", "1000")]
    [InlineData("{\"r\":-0.1}", "r", "-0.1")]
    [InlineData("{\"n\":123456789012345678901234567890}", "n", "123456789012345678901234567890")]
    [InlineData("{\"d\":\"2024-01-02T03:04:05Z\"}", "d", "2024-01-02T03:04:05Z")]
    [InlineData("{\"a\":{},\"a\":\"later\"}", "a", "later")]
    [InlineData("{\"a\":\"x\"} trailing text", "a", "x")]
    public void ValuesReadAsText(string content, string key, string expected)
    {
        string file = _dir.Write("settings.json", content);
        var settings = new JsonSettings(file, _log);
        // Warnings are not checked here, because a skipped value such as the first "a":{} writes
        // one.
        Assert.Empty(_log.Errors);
        Assert.Equal(expected, settings.Get(key));
    }

    [Fact]
    public void ALaterSkippedValueReplacesAnEarlierOneOfTheSameName()
    {
        // The second "a" is an object and cannot be kept, yet it still removes "first". Only "c"
        // remains, so a reader never sees a value that the file itself has replaced.
        string file = _dir.Write("settings.json", "{\"a\":\"first\",\"a\":{\"b\":1},\"c\":\"y\"}");
        var settings = new JsonSettings(file, _log);
        Assert.Single(_log.Warnings);
        Assert.Contains("'a'", _log.Warnings[0], StringComparison.Ordinal);
        Assert.Contains("Object", _log.Warnings[0], StringComparison.Ordinal);
        Assert.Equal(["c"], settings.Keys);
    }

    [Fact]
    public void MissingFileIsAnErrorLine()
    {
        var settings = new JsonSettings(_dir.Combine("none.json"), _log);
        Assert.Single(_log.Errors);
        Assert.False(settings.Has("ProductName"));
    }

    [Fact]
    public void NestedValuesAreSkippedWithAWarning()
    {
        // Three values are refused, each with its own warning: a list holding an object, an empty
        // object and a null. "Ok" shows that reading goes on after them.
        string file = _dir.Write("settings.json", "{\"List\":[{\"a\":1}],\"Obj\":{},\"Null\":null,\"Ok\":\"y\"}");
        var settings = new JsonSettings(file, _log);
        Assert.Equal(3, _log.Warnings.Count);
        Assert.Equal(["Ok"], settings.Keys);
    }

    /// <summary>
    /// Entries are trimmed, blank ones dropped and numbers turned into text. An empty list is still
    /// a setting and reads as an empty array, whereas a missing name gives null.
    /// </summary>
    [Theory]
    [InlineData("[\"a\", \" b \", \"\", 7]", new[] { "a", "b", "7" })]
    [InlineData("[]", new string[0])]
    public void ListsOfStringsReadAsLists(string json, string[] expected)
    {
        string file = _dir.Write("settings.json", "{\"L\":" + json + "}");
        ISettings settings = new JsonSettings(file, _log);
        Assert.Empty(_log.Warnings);
        Assert.Equal(expected, settings.GetList("L"));
        Assert.Null(settings.GetList("Missing"));
    }

    /// <summary>
    /// Lists are kept as comma-separated text, so "a,b" would come back as two entries. One entry
    /// that cannot be kept drops the whole list rather than shortening it.
    /// </summary>
    [Theory]
    [InlineData("[\"a,b\"]")]
    [InlineData("[true]")]
    [InlineData("[[\"a\"]]")]
    public void ListsWithEntriesThatCannotBeKeptAreSkippedWithAWarning(string json)
    {
        string file = _dir.Write("settings.json", "{\"L\":" + json + "}");
        ISettings settings = new JsonSettings(file, _log);
        Assert.Single(_log.Warnings);
        Assert.Null(settings.GetList("L"));
    }

    [Fact]
    public void AnOverrideGivesAListAsCommaSeparatedText()
    {
        // The text is split the same way as a list from a file: "x, y,,z" loses the space and the
        // empty entry. A null file path leaves the overrides as the source.
        ISettings settings = new JsonSettings(null, _log, new Dictionary<string, string> { ["L"] = "x, y,,z" });
        Assert.Equal(["x", "y", "z"], settings.GetList("L"));
    }

    [Fact]
    public void PackagedSettingsFileHoldsThePlatformKeys()
    {
        // Reads the file in the source tree, so editing one of the values below means changing
        // this test with it.
        string content = Path.Combine(RepositoryPaths.Root(), "src", "DressUp", "Content");
        var settings = JsonSettings.FromContentFolder(content, _log);
        Assert.Empty(_log.Errors);
        Assert.Equal("Dress Up Dolls", settings.Get("ProductName"));
        Assert.Equal("Pastel Paw Games", settings.Get("CompanyName"));
        Assert.Equal("com.pastelpaw.dressupdolls", settings.Get("PackageId"));
        Assert.Equal("play.google.com", settings.Get("StoreWebHost"));
        Assert.Equal("", settings.Get("ContentServer", "absent"));
        Assert.Equal(33, settings.GetInt("ApiLevel"));
    }
}
