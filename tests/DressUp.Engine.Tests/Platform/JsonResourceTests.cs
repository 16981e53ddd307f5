/*
 * Checks JsonResource, which reads JSON from a string, a resource or a file into a record and
 * reports failure as a JsonRead with a problem, a reason and a place instead of throwing. The
 * small record types and source-generated contexts below exist to be read into: Rich covers the
 * kinds of members, and the contexts differ only in options, so a changed result can be put down
 * to the options. Most tests go through ParseShape or ParseRich, which fix the context. The later
 * ones compare the reasons with the serializer's own messages and check that a context covers all
 * of a record's members.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform;

internal sealed class Shape
{
    public int Count { get; set; }
    public string Name { get; set; } = "";
}

/// <summary>
/// The numbers matter to the tests: 1 or "1" in the text, as a value or a map key, must read as
/// Fancy.
/// </summary>
internal enum Kind
{
    Plain = 0,
    Fancy = 1,
}

/// <summary>
/// Has only public fields, which System.Text.Json skips unless the context sets IncludeFields.
/// </summary>
internal struct Spot
{
    public float X;
    public float Y;
}

/// <summary>A record of the kinds the game's records hold: fields, properties, structs, enumerations, lists and maps.</summary>
internal sealed class Rich
{
    /// <summary>
    /// A field rather than a property, so it stays 0 under a context without IncludeFields.
    /// </summary>
    public int Field;

    public Spot At;

    /// <summary>
    /// Starts with a value of its own, so a member that was not read shows up as "default" instead
    /// of "set".
    /// </summary>
    public string Hidden { get; set; } = "default";

    /// <summary>
    /// Nullable so that an absent or null value can be told from Plain, which is 0.
    /// </summary>
    public Kind? Maybe { get; set; }

    public List<float[]> Rows { get; set; } = [];

    public Dictionary<Kind, List<string>> ByKind { get; set; } = [];

    /// <summary>
    /// The text under test does contain "Skipped"; the starting value must survive, which shows
    /// that the attribute is honoured.
    /// </summary>
    [JsonIgnore]
    public string Skipped { get; set; } = "untouched";
}

/// <summary>The options of the game's contexts.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(Shape))]
[JsonSerializable(typeof(Rich))]
internal sealed partial class TestJsonContext : JsonSerializerContext;

/// <summary>A context that refuses members its record lacks, to show that the context's options are the ones applied.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(Shape))]
internal sealed partial class StrictTestJsonContext : JsonSerializerContext;

public sealed class JsonResourceTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static JsonRead<Shape> ParseShape(string? text) => JsonResource.Parse(text, TestJsonContext.Default.Shape);

    private static JsonRead<Rich> ParseRich(string text) => JsonResource.Parse(text, TestJsonContext.Default.Rich);

    /// <summary>
    /// The text null is valid JSON but yields no object, so it shares the Empty problem with a text
    /// of no characters. A list where an object is due, or a word where a number is due, is Invalid
    /// just like text cut short.
    /// </summary>
    [Theory]
    [InlineData("{\"Count\": 3, \"Name\": \"x\"}", JsonReadProblem.None)]
    [InlineData("{}", JsonReadProblem.None)]
    [InlineData("null", JsonReadProblem.Empty)]
    [InlineData("", JsonReadProblem.Empty)]
    [InlineData("{\"Count\": ", JsonReadProblem.Invalid)]
    [InlineData("[1, 2]", JsonReadProblem.Invalid)]
    [InlineData("{\"Count\": \"many\"}", JsonReadProblem.Invalid)]
    public void TextIsReadOrGivesTheProblemAndOneLineOfReason(string text, JsonReadProblem expected)
    {
        var read = ParseShape(text);

        Assert.Equal(expected, read.Problem);
        Assert.Equal(expected == JsonReadProblem.None, read.Succeeded);
        // Problem, Succeeded and Value must agree, so a caller may test any one of them before
        // using the value.
        Assert.Equal(expected == JsonReadProblem.None, read.Value is not null);
        if (expected == JsonReadProblem.None)
        {
            Assert.Equal("", read.Reason);
        }
        else
        {
            Assert.NotEqual("", read.Reason);
            Assert.DoesNotContain('\n', read.Reason);
        }
    }

    [Fact]
    public void TheContextsOptionsApply()
    {
        // The same text passes one context and fails the other, so Parse must take its options
        // from the type information it is handed, not from settings of its own.
        Assert.True(ParseShape("{\"Other\": 1}").Succeeded);
        Assert.Equal(JsonReadProblem.Invalid, JsonResource.Parse("{\"Other\": 1}", StrictTestJsonContext.Default.Shape).Problem);
    }

    [Fact]
    public void AResourceIsReadByPathAndAMissingOneIsMissing()
    {
        var resources = new MemoryResources();
        resources.AddText("Data/shape", "{\"Count\": 7}");

        Assert.Equal(7, JsonResource.Load(resources, "Data/shape", TestJsonContext.Default.Shape).Value!.Count);
        var missing = JsonResource.Load(resources, "Data/none", TestJsonContext.Default.Shape);
        Assert.Equal((JsonReadProblem.Missing, JsonResource.MissingReason), (missing.Problem, missing.Reason));
    }

    [Fact]
    public void AFileIsReadAndAMissingOrUnreadableOneSaysWhy()
    {
        string file = _dir.Write("shape.json", "{\"Name\": \"n\"}");
        Assert.Equal("n", JsonResource.LoadFile(file, TestJsonContext.Default.Shape, FileCap.Settings).Value!.Name);

        var missing = JsonResource.LoadFile(_dir.Combine("none.json"), TestJsonContext.Default.Shape, FileCap.Settings);
        Assert.Equal(JsonReadProblem.Missing, missing.Problem);
        Assert.Contains("none.json", missing.Reason, StringComparison.Ordinal);

        // The path exists but is a folder, so opening it as a file fails. That must be reported as
        // Unreadable, apart from Missing, and without an exception reaching the caller.
        var folder = JsonResource.LoadFile(_dir.Path, TestJsonContext.Default.Shape, FileCap.Settings);
        Assert.Equal(JsonReadProblem.Unreadable, folder.Problem);
        Assert.NotEqual("", folder.Reason);
    }

    // The offending character, or the last one of a value that could not be converted; columns count characters.
    [Theory]
    [InlineData("{\"Count\": x}", 1, 11)]
    [InlineData("{\n  \"Count\": \"many\"\n}", 2, 17)]
    [InlineData("{}\n]", 2, 1)]
    [InlineData("{\"Name\": \"日本é\", \"Count\": x}", 1, 26)]
    [InlineData("{\r\n  \"Name\": \"ü\",\r\n  \"Count\": true\r\n}", 3, 15)]
    [InlineData("[1, 2]", 1, 1)]
    public void RefusedTextCarriesThePlaceWhereTheReaderStopped(string text, int line, int column)
    {
        var read = ParseShape(text);

        Assert.Equal(JsonReadProblem.Invalid, read.Problem);
        // In {"Count": x} the x is the eleventh character. In the text with "日本é" those three
        // characters take eight bytes, so a column counted in bytes would be 31 instead of 26.
        Assert.Equal((line, column), (read.Line, read.Column));
        Assert.Equal("line " + line + ", column " + column + ": " + read.Reason, read.Message);
    }

    /// <summary>
    /// Real lines and columns start at 1, so 0, 0 means that no place is known, and Message is then
    /// the reason alone.
    /// </summary>
    [Fact]
    public void ReadTextAndMissingTextHaveNoPlace()
    {
        Assert.Equal((0, 0), (ParseShape("{}").Line, ParseShape("{}").Column));
        Assert.Equal((0, 0), (ParseShape("null").Line, ParseShape("null").Column));
        Assert.Equal(JsonResource.EmptyReason, ParseShape("null").Message);
    }

    [Fact]
    public void TextOfTheWrongShapeIsRefusedAtThePlaceNamed()
    {
        byte[] text = Encoding.UTF8.GetBytes("{\n  \"Count\": [1]\n}");

        var read = JsonResource.Invalid<Shape>("not a number", JsonPlace.At(text, 13));

        Assert.Equal(new JsonRead<Shape>(null, JsonReadProblem.Invalid, "not a number") { Line = 2, Column = 12 }, read);
        Assert.Equal((0, 0), (JsonResource.Invalid<Shape>("no place", default).Line, JsonResource.Invalid<Shape>("no place", default).Column));
    }

    /// <summary>
    /// Nearly each member gets a value other than its starting one, so a member that is silently
    /// passed over fails the test. The empty inner list checks that it is kept as a row.
    /// </summary>
    private const string RichText = """
        {"Hidden": "set", "Field": 4, "At": {"X": 1.5, "Y": -2}, "Maybe": "Fancy", "Rows": [[1, 2], []],
         "ByKind": {"Plain": ["a"], "Fancy": ["b", "c"]}, "Skipped": "read"}
        """;

    [Fact]
    public void TextIsReadIntoFieldsPropertiesStructsListsAndMaps()
    {
        var read = ParseRich(RichText);

        Assert.True(read.Succeeded, read.Reason);
        var rich = read.Value!;
        Assert.Equal(("set", 4, 1.5f, -2f, Kind.Fancy, "untouched"), (rich.Hidden, rich.Field, rich.At.X, rich.At.Y, rich.Maybe, rich.Skipped));
        Assert.Equal([[1f, 2f], []], rich.Rows);
        Assert.Equal(["a"], rich.ByKind[Kind.Plain]);
        Assert.Equal(["b", "c"], rich.ByKind[Kind.Fancy]);
    }

    // What the game's files rely on beyond strict JSON, each shown by what it reads: the field, the enumeration and
    // the map's keys.
    [Theory]
    [InlineData("/* a */ {\"Field\": 1, // b\n \"Maybe\": \"Fancy\" /* c */} // d", "1 Fancy")]
    [InlineData("{\"Field\": 1, \"Rows\": [[1,],], \"ByKind\": {\"Plain\": [\"a\",],},}", "1 - Plain")]
    [InlineData("{\"field\": 2, \"MAYBE\": \"Plain\"}", "2 Plain")]
    [InlineData("{\"Field\": 1, \"Field\": 3, \"field\": 5}", "5 -")]
    [InlineData("{\"Maybe\": 1}", "0 Fancy")]
    [InlineData("{\"Maybe\": \"fancy\"}", "0 Fancy")]
    [InlineData("{\"Maybe\": \"1\"}", "0 Fancy")]
    [InlineData("{\"Maybe\": null}", "0 -")]
    [InlineData("{\"ByKind\": {\"Plain\": [], \"1\": []}}", "0 - Plain,Fancy")]
    [InlineData("{\"ByKind\": {\"fancy\": []}}", "0 - Fancy")]
    [InlineData("{\"Other\": {\"x\": [1, {}]}, \"Field\": 7}", "7 -")]
    public void TheFilesLeniencies(string text, string expected)
    {
        var read = ParseRich(text);

        Assert.True(read.Succeeded, read.Message);
        var rich = read.Value!;
        // Builds the short form used in the cases: the field, then the enumeration or "-", then
        // the map's keys if there are any. With "Field" given as 1 and 3 and then "field" as 5,
        // names match without regard to case and the last one wins, giving "5 -".
        string keys = rich.ByKind.Count == 0 ? "" : " " + string.Join(",", rich.ByKind.Keys);
        Assert.Equal(expected, rich.Field + " " + (rich.Maybe?.ToString() ?? "-") + keys);
    }

    // Inputs of the kind the JSON test suites list as not JSON: refused with one line and a place, never a value.
    [Theory]
    [InlineData("{\"Field\": 1} x")]
    [InlineData("{} {}")]
    [InlineData("{'Field': 1}")]
    [InlineData("{Field: 1}")]
    [InlineData("{\"Field\": NaN}")]
    [InlineData("{\"Field\": 01}")]
    [InlineData("{\"Field\": 1,,}")]
    [InlineData("{\"Hidden\": \"a\u0001b\"}")]
    [InlineData("[,]")]
    [InlineData("{\"Field\": 1")]
    [InlineData("// only a comment")]
    public void TextThatIsNotJsonIsRefusedWithOneLineAndAPlace(string text)
    {
        var read = ParseRich(text);

        Assert.Equal(JsonReadProblem.Invalid, read.Problem);
        Assert.Null(read.Value);
        // A place is due even where the text just ends, as in the unclosed object, and where there
        // is nothing but a comment.
        Assert.True(read.Line > 0 && read.Column > 0, read.Message);
        Assert.DoesNotContain('\n', read.Message);
    }

    [Theory]
    [InlineData("{\"Field\": \"four\"}", "$.Field")]
    [InlineData("{\"At\": 3}", "$.At")]
    [InlineData("{\"Maybe\": \"Other\"}", "$.Maybe")]
    [InlineData("{\"ByKind\": {\"Nope\": []}}", "$.ByKind.Nope")]
    public void TextTheSerializerRefusesIsRefusedWithItsReasonAndThePlaceGivenOnce(string text, string path)
    {
        // Calls the serializer directly to get its untouched message, so the expected reason comes
        // from the library in use and not from wording copied here.
        var thrown = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize(text, TestJsonContext.Default.Rich));

        var read = ParseRich(text);

        Assert.Equal(JsonReadProblem.Invalid, read.Problem);
        // The reason must be an unchanged beginning of that message, cut after the path. The line
        // and byte numbers go, because JsonRead carries the place itself.
        Assert.StartsWith(read.Reason, thrown.Message, StringComparison.Ordinal);
        Assert.EndsWith(" Path: " + path, read.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain("LineNumber", read.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// A path that names a member is kept, but a bare "$" is only the root and is dropped. The
    /// place is cut whether or not a path comes before it, and of a message with several lines only
    /// the first remains.
    /// </summary>
    [Theory]
    [InlineData("'x' is an invalid start of a value. Path: $.Count | LineNumber: 0 | BytePositionInLine: 10.", "'x' is an invalid start of a value. Path: $.Count")]
    [InlineData("']' is invalid after a single JSON value. Expected end of data. Path: $ | LineNumber: 1 | BytePositionInLine: 0.", "']' is invalid after a single JSON value. Expected end of data.")]
    [InlineData("'}' is invalid after a single JSON value. Expected end of data. LineNumber: 3 | BytePositionInLine: 7.", "'}' is invalid after a single JSON value. Expected end of data.")]
    [InlineData("A reason of our own.\nwith a second line", "A reason of our own.")]
    public void TheReasonLeavesOutTheReadersOwnPlace(string message, string reason)
    {
        Assert.Equal(reason, JsonResource.ReasonOf(new JsonException(message)));
    }

    [Fact]
    public void TheEnginesRecordsAreReadWhole()
    {
        Assert.Empty(DressUp.Engine.Testing.JsonContextCoverage.MembersLeftOut(EngineJsonContext.Default, typeof(DressUp.Engine.Platform.Desktop.PreferencesFile)));
        Assert.Empty(DressUp.Engine.Testing.JsonContextCoverage.MembersLeftOut(TestJsonContext.Default, typeof(Rich)));
        // Shows that the check can fail: this context does not include fields, so the two fields
        // of Rich are reported. The ignored property is not reported, since it is left out on
        // purpose.
        Assert.Equal(["Rich.Field", "Rich.At"], DressUp.Engine.Testing.JsonContextCoverage.MembersLeftOut(FieldlessTestJsonContext.Default, typeof(Rich)));
    }
}

/// <summary>A context without fields, to show what the coverage check finds.</summary>
[JsonSerializable(typeof(Rich))]
internal sealed partial class FieldlessTestJsonContext : JsonSerializerContext;
