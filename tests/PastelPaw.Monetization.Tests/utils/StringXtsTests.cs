/*
 * Checks the text helpers that wrap a string in a colour tag and log it only inside the editor,
 * and the helper that swaps a colour's alpha.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class StringXtsTests
{
    /// <summary>
    /// A channel of 0.5 comes out as 80 (128), not 7F (127), and the alpha of 0.1 leaves no trace
    /// in the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "<color=#FF0000>Hi</color>")]
    [InlineData(0f, 0.5f, 1f, "<color=#0080FF>Hi</color>")]
    public void ColorWrapsTheTextWithSixUpperCaseHexDigits(float r, float g, float b, string expected)
    {
        Assert.Equal(expected, "Hi".Color(new Color(r, g, b, 0.1f)));
    }

    [Fact]
    public void EditorLogIsSilentOutsideTheEditorAndWritesInsideIt()
    {
        using var host = new HeadlessHost();

        "trace".LogEditor();
        "red trace".LogEditor(Color.Red);
        Assert.Empty(host.Log.Lines);

        // The same call now writes, so the flag is read at each call.
        host.Application.IsEditor = true;
        "red trace".LogEditor(Color.Red);
        Assert.Equal(["<color=#FF0000>red trace</color>"], host.Log.Infos);
    }

    [Fact]
    public void WithAlphaReplacesOnlyTheAlpha()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.5f));
    }
}
