using DressUp.Engine.Platform;
using DressUp.Testing.Platform;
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
}
