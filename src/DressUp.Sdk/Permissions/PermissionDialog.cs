using DressUp.Engine;

namespace DressUp.Sdk.Permissions;

/// <summary>
/// The small system-style dialog of a permission request, drawn in the immediate-mode pass above the game:
/// a dimmed screen, a question and two buttons. Keys answer too: Enter allows, Escape denies.
/// </summary>
public sealed class PermissionDialog : Behaviour
{
    internal string Permission = "";
    internal Action<string, bool>? Answered;
    private bool _done;

    /// <summary>Texts shown; the desktop stand-in speaks English like an untranslated system dialog would.</summary>
    public const string QuestionFormat = "Allow {0} to save pictures to your gallery?";
    public const string AllowText = "Allow";
    public const string DenyText = "Deny";

    /// <summary>The screen behind the dialog is dimmed with this (blended over whatever the game shows).</summary>
    public static readonly Color DimColor = new(0.1f, 0.05f, 0.15f, 0.55f);

    /// <summary>The dialog's box and its question text.</summary>
    public static readonly Color BoxColor = new(1f, 0.98f, 0.95f, 1f);
    public static readonly Color QuestionColor = new(0.25f, 0.18f, 0.35f, 1f);

    /// <summary>The two buttons: light labels on a deep purple, readable far above the 4.5:1 that small text needs.</summary>
    public static readonly Color ButtonColor = Color.FromHex("#4A2C6B");
    public static readonly Color ButtonTextColor = Color.FromHex("#FFFFFF");

    /// <summary>The question, naming the app by its full product name.</summary>
    public string Question => QuestionFormat.Replace("{0}", Services.Application.ProductName, StringComparison.Ordinal);

    /// <summary>The two buttons' rectangles in GUI pixels (top-left origin) for the current screen.</summary>
    public (Rect Box, Rect Allow, Rect Deny) Layout()
    {
        int w = Screen.Width, h = Screen.Height;
        // At least 9 mm tall buttons at the screen's dpi, so a small finger hits them.
        float mm = Math.Max(1f, Screen.Dpi) / 25.4f;
        float buttonH = Math.Max(12 * mm, h * 0.08f);
        float boxW = Math.Min(w * 0.9f, Math.Max(420f, 110 * mm));
        float boxH = buttonH * 3.2f;
        var box = new Rect((w - boxW) / 2, (h - boxH) / 2, boxW, boxH);
        float bw = (boxW - buttonH) / 2;
        var deny = new Rect(box.X + buttonH / 3, box.Y + boxH - buttonH * 1.25f, bw, buttonH);
        var allow = new Rect(box.X + boxW - buttonH / 3 - bw, deny.Y, bw, buttonH);
        return (box, allow, deny);
    }

    /// <summary>Answers as if the player pressed a button.</summary>
    public void Press(bool allow)
    {
        if (_done)
        {
            return;
        }

        _done = true;
        Answered?.Invoke(Permission, allow);
    }

    // A system dialog takes every press and key while it is up: the game beneath sees none of them.
    protected override void OnEnable() => SceneObject.Engine?.Input.Capture(this);

    protected override void OnDisable() => SceneObject.Engine?.Input.Release(this);

    protected override void Update()
    {
        var input = OwnEngine.Input.ReadAs(this);
        if (input.GetKeyDown(Key.Enter))
        {
            Press(true);
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Press(false);
        }
    }

    protected override void OnGUI()
    {
        if (_done)
        {
            return;
        }

        var (box, allow, deny) = Layout();
        Gui.InputOwner = this;
        Gui.Depth = -1000;
        Gui.FillRect(new Rect(0, 0, Screen.Width, Screen.Height), DimColor);
        Gui.FillRect(box, BoxColor);
        Gui.FontSize = (int)Math.Max(16, allow.Height * 0.38f);
        Gui.Color = QuestionColor;
        Gui.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(new Rect(box.X + 12, box.Y + 8, box.Width - 24, box.Height - allow.Height * 1.5f), Question);
        if (DrawButton(deny, DenyText))
        {
            Press(false);
        }

        if (DrawButton(allow, AllowText))
        {
            Press(true);
        }

        Gui.InputOwner = null;
    }

    // The immediate-mode button tints its own grey fill with the colour, which left dark labels on near-black; the
    // dialog paints its buttons itself and keeps the button only for the press, fully transparent.
    private static bool DrawButton(Rect rect, string text)
    {
        Gui.FillRect(rect, ButtonColor);
        Gui.Color = Color.Clear;
        bool pressed = Gui.Button(rect, "");
        Gui.Color = ButtonTextColor;
        Gui.Label(rect, text);
        return pressed;
    }
}
