using System.Numerics;

namespace DressUp.Engine.ImmediateGui;

public enum GuiCommandKind
{
    Label = 0,
    Box = 1,
    Texture = 2,
    Button = 3,
    FilledRect = 4,
}

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>
/// How a box lays out its text: where the text sits, how far it keeps from the edge, its size and weight. Take a
/// copy of <see cref="Box"/> and change what differs (<c>GuiStyle.Box with { Bold = true }</c>).
/// </summary>
public readonly record struct GuiStyle(TextAnchor Alignment, float Padding, int FontSize, bool Bold)
{
    /// <summary>The default box: text at the top centre, 4 pixels in, the pass's font size (0), regular weight.</summary>
    public static GuiStyle Box { get; } = new(TextAnchor.UpperCenter, 4f, 0, false);
}

/// <summary>One drawing command of the immediate-mode pass. Rects are pixels with the origin at the top-left.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    string? Text,
    Texture2D? Texture,
    Color Color,
    int Depth,
    int FontSize,
    TextAnchor Alignment,
    int Order,
    bool Pressed,
    bool Bold = false,
    float Padding = 0f);

/// <summary>
/// The immediate-mode pass: behaviours call <see cref="Gui"/> from OnGUI; the commands are kept for the frame and
/// drawn over everything else, lower depth on top (the order within one depth is call order).
/// </summary>
public sealed class GuiCommandBuffer
{
    private static readonly object GameReader = new();
    private readonly List<GuiCommand> _commands = new(64);
    private readonly Engine _engine;

    internal GuiCommandBuffer(Engine engine) => _engine = engine;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Depth of the following commands; lower depth draws on top.</summary>
    public int Depth { get; set; }

    public Color Color { get; set; } = Color.White;

    public int FontSize { get; set; } = 18;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Who presses the following buttons: null for the game, which presses nothing while the input is captured; a dialog
    /// that holds the capture names itself. Reset every frame.
    /// </summary>
    public object? InputOwner { get; set; }

    internal void BeginFrame()
    {
        _commands.Clear();
        InputOwner = null;
        Depth = 0;
        Color = Color.White;
        FontSize = 18;
        Alignment = TextAnchor.UpperLeft;
    }

    public void Label(Rect rect, string text) => Add(GuiCommandKind.Label, rect, text, null, false);

    public void Box(Rect rect, string? text = null) => Box(rect, text, GuiStyle.Box);

    /// <summary>A box whose text follows <paramref name="style"/> (a font size of 0 takes <see cref="FontSize"/>).</summary>
    public void Box(Rect rect, string? text, in GuiStyle style) =>
        _commands.Add(new GuiCommand(
            GuiCommandKind.Box, rect, text, null, Color, Depth, style.FontSize > 0 ? style.FontSize : FontSize, style.Alignment, _commands.Count, false, style.Bold, Math.Max(0f, style.Padding)));

    public void FillRect(Rect rect, Color color)
    {
        _commands.Add(new GuiCommand(GuiCommandKind.FilledRect, rect, null, null, color, Depth, FontSize, Alignment, _commands.Count, false));
    }

    public void DrawTexture(Rect rect, Texture2D? texture)
    {
        if (texture is not null)
        {
            Add(GuiCommandKind.Texture, rect, null, texture, false);
        }
    }

    /// <summary>Draws a button; true in the frame the primary pointer is released over it after pressing on it.</summary>
    public bool Button(Rect rect, string text)
    {
        var input = _engine.Input.ReadAs(InputOwner ?? GameReader);
        var p = new Vector2(input.MousePosition.X, _engine.Screen.Height - input.MousePosition.Y);
        bool over = rect.Contains(p);
        bool pressed = over && input.GetMouseButton(0);
        bool clicked = over && input.GetMouseButtonUp(0);
        if (!clicked && input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            var tp = new Vector2(t.Position.X, _engine.Screen.Height - t.Position.Y);
            if (rect.Contains(tp))
            {
                pressed = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
                clicked = t.Phase == TouchPhase.Ended;
            }
        }

        Add(GuiCommandKind.Button, rect, text, null, pressed);
        return clicked;
    }

    private void Add(GuiCommandKind kind, Rect rect, string? text, Texture2D? texture, bool pressed) =>
        _commands.Add(new GuiCommand(kind, rect, text, texture, Color, Depth, FontSize, Alignment, _commands.Count, pressed));
}

/// <summary>The immediate-mode UI of the current engine, for use inside OnGUI.</summary>
public static class Gui
{
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
    private static GuiCommandBuffer Buffer => Engine.CurrentFor("Gui").GuiBuffer;
#pragma warning restore RS0030

    /// <summary>Who presses the following buttons (see <see cref="GuiCommandBuffer.InputOwner"/>).</summary>
    public static object? InputOwner
    {
        get => Buffer.InputOwner;
        set => Buffer.InputOwner = value;
    }

    public static int Depth
    {
        get => Buffer.Depth;
        set => Buffer.Depth = value;
    }

    public static Color Color
    {
        get => Buffer.Color;
        set => Buffer.Color = value;
    }

    public static int FontSize
    {
        get => Buffer.FontSize;
        set => Buffer.FontSize = value;
    }

    public static TextAnchor Alignment
    {
        get => Buffer.Alignment;
        set => Buffer.Alignment = value;
    }

    public static void Label(Rect rect, string text) => Buffer.Label(rect, text);

    public static void Box(Rect rect, string? text = null) => Buffer.Box(rect, text);

    public static void Box(Rect rect, string? text, in GuiStyle style) => Buffer.Box(rect, text, style);

    public static void FillRect(Rect rect, Color color) => Buffer.FillRect(rect, color);

    public static void DrawTexture(Rect rect, Texture2D? texture) => Buffer.DrawTexture(rect, texture);

    public static bool Button(Rect rect, string text) => Buffer.Button(rect, text);
}
