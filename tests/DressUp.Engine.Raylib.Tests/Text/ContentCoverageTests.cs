/*
 * Walks the JSON files under the content folder and lays out each string that is not pure ASCII,
 * in regular and in bold, to find characters without a glyph. Strings feeds the test with property
 * names as well as values. Failures are collected over the whole tree and asserted at the end, so
 * one run lists all the texts concerned.
 */
using System.Text.Json;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

/// <summary>
/// The font subsets keep only the CJK characters the game's texts use: this fails when a text
/// under Content gains a character the committed fonts cannot draw (re-run tools/fonts/subset.sh).
/// </summary>
public class ContentCoverageTests
{
    [Fact]
    public void EveryTextOfThePackagedContentRendersWithoutMissingGlyphs()
    {
        string content = Path.GetDirectoryName(TextTestFonts.Folder)!;
        var missing = new List<string>();
        int checkedTexts = 0;
        foreach (string file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException)
            {
                continue; // not this test's business; the loaders report broken files
            }

            using (document)
            {
                foreach (string text in Strings(document.RootElement))
                {
                    // An empty string also counts as all ASCII, so it is skipped and does not
                    // raise checkedTexts.
                    if (text.All(char.IsAscii))
                    {
                        continue;
                    }

                    checkedTexts++;
                    foreach (bool bold in new[] { false, true })
                    {
                        var layout = TextTestFonts.Rasterizer.Layout(new TextRequest(text, 20, TextColor.Black, bold));
                        if (layout.MissingGlyphCount > 0)
                        {
                            missing.Add($"{Path.GetRelativePath(content, file)}: \"{text}\"");
                        }
                    }
                }
            }
        }

        // A text that fails in both weights is added twice, hence the Distinct.
        Assert.True(missing.Count == 0, "re-run tools/fonts/subset.sh; no glyphs for:\n" + string.Join("\n", missing.Distinct()));
        // Without this check the test would pass when the folder holds no translated text at all.
        Assert.True(checkedTexts > 0, "no translated text found under " + content);
    }

    /// <summary>
    /// Walks depth first and yields lazily, so the caller must finish enumerating before the
    /// JsonDocument is disposed. Numbers, booleans and nulls yield nothing: {"a": ["b", 1]} gives
    /// a, then b.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                yield return element.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    foreach (string s in Strings(item))
                    {
                        yield return s;
                    }
                }
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    yield return property.Name;
                    foreach (string s in Strings(property.Value))
                    {
                        yield return s;
                    }
                }
                break;
        }
    }
}
