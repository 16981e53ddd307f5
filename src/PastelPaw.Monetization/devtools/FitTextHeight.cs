using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// Keeps a text box as tall as its text, wrapped lines included (estimated from an average glyph width), so that a
/// scroll view around it can reach the last line. Works out the height again only when the text or the width changes.
/// </summary>
public class FitTextHeight : Behaviour
{
    // Average advance of a glyph as a share of the font size, on the generous side so the last line is never cut.
    private const float GlyphWidth = 0.56f;

    public float _extra = 24f;

    [NotCopied] private int _version = -1;
    [NotCopied] private float _width = -1f;

    protected override void LateUpdate()
    {
        var text = SceneObject.GetComponent<InputField>()?.TextComponent ?? SceneObject.GetComponentInChildren<Text>();
        if (text is null || SceneObject.Transform is not RectTransform own || text.SceneObject.Transform is not RectTransform textRect)
        {
            return;
        }

        float width = textRect.Rect.Width;
        if (text.Version == _version && width == _width)
        {
            return;
        }

        _version = text.Version;
        _width = width;
        float lineHeight = text.FontSize * 1.25f * text.LineSpacing;
        int perLine = Math.Max(1, (int)(width / (text.FontSize * GlyphWidth)));
        int rows = 0;
        foreach (string line in text.Value.Split('\n'))
        {
            rows += Math.Max(1, (line.Length + perLine - 1) / perLine);
        }

        float height = (rows * lineHeight) + _extra + (own.Rect.Height - textRect.Rect.Height);
        own.SizeDelta = new Vector2(own.SizeDelta.X, height);
    }
}
