using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// A full-screen background drawn behind the UI in the immediate-mode pass: the authored picture, cut into a grid
/// of textures, is scaled to cover the screen (centred, overflowing on one axis). The layout is worked out once.
/// </summary>
public class TiledAutoscaledBg : CheckedComponent
{
    public float baseBgWidth = 4096;
    public float baseBgHeight = 3072;
    public int tilesColumns = 2;
    public int tilesRows = 1;

    /// <summary>Tiles row by row (index = row × columns + column).</summary>
    public Texture2D[] texBgTiles = Array.Empty<Texture2D>();

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private int numTiles;
    private Rect[] rectBgTiles = Array.Empty<Rect>();
    private float bgWidth, bgHeight, bgLeft, bgTop;
    private bool wasBgSizeDetermined;
#pragma warning restore IDE1006

    public const int DrawDepth = 100;

    public float BgWidth => bgWidth;
    public float BgHeight => bgHeight;
    public float BgLeft => bgLeft;
    public float BgTop => bgTop;
    public IReadOnlyList<Rect> TileRects => rectBgTiles;

    /// <summary>Only phones of that platform report a portrait size for a landscape game at start.</summary>
    internal bool IsIPhonePlatform { get; set; } = OperatingSystem.IsIOS();

    protected override void OnAwake()
    {
        numTiles = tilesColumns * tilesRows;
        if ((texBgTiles?.Length ?? 0) < numTiles)
        {
            Log.Error("texBgTiles must have at least " + numTiles + " tiles!");
        }

        DetermineSize();
        rectBgTiles = new Rect[Math.Max(0, numTiles)];
        float tw = tilesColumns > 0 ? bgWidth / tilesColumns : 0, th = tilesRows > 0 ? bgHeight / tilesRows : 0;
        for (int r = 0; r < tilesRows; r++)
        {
            for (int c = 0; c < tilesColumns; c++)
            {
                rectBgTiles[r * tilesColumns + c] = new Rect(bgLeft + tw * c, bgTop + th * r, tw, th);
            }
        }
    }

    private void DetermineSize()
    {
        float w = Screen.Width, h = Screen.Height;
        if (IsIPhonePlatform && baseBgWidth > baseBgHeight && w < h)
        {
            (w, h) = (h, w);
            Log.Info("TiledAutoscaledBg - the screen reports portrait for a landscape picture; using the rotated size");
        }
        bgWidth = w;
        bgHeight = baseBgWidth > 0 ? baseBgHeight * w / baseBgWidth : h;
        if (bgHeight < h)
        {
            bgWidth = baseBgHeight > 0 ? baseBgWidth * h / baseBgHeight : w;
            bgHeight = h;
        }
        bgLeft = w / 2 - bgWidth / 2;
        bgTop = h / 2 - bgHeight / 2;
        wasBgSizeDetermined = true;
    }

    protected override void OnGUI()
    {
        var tiles = texBgTiles;
        if (tiles is null)
        {
            return;
        }

        Gui.Depth = DrawDepth;
        int n = Math.Min(numTiles, Math.Min(tiles.Length, rectBgTiles.Length));
        for (int i = 0; i < n; i++)
        {
            Gui.DrawTexture(rectBgTiles[i], tiles[i]);
        }
    }

    /// <summary>Where a rectangle of the authored picture (its pixels, top-left origin) is drawn on the screen.</summary>
    public Rect GetRectFromBaseRect(Rect rectBase)
    {
        if (!wasBgSizeDetermined)
        {
            DetermineSize();
        }

        return new Rect(
            bgLeft + rectBase.X / baseBgWidth * bgWidth,
            bgTop + rectBase.Y / baseBgHeight * bgHeight,
            rectBase.Width / baseBgWidth * bgWidth,
            rectBase.Height / baseBgHeight * bgHeight);
    }
}
