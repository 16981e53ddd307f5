using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;
using Newtonsoft.Json;

namespace DressUp.Engine.Tests.Platform;

public sealed class JsonResourceTests : IDisposable
{
    private sealed class Shape
    {
        public int Count { get; set; }
        public string Name { get; set; } = "";
    }

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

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
        var read = JsonResource.Parse<Shape>(text);

        Assert.Equal(expected, read.Problem);
        Assert.Equal(expected == JsonReadProblem.None, read.Succeeded);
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
    public void TheCallersSettingsApply()
    {
        var strict = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };

        Assert.True(JsonResource.Parse<Shape>("{\"Other\": 1}").Succeeded);
        Assert.Equal(JsonReadProblem.Invalid, JsonResource.Parse<Shape>("{\"Other\": 1}", strict).Problem);
    }

    [Fact]
    public void AResourceIsReadByPathAndAMissingOneIsMissing()
    {
        var resources = new MemoryResources();
        resources.AddText("Data/shape", "{\"Count\": 7}");

        Assert.Equal(7, JsonResource.Load<Shape>(resources, "Data/shape").Value!.Count);
        var missing = JsonResource.Load<Shape>(resources, "Data/none");
        Assert.Equal((JsonReadProblem.Missing, JsonResource.MissingReason), (missing.Problem, missing.Reason));
    }

    [Fact]
    public void AFileIsReadAndAMissingOrUnreadableOneSaysWhy()
    {
        string file = _dir.Write("shape.json", "{\"Name\": \"n\"}");
        Assert.Equal("n", JsonResource.LoadFile<Shape>(file).Value!.Name);

        var missing = JsonResource.LoadFile<Shape>(_dir.Combine("none.json"));
        Assert.Equal(JsonReadProblem.Missing, missing.Problem);
        Assert.Contains("none.json", missing.Reason, StringComparison.Ordinal);

        var folder = JsonResource.LoadFile<Shape>(_dir.Path);
        Assert.Equal(JsonReadProblem.Unreadable, folder.Problem);
        Assert.NotEqual("", folder.Reason);
    }

    [Theory]
    [InlineData("{\"Count\": x}", 1, 11)]
    [InlineData("{\n  \"Count\": \"many\"\n}", 2, 17)]
    [InlineData("{}\n]", 2, 1)]
    public void RefusedTextCarriesThePlaceWhereTheReaderStopped(string text, int line, int column)
    {
        var read = JsonResource.Parse<Shape>(text);

        Assert.Equal(JsonReadProblem.Invalid, read.Problem);
        Assert.Equal((line, column), (read.Line, read.Column));
    }

    [Fact]
    public void ReadTextAndMissingTextHaveNoPlace()
    {
        Assert.Equal((0, 0), (JsonResource.Parse<Shape>("{}").Line, JsonResource.Parse<Shape>("{}").Column));
        Assert.Equal((0, 0), (JsonResource.Parse<Shape>("null").Line, JsonResource.Parse<Shape>("null").Column));
    }

    [Fact]
    public void TextOfTheWrongShapeIsRefusedAtTheTokenNamed()
    {
        var token = Newtonsoft.Json.Linq.JToken.Parse("{\n  \"Count\": [1]\n}")["Count"];

        var read = JsonResource.Invalid<Shape>("not a number", token);

        Assert.Equal(new JsonRead<Shape>(null, JsonReadProblem.Invalid, "not a number") { Line = 2, Column = 12 }, read);
        Assert.Equal((0, 0), (JsonResource.Invalid<Shape>("no place", null).Line, JsonResource.Invalid<Shape>("no place", null).Column));
    }

    private enum Kind
    {
        Plain = 0,
        Fancy = 1,
    }

    private struct Spot
    {
#pragma warning disable CS0649 // set by the JSON reader
        public float X;
        public float Y;
#pragma warning restore CS0649
    }

    private sealed class Rich
    {
        private Rich()
        {
        }

        [JsonProperty]
        public string Hidden { get; private set; } = "default";

#pragma warning disable CS0649 // set by the JSON reader
        public int Field;
#pragma warning restore CS0649

        public Spot At { get; set; }

        public Kind? Maybe { get; set; }

        public List<float[]> Rows { get; set; } = [];

        public Dictionary<Kind, List<string>> ByKind { get; set; } = [];

        public List<string> Filled { get; } = ["kept"];

        [JsonIgnore]
        public string Skipped { get; set; } = "untouched";
    }

    private const string RichText = """
        {"Hidden": "set", "Field": 4, "At": {"X": 1.5, "Y": -2}, "Maybe": "Fancy", "Rows": [[1, 2], []],
         "ByKind": {"Plain": ["a"], "Fancy": ["b", "c"]}, "Filled": ["more"], "Skipped": "read"}
        """;

    [Fact]
    public void TextIsReadExactlyAsNewtonsoftReadsItWithNothingCompiled()
    {
        var read = JsonResource.Parse<Rich>(RichText);
        var expected = JsonConvert.DeserializeObject<Rich>(RichText);

        Assert.True(read.Succeeded, read.Reason);
        Assert.Equal(JsonConvert.SerializeObject(expected), JsonConvert.SerializeObject(read.Value));
        Assert.Equal(("set", 4, 1.5f, Kind.Fancy, "untouched"), (read.Value!.Hidden, read.Value.Field, read.Value.At.X, read.Value.Maybe, read.Value.Skipped));
        Assert.Equal(["kept", "more"], read.Value.Filled);

        var contract = Assert.IsType<Newtonsoft.Json.Serialization.JsonObjectContract>(ReflectionContractResolver.Instance.ResolveContract(typeof(Rich)));
        Assert.All(contract.Properties, p => Assert.IsType<Newtonsoft.Json.Serialization.ReflectionValueProvider>(p.ValueProvider));
    }

    [Theory]
    [InlineData("{\"Field\": \"four\"}")]
    [InlineData("{\"At\": 3}")]
    [InlineData("{\"Maybe\": \"Other\"}")]
    [InlineData("{\"ByKind\": {\"Nope\": []}}")]
    public void TextNewtonsoftRefusesIsRefusedWithItsReason(string text)
    {
        var thrown = Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<Rich>(text));

        var read = JsonResource.Parse<Rich>(text);

        Assert.Equal(JsonReadProblem.Invalid, read.Problem);
        Assert.Equal(thrown.Message.Split('\n')[0].TrimEnd('\r'), read.Reason);
    }

    private sealed class Kept
    {
        public KeyValuePair<string, int> Pair { get; set; }

        public System.Text.RegularExpressions.Regex? Pattern { get; set; }
    }

    [Fact]
    public void TheXmlAndDataConvertersAreSetAsideAndTheOtherBuiltInsStillRead()
    {
        Assert.Equal(ReflectionContractResolver.FormatConverterNames.Length, ReflectionContractResolver.SetAsideConverters);
        var builtIn = (JsonConverter[])typeof(Newtonsoft.Json.Serialization.DefaultContractResolver)
            .GetField("BuiltInConverters", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        Assert.DoesNotContain(builtIn, c => ReflectionContractResolver.FormatConverterNames.Contains(c.GetType().Name));

        // KeyValuePair and Regex are read by built-in converters that stay.
        var read = JsonResource.Parse<Kept>("""{"Pair": {"Key": "k", "Value": 3}, "Pattern": {"Pattern": "a+b", "Options": 1}}""");
        Assert.True(read.Succeeded, read.Reason);
        Assert.Equal(new KeyValuePair<string, int>("k", 3), read.Value!.Pair);
        Assert.Equal("a+b", read.Value.Pattern!.ToString());
        Assert.Equal(System.Text.RegularExpressions.RegexOptions.IgnoreCase, read.Value.Pattern.Options);
    }

    private sealed class Node
    {
        public string Name { get; set; } = "";

        public Node? Next { get; set; }

        public Dictionary<Kind, List<Node>> Children { get; set; } = [];
    }

    [Fact]
    public async Task PreparingOnSeveralThreadsBesideTheReadsEndsOnTypesThatHoldThemselvesAndChangesNoResult()
    {
        const string nodes = """{"Name": "a", "Next": {"Name": "b"}, "Children": {"Fancy": [{"Name": "c", "Children": {}}]}}""";

        var preparing = Enumerable.Range(0, 4).Select(_ => Task.Run(() => JsonResource.Prepare(typeof(Node), typeof(Rich)))).ToArray();
        var rich = JsonResource.Parse<Rich>(RichText);
        var node = JsonResource.Parse<Node>(nodes);

        await Task.WhenAll(preparing).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(JsonConvert.SerializeObject(JsonConvert.DeserializeObject<Rich>(RichText)), JsonConvert.SerializeObject(rich.Value));
        Assert.Equal(JsonConvert.SerializeObject(JsonConvert.DeserializeObject<Node>(nodes)), JsonConvert.SerializeObject(node.Value));
        Assert.Equal("c", node.Value!.Children[Kind.Fancy][0].Name);
    }
}
