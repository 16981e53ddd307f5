using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace DressUp.Scenes;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// The scene authors' toolbox at work, a maintainer's tool like the widget gallery: a spawner scattering seeds
/// that each take a sparkle from the object pool (and give it back), a sprite walking a recorded path, a small
/// hex map whose tiles pick their model and turn from their neighbours, a clip player switching clips, a group
/// moving between named layers, and an XML save of the visits. F11 goes full screen at the display's largest
/// mode. Run it with <c>--scene Toolbox</c>.
/// </summary>
public static class ToolboxScene
{
    public const string Name = "Toolbox";

    /// <summary>The named layer the layer sample moves its group to.</summary>
    public const string HighlightLayer = "Highlight";

    public const int HighlightLayerId = 8;

    /// <summary>Background of the whole screen (the camera's).</summary>
    public static readonly Color Background = new(0.95f, 0.94f, 0.98f);

    internal static readonly Color Ink = new(0.18f, 0.12f, 0.24f);

    /// <summary>Registers the scene "Toolbox".</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Name, _ => Build(engine));
    }

    private static void Build(Engine engine)
    {
        engine.Layers.Define(HighlightLayerId, HighlightLayer);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;

        var layout = new SceneObject("Toolbox").AddComponent<ToolboxLayout>();
        layout.Camera = camera;
        var labels = layout.SceneObject.AddComponent<ToolboxLabels>();
        labels.Layout = layout;

        var art = ToolboxArt.Of(engine);
        layout.Panels.Add(new ToolboxPanel("Spawner + pool", BuildFountain(art, labels)));
        layout.Panels.Add(new ToolboxPanel("Movement path", BuildPath(art, layout)));
        layout.Panels.Add(new ToolboxPanel("Hex tiles from neighbours", BuildHexMap(art)));
        layout.Panels.Add(new ToolboxPanel("Clip switching", BuildClips(art, labels)));
        layout.Panels.Add(new ToolboxPanel("Named layers", BuildLayers(art, labels)));
        layout.Panels.Add(new ToolboxPanel("XML save file", BuildSave(art, labels)));
        layout.Arrange();
    }

    private static SceneObject Panel(ToolboxArt art, string name)
    {
        var panel = new SceneObject(name);
        Sprite(panel, "Panel back", art.RoundedSquare, Vector3.Zero, ToolboxLayout.PanelSize - 0.2f, new Color(1f, 1f, 1f, 0.9f), order: -10);
        return panel;
    }

    /// <summary>A child of <paramref name="parent"/> that draws <paramref name="sprite"/>.</summary>
    internal static SceneObject Sprite(SceneObject parent, string name, Sprite sprite, Vector3 localPosition, float scale, Color color, int order = 0)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return o;
    }

    private static SceneObject BuildFountain(ToolboxArt art, ToolboxLabels labels)
    {
        var panel = Panel(art, "Fountain");

        var sparkle = SceneObject.CreateTemplate("Sparkle");
        sparkle.Transform.LocalScale = new Vector3(0.28f, 0.28f, 1f);
        var sr = sparkle.AddComponent<SpriteRenderer>();
        sr.Sprite = art.Star;
        sr.SortingOrder = 5;
        sparkle.AddComponent<RisingSparkle>();

        var seed = SceneObject.CreateTemplate("Seed");
        seed.AddComponent<PooledSparkleSeed>().sparkle = sparkle;

        var fountain = panel.AddComponent<SparkleFountain>();
        fountain.seed = seed;
        fountain.sparkle = sparkle;
        labels.Fountain = fountain;
        return panel;
    }

    private static SceneObject BuildPath(ToolboxArt art, ToolboxLayout layout)
    {
        var panel = Panel(art, "Path");
        var walker = Sprite(panel, "Walker", art.Arrow, Vector3.Zero, 0.45f, new Color(0.93f, 0.45f, 0.66f), order: 4);
        walker.AddComponent<MovementPath>();
        var w = walker.AddComponent<PathWalker>();
        w.panel = panel;
        layout.Walkers.Add(w);
        return panel;
    }

    private static SceneObject BuildHexMap(ToolboxArt art)
    {
        var panel = Panel(art, "Hex map");
        var selector = panel.AddComponent<HexTileModelSelector>();
        var patterns = new (string Field, byte Bits)[]
        {
            ("model_0", 0b000000), ("model_6", 0b111111), ("model_1", 0b000001), ("model_5", 0b011111),
            ("model_2_60", 0b000011), ("model_2_120", 0b000101), ("model_2_180", 0b001001), ("model_3_60_60", 0b000111),
            ("model_3_60_120", 0b001011), ("model_3_60_180", 0b010011), ("model_3_120_120", 0b010101),
            ("model_4_60_60_60", 0b001111), ("model_4_60_60_120", 0b010111), ("model_4_60_120_60", 0b011011),
        };
        for (int i = 0; i < patterns.Length; i++)
        {
            var template = HexTileArt.Template(patterns[i].Field, patterns[i].Bits, i);
            typeof(HexTileModelSelector).GetField(patterns[i].Field)!.SetValue(selector, template);
        }

        var map = new SceneObject("Map");
        map.SetParent(panel, worldPositionStays: false);
        // Tiles are authored lying in the ground plane (x-z, turned about the up axis); the map stands that plane
        // up to face the camera.
        map.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        map.Transform.LocalPosition = new Vector3(-0.12f, 0.05f, 0f);
        var demo = panel.AddComponent<HexMapDemo>();
        demo.selector = selector;
        demo.map = map;
        return panel;
    }

    private static SceneObject BuildClips(ToolboxArt art, ToolboxLabels labels)
    {
        var panel = Panel(art, "Clips");
        var model = Sprite(panel, "Model", art.HopFrames[0], new Vector3(0f, -0.1f, 0f), 1.1f, Color.White, order: 3);
        var animation = model.AddComponent<SpriteAnimation>();
        animation.AddClip(new SpriteAnimationClip("hop", art.HopFrames, framesPerSecond: 8f));
        animation.AddClip(new SpriteAnimationClip("spin", art.SpinFrames, framesPerSecond: 10f));
        var switcher = panel.AddComponent<ToolboxClipSwitcher>();
        labels.Clips = switcher;
        return panel;
    }

    private static SceneObject BuildLayers(ToolboxArt art, ToolboxLabels labels)
    {
        var panel = Panel(art, "Layers");
        var group = new SceneObject("Group");
        group.SetParent(panel, worldPositionStays: false);
        group.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        for (int i = 0; i < 3; i++)
        {
            var s = Sprite(group, "Member " + i, art.Disc, new Vector3((i - 1) * 0.75f, (i % 2) * 0.35f, 0f), 0.55f, Color.White, order: 2);
            s.AddComponent<LayerTint>();
        }

        var flipper = panel.AddComponent<LayerFlipper>();
        flipper.group = group;
        labels.Layers = flipper;
        return panel;
    }

    private static SceneObject BuildSave(ToolboxArt art, ToolboxLabels labels)
    {
        var panel = Panel(art, "Save");
        Sprite(panel, "Disk", art.RoundedSquare, new Vector3(0f, -0.1f, 0f), 0.9f, new Color(0.55f, 0.7f, 0.95f), order: 1);
        var save = panel.AddComponent<ToolboxVisits>();
        labels.Visits = save;
        return panel;
    }
}

/// <summary>One cell of the toolbox: its title and its root object.</summary>
internal sealed record ToolboxPanel(string Title, SceneObject Root);

/// <summary>
/// Lays the panels out in a grid that suits the window's shape (two columns in portrait, three in landscape) and
/// sizes the camera to show the whole grid; again whenever the window changes shape.
/// </summary>
internal sealed class ToolboxLayout : Behaviour
{
    public const float PanelSize = 3f;

    /// <summary>Screen pixels kept free at the bottom for the banner ad.</summary>
    public const float BannerReserve = 84f;

    public readonly List<ToolboxPanel> Panels = new();
    public readonly List<PathWalker> Walkers = new();
    public Camera? Camera;

    private int _width;
    private int _height;

    protected override void LateUpdate()
    {
        var screen = SceneObject.Engine!.Screen;
        if (screen.Width != _width || screen.Height != _height)
        {
            Arrange();
        }
    }

    public void Arrange()
    {
        var screen = SceneObject.Engine!.Screen;
        _width = screen.Width;
        _height = screen.Height;
        float aspect = (float)screen.Width / screen.Height;
        int columns = aspect > 1.25f ? 3 : 2;
        int rows = (Panels.Count + columns - 1) / columns;
        for (int i = 0; i < Panels.Count; i++)
        {
            int c = i % columns;
            int r = i / columns;
            Panels[i].Root.Transform.Position = new Vector3((c - ((columns - 1) / 2f)) * PanelSize, (((rows - 1) / 2f) - r) * PanelSize, 0f);
        }

        if (Camera is not null)
        {
            // The game's banner takes the bottom of every screen; the grid fills what is above it.
            float free = MathF.Max(0.5f, (screen.Height - BannerReserve) / (float)screen.Height);
            float halfHeight = ((rows * PanelSize) + 0.2f) / 2f / free;
            float halfWidth = (columns * PanelSize / 2f) + 0.1f;
            Camera.OrthographicSize = MathF.Max(halfHeight, halfWidth / aspect);
            Camera.Transform.Position = new Vector3(0f, -Camera.OrthographicSize * (1f - free), 0f);
        }

        for (int i = 0; i < Walkers.Count; i++)
        {
            Walkers[i].RecordPath();
        }
    }
}

/// <summary>
/// The panels' titles and their live lines at each panel's place, as texts on a canvas of their own. The
/// immediate-mode pass draws over every canvas, the consent form and the ads among them; a canvas at the bottom of
/// the order keeps the labels under whatever the studio layer puts on screen.
/// </summary>
internal sealed class ToolboxLabels : Behaviour
{
    /// <summary>The labels' canvas order: below every canvas of the game and of the studio layer.</summary>
    public const int SortingOrder = -100;

    public ToolboxLayout? Layout;
    public SparkleFountain? Fountain;
    public ToolboxClipSwitcher? Clips;
    public LayerFlipper? Layers;
    public ToolboxVisits? Visits;

    private readonly List<(Text Title, Text Line)> _texts = [];
    private Canvas? _canvas;

    /// <summary>The canvas the labels are on; null until the first frame placed them.</summary>
    internal Canvas? LabelCanvas => _canvas;

    protected override void LateUpdate()
    {
        var camera = Layout?.Camera;
        if (Layout is null || camera is null)
        {
            return;
        }

        if (_canvas is null)
        {
            _canvas = UiFactory.CreateCanvas("Toolbox labels", SceneObject, SortingOrder, withEventSystem: false);
        }

        while (_texts.Count < Layout.Panels.Count)
        {
            int i = _texts.Count;
            var title = UiFactory.CreateText(_canvas.SceneObject, "Title " + i, "", color: ToolboxScene.Ink);
            var line = UiFactory.CreateText(_canvas.SceneObject, "Line " + i, "", color: ToolboxScene.Ink);
            _texts.Add((title, line));
        }

        float unit = camera.PixelHeight / (2f * camera.OrthographicSize);
        float scale = _canvas.ScaleFactor > 0 ? _canvas.ScaleFactor : 1f;
        float half = unit * ToolboxLayout.PanelSize / 2f;
        var size = new Vector2(unit * ToolboxLayout.PanelSize, unit * 0.3f) / scale;
        for (int i = 0; i < Layout.Panels.Count; i++)
        {
            var panel = Layout.Panels[i];
            var centre = camera.WorldToScreenPoint(panel.Root.Transform.Position);
            var (title, line) = _texts[i];
            title.Value = panel.Title;
            title.FontSize = Math.Max(9, (int)(unit * 0.2f));
            UiFactory.Place(title.SceneObject, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(centre.X, centre.Y + half - (unit * 0.23f)) / scale, size);
            line.Value = LineOf(i);
            line.FontSize = Math.Max(8, (int)(unit * 0.15f));
            UiFactory.Place(line.SceneObject, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(centre.X, centre.Y - half + (unit * 0.3f)) / scale, size);
        }
    }

    private string LineOf(int panel) => panel switch
    {
        0 => Fountain?.Line ?? "",
        1 => "waypoints: 5, walked in turn",
        2 => "one cell changes every 1.4 s",
        3 => Clips?.Line ?? "",
        4 => Layers?.Line ?? "",
        _ => Visits?.Line ?? "",
    };
}

/// <summary>Every 1.6 s a spawner scatters eight seeds here; the pool starts with six sparkles ready.</summary>
internal sealed class SparkleFountain : Behaviour
{
    public SceneObject? seed;
    public SceneObject? sparkle;

    public const int Preallocated = 6;

    private float _next;
    private int _made = -1;
    private int _available = -1;
    private int _taken = -1;
    private int _gets = -1;

    public string Line { get; private set; } = "";

    protected override void Start()
    {
        if (sparkle is not null)
        {
            SceneObjectsPool.PreallocateObjectInstances(sparkle, Preallocated, null);
        }
    }

    protected override void Update()
    {
        _next -= SceneObject.Engine!.Time.DeltaTime;
        if (_next <= 0f && seed is not null)
        {
            _next = 1.6f;
            var spawnerObject = new SceneObject("Spawner");
            spawnerObject.SetActive(false);
            spawnerObject.Transform.Position = Transform.Position + new Vector3(0f, -0.3f, 0f);
            var spawner = spawnerObject.AddComponent<RandomObjectSpawner>();
            spawner.prefabWhatToSpawn = seed;
            spawner.maxRangeFromCenter = 0.8f;
            spawnerObject.SetActive(true);
        }

        var pool = sparkle is null ? null : SceneObjectsPool.PoolOf(sparkle);
        var counts = PooledSparkleSeed.CountsOf(OwnEngine);
        if (pool is not null && (pool.AvailableCount != _available || pool.TakenCount != _taken || counts.Made != _made || counts.Gets != _gets))
        {
            _available = pool.AvailableCount;
            _taken = pool.TakenCount;
            _made = counts.Made;
            _gets = counts.Gets;
            Line = $"pool: {_available} ready, {_taken} out, {Preallocated + _made} made, {_gets} gets";
        }
    }
}

/// <summary>What a spawner scatters: each seed takes a sparkle from the pool where it lands, then goes.</summary>
internal sealed class PooledSparkleSeed : Behaviour
{
    public SceneObject? sparkle;

    /// <summary>Sparkles handed out by the pool, and those it had to make beyond the ready ones (the rest were reused).</summary>
    public static Counter CountsOf(Engine engine) => engine.Local(static _ => new Counter());

    protected override void Start()
    {
        if (sparkle is not null)
        {
            var pool = SceneObjectsPool.PoolOf(sparkle);
            int ready = pool?.AvailableCount ?? 0;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0f, MathF.PI));
            SceneObjectsPool.GetObjectInstance(sparkle, Transform.Position, turn);
            var counts = CountsOf(OwnEngine);
            counts.Gets++;
            if (ready == 0)
            {
                counts.Made++;
            }
        }

        SceneObject.Destroy(SceneObject);
    }

    public sealed class Counter
    {
        public int Gets;
        public int Made;
    }
}

/// <summary>A pooled sparkle: it rises and fades from each (re)start, then frees itself back to the pool.</summary>
internal sealed class RisingSparkle : Behaviour
{
    private const float Life = 1.2f;
    private float _age;
    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        // Start comes again for a reused copy, so each life begins here.
        _age = 0f;
        StartCoroutine(SceneObjectsPool.FreeInstanceAfterDelay(SceneObject, Life));
    }

    protected override void Update()
    {
        float dt = SceneObject.Engine!.Time.DeltaTime;
        _age += dt;
        Transform.Position += new Vector3(0f, 0.35f * dt, 0f);
        if (_renderer is not null)
        {
            float hue = (_age / Life) * 0.3f;
            _renderer.Color = new Color(1f, 0.75f - hue, 0.2f + hue, 1f - (0.8f * MathF.Min(1f, _age / Life)));
        }
    }
}

/// <summary>Records five placements as the path's waypoints and walks them in turn, easing between two.</summary>
internal sealed class PathWalker : Behaviour
{
    private const float Leg = 0.9f;

    private static readonly (Vector2 At, float Scale, float Degrees)[] Placements =
    [
        (new Vector2(-0.9f, 0.55f), 0.35f, 0f),
        (new Vector2(0.9f, 0.7f), 0.5f, -60f),
        (new Vector2(0.6f, -0.8f), 0.3f, -150f),
        (new Vector2(-0.2f, -0.2f), 0.6f, 150f),
        (new Vector2(-1f, -0.85f), 0.4f, 90f),
    ];

    public SceneObject? panel;

    private MovementPath? _path;
    private readonly List<SceneObject> _dots = new();
    private int _from;
    private float _t;

    public void RecordPath()
    {
        _path ??= GetComponent<MovementPath>();
        if (_path is null || panel is null)
        {
            return;
        }

        while (_path.GetNumWaypoints() > 0)
        {
            _path.DeleteWaypoint(0);
        }

        var origin = panel.Transform.Position;
        for (int i = 0; i < Placements.Length; i++)
        {
            var p = Placements[i];
            Transform.Position = origin + new Vector3(p.At, 0f);
            Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1f);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Degrees * MathF.PI / 180f);
            _path.AddWaypointFromCurrentTransform();
            if (_dots.Count <= i)
            {
                _dots.Add(ToolboxScene.Sprite(panel, "Waypoint " + i, ToolboxArt.Of(OwnEngine).Disc, Vector3.Zero, 0.12f, new Color(0.55f, 0.45f, 0.75f, 0.6f)));
            }

            _dots[i].Transform.LocalPosition = new Vector3(p.At, 0f);
        }

        _path.TeleportToWaypoint(_from % Placements.Length);
    }

    protected override void Update()
    {
        if (_path is null || _path.GetNumWaypoints() == 0)
        {
            return;
        }

        _t += SceneObject.Engine!.Time.DeltaTime / Leg;
        int count = _path.GetNumWaypoints();
        if (_t >= 1f)
        {
            _t = 0f;
            _from = (_from + 1) % count;
            _path.TeleportToWaypoint(_from);
            return;
        }

        var a = _path.waypoints![_from];
        var b = _path.waypoints[(_from + 1) % count];
        float k = Easing.Quadratic.InOut(_t);
        Transform.Position = Vector3.Lerp(a.position, b.position, k);
        Transform.LocalScale = Vector3.Lerp(a.localScale, b.localScale, k);
        Transform.LocalRotation = Quaternion.Slerp(a.localRotation, b.localRotation, k);
    }
}

/// <summary>
/// A small hex map: each occupied cell's tile is chosen and turned by the selector from which of its six
/// neighbours are occupied. One cell changes every 1.4 s and the map is rebuilt.
/// </summary>
internal sealed class HexMapDemo : Behaviour
{
    // Axial steps to neighbours 0 … 5: one step round the hexagon is 60° about the up axis.
    private static readonly (int Q, int R)[] Steps = [(1, 0), (0, 1), (-1, 1), (-1, 0), (0, -1), (1, -1)];

    private static readonly (int Q, int R)[] FirstCells =
    [
        (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1), (1, -1), (-1, 1), (2, -1), (-2, 1), (1, 1), (2, 0), (-1, -1),
    ];

    private static readonly (int Q, int R)[] Changing = [(1, 1), (-1, -1), (2, -1), (0, 1), (-2, 1), (1, -2)];

    public HexTileModelSelector? selector;
    public SceneObject? map;

    private readonly HashSet<(int Q, int R)> _occupied = new();
    private readonly List<SceneObject> _tiles = new();
    private float _next = 1.4f;
    private int _change;

    protected override void Awake()
    {
        foreach (var cell in FirstCells)
        {
            _occupied.Add(cell);
        }
    }

    protected override void OnEnable() => Rebuild();

    protected override void Update()
    {
        _next -= SceneObject.Engine!.Time.DeltaTime;
        if (_next > 0f)
        {
            return;
        }

        _next = 1.4f;
        var cell = Changing[_change++ % Changing.Length];
        if (!_occupied.Remove(cell))
        {
            _occupied.Add(cell);
        }

        Rebuild();
    }

    private void Rebuild()
    {
        if (selector is null || map is null)
        {
            return;
        }

        for (int i = 0; i < _tiles.Count; i++)
        {
            SceneObject.Destroy(_tiles[i]);
        }

        _tiles.Clear();
        foreach (var cell in _occupied)
        {
            byte bits = 0;
            for (int k = 0; k < 6; k++)
            {
                if (_occupied.Contains((cell.Q + Steps[k].Q, cell.R + Steps[k].R)))
                {
                    bits |= (byte)(1 << k);
                }
            }

            var tile = selector.CreateModelForNeighborsBitset6(bits);
            if (tile is null)
            {
                continue;
            }

            tile.SetParent(map, worldPositionStays: false);
            tile.Transform.LocalPosition = HexTileArt.CellCentre(cell.Q, cell.R);
            _tiles.Add(tile);
        }
    }
}

/// <summary>Switches the attached model between its two clips every 1.5 s.</summary>
internal sealed class ToolboxClipSwitcher : ControlAnimationInAttachedModel
{
    private float _next;
    private bool _spin;

    public string Line { get; private set; } = "";

    protected override void Update()
    {
        _next -= SceneObject.Engine!.Time.DeltaTime;
        if (_next > 0f)
        {
            return;
        }

        _next = 1.5f;
        _spin = !_spin;
        string clip = _spin ? "spin" : "hop";
        SwitchToAnimation(clip);
        Line = "playing clip \"" + clip + "\"";
    }
}

/// <summary>Moves its group between the layers "Default" and "Highlight" by name every 1.2 s.</summary>
internal sealed class LayerFlipper : Behaviour
{
    public SceneObject? group;

    private float _next = 1.2f;

    public string Line { get; private set; } = "layer \"Default\"";

    protected override void Update()
    {
        _next -= SceneObject.Engine!.Time.DeltaTime;
        if (_next > 0f || group is null)
        {
            return;
        }

        _next = 1.2f;
        string name = group.Layer == ToolboxScene.HighlightLayerId ? LayerNames.DefaultName : ToolboxScene.HighlightLayer;
        group.SetLayerRecursively(name);
        Line = "layer \"" + SceneObject.Engine!.Layers.LayerToName(group.Layer) + "\"";
    }
}

/// <summary>Shows which layer its object is on: bright on "Highlight", muted on any other.</summary>
internal sealed class LayerTint : Behaviour
{
    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_renderer is not null)
        {
            bool lit = SceneObject.Layer == ToolboxScene.HighlightLayerId;
            _renderer.Color = lit ? new Color(1f, 0.78f, 0.1f) : new Color(0.62f, 0.66f, 0.78f);
        }
    }
}

/// <summary>The toolbox's XML save: how often it was opened, kept in the scene's save file.</summary>
public sealed class ToolboxVisitRecord
{
    public int Visits;
}

/// <summary>Counts this visit in the scene's save file (save_Toolbox.xml in the data folder). F11 (as in every scene) is the window's full-screen switch.</summary>
internal sealed class ToolboxVisits : Behaviour
{
    public string Line { get; private set; } = "";

    protected override void Start()
    {
        var record = new ToolboxVisitRecord();
        try
        {
            if (IOUtils.SaveFileExists())
            {
                record = XMLSerialization.DeserializeObject<ToolboxVisitRecord>(IOUtils.LoadXMLDataFromFile()) ?? record;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A damaged save starts the count again; the next save replaces it.
            SceneObject.Engine!.Log.Warning("Toolbox - the visits could not be read from " + IOUtils.FileSuffixToPath("") + ": " + e.Message);
        }

        record.Visits++;
        try
        {
            IOUtils.SaveToFile(XMLSerialization.SerializeObject(record));
            Line = $"save_{ToolboxScene.Name}.xml: visit {record.Visits} · F11 full screen";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SceneObject.Engine!.Log.Warning("Toolbox - the visits could not be saved: " + e.Message);
            Line = "the save file could not be written";
        }
    }
}
