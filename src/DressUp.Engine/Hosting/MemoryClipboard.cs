/*
 * Keeps clipboard text in one volatile field shared by the property and the methods, storing null
 * as empty text.
 */
using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>A clipboard that lives in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private volatile string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
