using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Ads;
using DressUp.Game.Game;
using DressUp.Game.Parents;
using static DressUp.Scenes.UiKit;

namespace DressUp.Scenes;

/// <summary>Assembles "Start": the picture background, the title, the dolls, the play and music buttons.</summary>
internal static class StartScene
{
    public static readonly Color SkyColor = Color.FromHex("#FFD9EC");

    public static void Build(Scene scene, Engine.Engine engine)
    {
        var content = GameContent.For(engine);

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = SkyColor;
        camObject.Transform.Position = new Vector3(0, 0, -10);

        // Two tiles of 640 × 720 pixels at 72 per unit span a 16:9 view; a little larger covers 4:3 to 2:1.
        var bg = new SceneObject("StartBackground");
        bg.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1);
        for (int i = 0; i < content.StartTiles.Length; i++)
        {
            var tile = new SceneObject("Tile" + i);
            tile.SetParent(bg, false);
            tile.Transform.LocalPosition = new Vector3(i == 0 ? -640 / 72f / 2 : 640 / 72f / 2, 0, 0);
            var r = tile.AddComponent<SpriteRenderer>();
            r.Sprite = content.StartTiles[i];
            r.SortingOrder = -1000;
        }

        MusicPlayer(content);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var sfxObject = new SceneObject("Sfx");
        var sfx = sfxObject.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;

        var screen = new SceneObject("StartScreen").AddComponent<GUIStartScreen>();

        bool portrait = engine.Screen.Height > engine.Screen.Width;
        var (canvasRoot, _) = UiKit.Canvas("Canvas", portrait);
        // Everything sits in the safe area above the banner; sized so it fits even when a banner takes a quarter of a wide screen.
        var canvasObject = Fill("SafeArea", canvasRoot);
        canvasObject.AddComponent<UiSaveAreaAnchor>()._align = Align.FullScreen;
        float k = portrait ? 700f / 760f : 0.85f;
        var title = Rect("Title", canvasObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, portrait ? -128 : -12), new Vector2(760 * k, 200 * k));
        // The title is the hidden tap target of the developer overlay on trusted devices; elsewhere it takes taps and does nothing.
        Image(title, content.StartTitle, raycast: true);
        title.AddComponent<DressUp.Game.DevTools.CheatBtnForTrustedDevice>();
        var titleText = Rect("TitleText", title, Center, Center, new Vector2(0, 14 * k), new Vector2(540 * k, 96 * k));
        var t = Label(titleText, engine.Platform.Application.ProductName, (int)(50 * k), Color.White);
        t.Bold = true;

        var dolls = Rect("Dolls", canvasObject, Center, Center, portrait ? new Vector2(0, 60) : new Vector2(-150, -80), new Vector2(760 * k, 400 * k));
        Image(dolls, content.StartDolls, raycast: false, preserveAspect: true);

        var play = portrait ? new Vector2(0, -360) : new Vector2(420, -80);
        Button(Rect("BtnPlay", canvasObject, Center, Center, play, new Vector2(240, 240)), content.BtnPlay, sfx, content.Tap, screen.StartGame);
        MusicButton(Rect("BtnMusic", canvasObject, new Vector2(1, 1), Center, new Vector2(-72, -72), new Vector2(96, 96)), content, sfx);
        // The grown-ups' corner in the free top-left corner, away from the title and the music button.
        GrownUpsCorner.Build(canvasObject, new Vector2(14, -14));
    }

    /// <summary>The music: one persistent player, silenced by the music button through <see cref="AudioS"/>.</summary>
    public static void MusicPlayer(GameContent content)
    {
        var music = new SceneObject("Music");
        var src = music.AddComponent<AudioSource>();
        src.Clip = content.Music;
        src.Loop = true;
        src.PlayOnAwake = false;
        music.AddComponent<AudioS>();
        music.AddComponent<PersistentMusicPlayer>();
    }

    public static void MusicButton(SceneObject o, GameContent content, AudioSource sfx)
    {
        var b = Button(o, content.MusicOn, sfx, content.Tap, null);
        var m = o.AddComponent<Music>();
        m.btnMusic = o.GetComponent<Image>();
        m.musicOn = content.MusicOn;
        m.musicOff = content.MusicOff;
        b.OnClick.AddListener(m.BtnSound);
    }
}
