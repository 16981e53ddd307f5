/*
 * Loads the catalogue, the interface and start-screen pictures and the sounds in one constructor,
 * then only hands them out through get-only properties. The constructor is private, so scenes come
 * in through For, which keeps the instance with the engine and builds it when that engine has none
 * yet. All the loading therefore happens in the first call of For, and whoever makes that call
 * waits for it.
 */
using DressUp.Engine;
using DressUp.Game.Game;

namespace DressUp.Scenes;

/// <summary>
/// The packaged pictures and sounds the two scenes use, and the catalogue's templates, loaded once per run and
/// shared by every load of a scene. A missing file leaves its entry null (the engine logs it); the scenes still build.
/// </summary>
public sealed class GameContent
{
    private GameContent(Engine.Engine engine)
    {
        // Runs before any picture or sound is read, so an exception here ends the constructor with
        // nothing else loaded.
        Catalogue = Catalogue.Load(engine);
        // Expands a bare name to its resource path: "btn_item" becomes "Game/ui/btn_item.png".
        // Pictures in other folders or formats are loaded by their full path instead.
        Sprite? Ui(string name) => Sprite.FromResource("Game/ui/" + name + ".png");
        BtnItem = Ui("btn_item");
        BtnItemEquipped = Ui("btn_item_equipped");
        BtnGroup = Ui("btn_group");
        BtnGroupSelected = Ui("btn_group_selected");
        BtnReset = Ui("btn_reset");
        BtnCamera = Ui("btn_camera");
        MusicOn = Ui("btn_music_on");
        MusicOff = Ui("btn_music_off");
        BtnMoreGames = Ui("btn_more_games");
        BtnRate = Ui("btn_rate");
        BtnClose = Ui("btn_close");
        BtnYes = Ui("btn_yes");
        BtnNo = Ui("btn_no");
        BtnPlay = Ui("btn_play");
        BtnDoll = Ui("btn_doll");
        PanelStrip = Ui("panel_strip");
        PopupUnequip = Ui("popup_unequip");
        PopupStatus = Ui("popup_status");
        PanelDolls = Ui("panel_dolls");
        StartTiles = new[] { Sprite.FromResource("Game/start/bg_0.qoi", 72f), Sprite.FromResource("Game/start/bg_1.qoi", 72f) };
        StartTitle = Sprite.FromResource("Game/start/title.qoi");
        StartDolls = Sprite.FromResource("Game/start/dolls.qoi");
        Music = AudioClip.FromResource("Game/sounds/music.wav");
        Tap = AudioClip.FromResource("Game/sounds/tap.wav");
        Equip = AudioClip.FromResource("Game/sounds/equip.wav");
        Unequip = AudioClip.FromResource("Game/sounds/unequip.wav");
        Shutter = AudioClip.FromResource("Game/sounds/shutter.wav");
        Giggle = AudioClip.FromResource("Game/sounds/giggle.wav");
        Twinkle = AudioClip.FromResource("Game/sounds/twinkle.wav");
        Boing = AudioClip.FromResource("Game/sounds/boing.wav");
        SavedCheck = Ui("saved_check");
        OopsFace = Ui("oops_face");
    }

    /// <summary>
    /// The static lambda captures nothing and gets the engine as its argument, so the content
    /// belongs to the engine whose store holds it.
    /// </summary>
    public static GameContent For(Engine.Engine engine) => engine.Local(static e => new GameContent(e));

    public Catalogue Catalogue { get; }
    /// <summary>
    /// Nullable like the other pictures and sounds, so code that uses one has to cope with null.
    /// </summary>
    public Sprite? BtnItem { get; }
    public Sprite? BtnItemEquipped { get; }
    public Sprite? BtnGroup { get; }
    public Sprite? BtnGroupSelected { get; }
    public Sprite? BtnReset { get; }
    public Sprite? BtnCamera { get; }
    public Sprite? MusicOn { get; }
    public Sprite? MusicOff { get; }
    public Sprite? BtnMoreGames { get; }
    public Sprite? BtnRate { get; }
    public Sprite? BtnClose { get; }
    public Sprite? BtnYes { get; }
    public Sprite? BtnNo { get; }
    public Sprite? BtnPlay { get; }
    public Sprite? BtnDoll { get; }
    public Sprite? PanelStrip { get; }
    public Sprite? PopupUnequip { get; }
    public Sprite? PopupStatus { get; }
    public Sprite? PanelDolls { get; }
    /// <summary>
    /// The array itself is always set and has two entries, but each entry can be null. It is shared
    /// between scene loads, so replacing an entry would affect later ones too.
    /// </summary>
    public Sprite?[] StartTiles { get; }
    public Sprite? StartTitle { get; }
    public Sprite? StartDolls { get; }
    public AudioClip? Music { get; }
    public AudioClip? Tap { get; }
    public AudioClip? Equip { get; }
    public AudioClip? Unequip { get; }
    public AudioClip? Shutter { get; }
    public AudioClip? Giggle { get; }
    public AudioClip? Twinkle { get; }
    public AudioClip? Boing { get; }
    public Sprite? SavedCheck { get; }
    public Sprite? OopsFace { get; }
}
