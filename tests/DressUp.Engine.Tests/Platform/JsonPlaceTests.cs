using System.Text;
using DressUp.Engine.Platform;

namespace DressUp.Engine.Tests.Platform;

public sealed class JsonPlaceTests
{
    // The offset counts UTF-8 bytes; the column counts the characters of the text as a string (a character beyond the
    // basic plane counts two, as it does in most editors).
    [Theory]
    [InlineData("{}", 0, 1, 1)]
    [InlineData("{}", 1, 1, 2)]
    [InlineData("{\n  1}", 4, 2, 3)]
    [InlineData("\"é\": 1", 4, 1, 4)]
    [InlineData("\"日本\" x", 9, 1, 6)]
    [InlineData("\"😀\" x", 7, 1, 6)]
    [InlineData("a\r\nb", 3, 2, 1)]
    [InlineData("ab", 9, 1, 3)]
    public void APlaceIsTheLineAndTheCharacterColumnOfAByte(string text, long offset, int line, int column)
    {
        Assert.Equal(new JsonPlace(line, column), JsonPlace.At(Encoding.UTF8.GetBytes(text), offset));
    }

    [Fact]
    public void AKnownPlaceGoesBeforeTheReasonAndAnUnknownOneIsLeftOut()
    {
        Assert.Equal("line 2, column 7: not a list", new JsonPlace(2, 7).Before("not a list"));
        Assert.Equal("not a list", default(JsonPlace).Before("not a list"));
    }
}
