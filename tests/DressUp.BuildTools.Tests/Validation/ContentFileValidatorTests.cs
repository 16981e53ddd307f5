/*
 * Checks that ContentFileValidator accepts the JSON packaged in the repository and refuses broken
 * text with a reason that leads with its line and column. Check takes the text itself and returns
 * null or the problem, while Validate reads a path and gives a verdict whose wording names the
 * path, the outcome and the kind. KindOf chooses the kind from the file name, and the
 * packaged-file test passes its answer on to Validate. xUnit builds a new instance for each case,
 * so tests that need a path get their own temporary tree.
 */
using System.Text;
using DressUp.BuildTools.Validation;

namespace DressUp.BuildTools.Tests.Validation;

public sealed class ContentFileValidatorTests : IDisposable
{
    private readonly TempTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Gives repository-relative paths with forward slashes, so a case has the same name on each
    /// machine and system. GetFiles throws when a folder is missing, so a moved folder fails the
    /// theory instead of quietly dropping its cases.
    /// </summary>
    public static TheoryData<string> PackagedFiles()
    {
        var data = new TheoryData<string>();
        string repo = TempTree.RepositoryRoot();
        foreach (string dir in new[] { "src/DressUp/Content/AppConfig", "src/DressUp/Content/RemotePriority", "src/DressUp/Stores" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(repo, dir), "*.json", SearchOption.AllDirectories))
            {
                data.Add(Path.GetRelativePath(repo, file).Replace('\\', '/'));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PackagedFiles))]
    public void EveryPackagedConfigurationAndPriorityFileIsValid(string file)
    {
        string path = Path.Combine(TempTree.RepositoryRoot(), file);

        var verdict = ContentFileValidator.Validate(path, ContentFileValidator.KindOf(path));

        Assert.True(verdict.IsValid, verdict.ToString());
        Assert.Equal(path + ": valid (" + ContentFileValidator.Describe(verdict.Kind) + ")", verdict.ToString());
    }

    [Theory]
    [InlineData("remotePriority_gp.json", ContentFileKind.PriorityFile)]
    [InlineData("RemotePriority.json", ContentFileKind.PriorityFile)]
    [InlineData("ads_priority.json", ContentFileKind.PriorityFile)]
    [InlineData("com.pastelpaw.dressupdolls.json", ContentFileKind.AppConfiguration)]
    [InlineData("kittygarden.json", ContentFileKind.AppConfiguration)]
    public void TheKindFollowsTheFileName(string name, ContentFileKind kind)
    {
        // The directory is made up, so the answer can come only from the name. The priority names
        // differ in case and in where the word stands; a name without it counts as an app
        // configuration.
        Assert.Equal(kind, ContentFileValidator.KindOf("/any/where/" + name));
    }

    [Theory]
    [InlineData("{\n  \"ads_priority\": [\"admob\", kidoz]\n}", 2, 29, "'k' is an invalid start of a value.")]
    [InlineData("{\n  \"ads_priority\": [\"admob\",\n", 3, 1, "Expected start of a property name or value, but instead reached end of data.")]
    [InlineData("{\n  \"ads_priority\": [\"admob\", 3]\n}", 2, 29, "\"ads_priority\" holds the value 3; every key must be a string")]
    [InlineData("{\n  \"ads_priority\": \"admob\"\n}", 2, 25, "\"ads_priority\" is the string \"admob\", not a list")]
    [InlineData("{\n  \"ads-priority\": [\"admob\"]\n}", 1, 1, "the object has no \"ads_priority\" list")]
    [InlineData("[\"admob\"]", 1, 1, "the text is a list, not an object with \"ads_priority\"")]
    [InlineData("null", 1, 4, "the text is null, not an object with \"ads_priority\"")]
    [InlineData("  \n ", 0, 0, "the text is empty")]
    [InlineData("{\"ads_priority\": []}\n}", 2, 1, "'}' is invalid after a single JSON value. Expected end of data.")]
    public void ABrokenPriorityFileIsRefusedWithTheReasonAndThePlace(string text, int line, int column, string reason)
    {
        string? problem = ContentFileValidator.Check(text, ContentFileKind.PriorityFile);

        // Only the start is compared, so whatever follows the reason may vary; a null problem,
        // meaning the text was accepted, fails here too.
        Assert.StartsWith(Place(line, column) + reason, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The place is where the reader stood when it gave up: "high" ends at column 18, and the
    /// unknown store name is noticed at the colon after it, column 20. The text null parses without
    /// an error, so there is no place to report.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"AppId\": \"X\",\n  \"Rating\": \"high\"\n}", 3, 18, "The JSON value could not be converted to System.Single. Path: $.Rating")]
    [InlineData("{\n  \"MobileStoreConfigs\": {\n    \"STORE_NOWHERE\": {}\n  }\n}", 3, 20, "The JSON value could not be converted to PastelPaw.Monetization.Shell.StoreId. Path: $.MobileStoreConfigs.STORE_NOWHERE")]
    [InlineData("{\n  \"AppId\": \"X\"\n  \"Links\": {}\n}", 3, 3, "'\"' is invalid after a value. Expected either ',', '}', or ']'.")]
    [InlineData("[1, 2]", 1, 1, "The JSON value could not be converted to PastelPaw.Monetization.Shell.AppConfig.")]
    [InlineData("null", 0, 0, "it holds no configuration")]
    public void ABrokenAppConfigurationIsRefusedWithTheReasonAndThePlace(string text, int line, int column, string reason)
    {
        string? problem = ContentFileValidator.Check(text, ContentFileKind.AppConfiguration);

        Assert.StartsWith(Place(line, column) + reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReadersOwnPlaceIsGivenOnceAsNumbers()
    {
        // Whole-string equality shows that the reader's own zero-based position is not repeated
        // after the path. The x follows ten characters, hence column 11.
        Assert.Equal(
            "line 1, column 11: 'x' is an invalid start of a value. Path: $.AppId",
            ContentFileValidator.Check("{\"AppId\": x}", ContentFileKind.AppConfiguration));
    }

    private static string Place(int line, int column) => line == 0 ? "" : "line " + line + ", column " + column + ": ";

    [Fact]
    public void AKeyTheGameIgnoresDoesNotMakeAConfigurationInvalid()
    {
        Assert.Null(ContentFileValidator.Check("{\"AppId\": \"X\", \"SomethingNew\": [1, 2]}", ContentFileKind.AppConfiguration));
    }

    [Fact]
    public void AByteOrderMarkIsReadAsTheGameReadsIt()
    {
        string path = _tree.Full("remotePriority_gp.json");
        // The mark's three bytes are written by hand, because File.WriteAllText without an
        // encoding would leave them out.
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"ads_priority\": [\"admob\"]}")]);

        Assert.True(ContentFileValidator.Validate(path, ContentFileKind.PriorityFile).IsValid);
    }

    [Fact]
    public void AFileThatCannotBeReadIsInvalidWithTheReason()
    {
        string path = _tree.Full("missing.json");

        var verdict = ContentFileValidator.Validate(path, ContentFileKind.AppConfiguration);

        Assert.False(verdict.IsValid);
        // The failure comes back as a verdict, not an exception. The system's own wording follows
        // the prefix, so it is left out of the comparison.
        Assert.StartsWith(path + ": invalid (app configuration): cannot be read: ", verdict.ToString(), StringComparison.Ordinal);
    }
}
