using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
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

        var bg = new SceneObject("StartBackground");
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

        var (canvasRoot, _, layout) = UiKit.Canvas("Canvas");
        // Everything sits in the safe area above the banner; sized so it fits even when a banner takes a quarter of a wide screen.
        var canvasObject = Fill("SafeArea", canvasRoot);
        canvasObject.AddComponent<UiSaveAreaAnchor>()._align = Align.FullScreen;
        var title = Rect("Title", canvasObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.One);
        // The title is the hidden tap target of the developer overlay on trusted devices; elsewhere it takes taps and does nothing.
        Image(title, content.StartTitle, raycast: true);
        title.AddComponent<PastelPaw.Monetization.DevTools.CheatBtnForTrustedDevice>();
        var bounce = title.AddComponent<TapAnswer>();
        bounce.kind = TapAnswer.AnswerKind.Bounce;
        bounce.sfxSource = sfx;
        bounce.sound = content.Boing;
        var titleText = Rect("TitleText", title, Center, Center, Vector2.Zero, Vector2.One);
        var t = Label(titleText, engine.Platform.Application.ProductName, 40, Color.White);
        t.Bold = true;

        var dolls = Rect("Dolls", canvasObject, Center, Center, Vector2.Zero, Vector2.One);
        Image(dolls, content.StartDolls, raycast: true, preserveAspect: true);
        var wave = dolls.AddComponent<TapAnswer>();
        wave.kind = TapAnswer.AnswerKind.WaveOrGiggle;
        wave.sfxSource = sfx;
        wave.sound = content.Tap;
        wave.giggleSound = content.Giggle;
        var sparkle = camObject.AddComponent<SparkleWhereTouched>();
        sparkle.sfxSource = sfx;
        sparkle.sound = content.Twinkle;

        var play = Rect("BtnPlay", canvasObject, Center, Center, Vector2.Zero, new Vector2(PlaySize, PlaySize));
        Button(play, content.BtnPlay, sfx, content.Tap, screen.StartGame);
        MusicButton(Rect("BtnMusic", canvasObject, new Vector2(1, 1), Center, new Vector2(-72, -72), new Vector2(96, 96)), content, sfx);
        // The grown-ups' corner: in portrait at the top left, above the title, beside the developer overlay's
        // frame-rate counter; in landscape, where the title fills the top, under the music button.
        var corner = GrownUpsCorner.Build(canvasObject, new Vector2(14, -14));

        layout.Add(shape =>
        {
            bool portrait = shape.Portrait;
            float k = portrait ? 700f / 760f : 0.85f;
            Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, portrait ? -128 : -12), new Vector2(760 * k, 200 * k));
            Place(titleText, Center, Center, new Vector2(0, 14 * k), new Vector2(540 * k, 96 * k));
            t.FontSize = (int)(50 * k);
            if (portrait)
            {
                // Title at the top, play at the bottom, the dolls in whatever height is left between them.
                Place(play, new Vector2(0.5f, 0), Center, new Vector2(0, 40 + PlaySize / 2), new Vector2(PlaySize, PlaySize));
                Anchor(dolls, Vector2.Zero, Vector2.One, Center, new Vector2(0, (300 - (128 + 200 * k + 16)) / 2), new Vector2(-20, -(300 + 128 + 200 * k + 16)));
            }
            else
            {
                // Play on the right, as far in as a wide window allows; the dolls fill the room to its left.
                float fromRight = Math.Clamp(shape.Canvas.X * 0.17f, PlaySize / 2 + 40, 260);
                Place(play, new Vector2(1, 0.5f), Center, new Vector2(-fromRight, -50), new Vector2(PlaySize, PlaySize));
                float right = fromRight + PlaySize / 2 + 20, top = 12 + 200 * k + 10;
                Anchor(dolls, Vector2.Zero, Vector2.One, Center, new Vector2((20 - right) / 2, (20 - top) / 2), new Vector2(-(20 + right), -(20 + top)));
            }

            if (portrait)
            {
                corner.PlaceButton(new Vector2(GrownUpsCorner.ButtonLeftClearOfCounter(shape, 0, 0, 14), -14));
            }
            else
            {
                // Centred under the music button (96 units, centred 72 in from the corner).
                corner.PlaceButton(new Vector2(-72 + GrownUpsCorner.BUTTON_SIZE / 2, -72 - 48 - 14), fromRight: true);
            }

            // Two tiles of 640 × 720 pixels at 72 per unit: scaled to cover the camera's view whatever its shape.
            float viewW = 2 * cam.OrthographicSize * shape.Width / Math.Max(1f, shape.Height), viewH = 2 * cam.OrthographicSize;
            float cover = Math.Max(1.15f, 1.04f * Math.Max(viewW / (2 * 640 / 72f), viewH / (720 / 72f)));
            bg.Transform.LocalScale = new Vector3(cover, cover, 1);
        });
    }

    private const float PlaySize = 240;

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
