/*
 * Checks background music across scene loads, the music button, the sound helpers, the cached
 * audio settings and the start screen. Scenes registers "A" and "B", each building its own music
 * object through Player, so loading one after the other makes a new player meet the persistent
 * one. That player is reached through a static instance, while preferences belong to a
 * HeadlessHost, so each test creates its own host and a simulated restart copies the saved value
 * across by hand. Audio settings are cached at first read, so a test must store them before
 * anything asks for them.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

public sealed class AudioTests
{
    private static readonly AudioClip Tune = new("tune", 8f);
    private static readonly AudioClip Other = new("other", 6f);

    /// <summary>
    /// Passing the same clip twice sets up music that should carry on, and two different clips set
    /// up a replacement.
    /// </summary>
    private static void Scenes(HeadlessHost host, AudioClip startClip, AudioClip gameClip)
    {
        host.Engine.Scenes.Register("A", _ => Player(startClip));
        host.Engine.Scenes.Register("B", _ => Player(gameClip));
    }

    private static PersistentMusicPlayer Player(AudioClip clip)
    {
        var o = new SceneObject("Music");
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        // Playing on awake is off, so any playback a test sees was started by the components added
        // below and not by the source itself.
        src.PlayOnAwake = false;
        o.AddComponent<AudioS>();
        return o.AddComponent<PersistentMusicPlayer>();
    }

    private static (Music Music, Image Image) MusicButton(Sprite on, Sprite off)
    {
        var o = new SceneObject("BtnMusic", typeof(RectTransform));
        // The object stays inactive until the image and both sprites are assigned, so Music wakes
        // with its fields in place.
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        var m = o.AddComponent<Music>();
        m.btnMusic = img;
        m.musicOn = on;
        m.musicOff = off;
        o.SetActive(true);
        return (m, img);
    }

    [Fact]
    public void FirstRunPlaysAtFullVolumeAndTheButtonShowsMusicOn()
    {
        using var host = new HeadlessHost();
        Scenes(host, Tune, Tune);
        host.Engine.Scenes.LoadScene("A");
        var (_, img) = MusicButton(ScreenRig.Sp("on"), ScreenRig.Sp("off"));
        host.Step();
        var src = PersistentMusicPlayer.instance!.Source!;
        Assert.True(src.IsPlaying);
        Assert.Equal(1f, src.Volume);
        Assert.Equal("on", img.Sprite!.Name);
    }

    [Fact]
    public void MusicButtonSilencesFromTheNextFrameAndTheChoiceSurvivesARestart()
    {
        var prefs = new Dictionary<string, int>();
        using (var host = new HeadlessHost())
        {
            Scenes(host, Tune, Tune);
            host.Engine.Scenes.LoadScene("A");
            var (music, _) = MusicButton(ScreenRig.Sp("on"), ScreenRig.Sp("off"));
            host.Step();
            music.BtnSound();
            // The fallback of 1 would be returned if nothing were stored, so reading 0 proves that
            // the click wrote the key.
            Assert.Equal(0, host.Preferences.GetInt("muz", 1));
            // The click only records the choice; the volume follows on the next frame.
            host.Step();
            Assert.Equal(0f, PersistentMusicPlayer.instance!.Source!.Volume);
            Assert.True(PersistentMusicPlayer.instance.Source!.IsPlaying); // still running, only silent
            // Copied out before the host is disposed, to stand for what remains on the device
            // between two runs.
            prefs["muz"] = host.Preferences.GetInt("muz", 1);
        }
        using (var next = new HeadlessHost())
        {
            // Stored before the scene and the button exist, because they take up the saved choice
            // as they start.
            next.Preferences.SetInt("muz", prefs["muz"]);
            Scenes(next, Tune, Tune);
            next.Engine.Scenes.LoadScene("A");
            var (_, img) = MusicButton(ScreenRig.Sp("on"), ScreenRig.Sp("off"));
            next.Step();
            Assert.Equal("off", img.Sprite!.Name);
            Assert.Equal(0f, PersistentMusicPlayer.instance!.Source!.Volume);
            Assert.Contains("Music - stored muz = 0", next.Log.Infos);
        }
    }

    [Fact]
    public void SameClipInTheNextSceneKeepsTheMusicGoing()
    {
        using var host = new HeadlessHost();
        Scenes(host, Tune, Tune);
        host.Engine.Scenes.LoadScene("A");
        host.Step();
        var first = PersistentMusicPlayer.instance!;
        // The version tells uninterrupted playback from a restart of the same clip, which
        // IsPlaying could not.
        int version = first.Source!.PlaybackVersion;
        host.Engine.Scenes.LoadScene("B");
        host.StepFrames(2);
        Assert.Same(first, PersistentMusicPlayer.instance);
        Assert.Equal(version, first.Source.PlaybackVersion);
        // Scene "B" built a player too, so finding a single one shows that the newcomer was
        // removed.
        Assert.Single(SceneObject.FindObjectsOfType<PersistentMusicPlayer>());
    }

    [Fact]
    public void DifferentClipInTheNextSceneReplacesTheMusic()
    {
        using var host = new HeadlessHost();
        Scenes(host, Tune, Other);
        host.Engine.Scenes.LoadScene("A");
        host.Step();
        var first = PersistentMusicPlayer.instance!;
        host.Engine.Scenes.LoadScene("B");
        host.StepFrames(2);
        Assert.NotSame(first, PersistentMusicPlayer.instance);
        // The old player must be destroyed as well as replaced, or two tunes could sound together.
        Assert.True(first.IsDestroyed);
        Assert.Same(Other, PersistentMusicPlayer.instance!.Source!.Clip);
        Assert.True(PersistentMusicPlayer.instance.Source.IsPlaying);
    }

    [Fact]
    public void MusicSwitchedOffInTheSettingsStartsPaused()
    {
        using var host = new HeadlessHost();
        // This key differs from the button's "muz": 0 here keeps the source from playing, while 0
        // there leaves it running at zero volume.
        host.Preferences.SetInt("music", 0);
        Scenes(host, Tune, Tune);
        host.Engine.Scenes.LoadScene("A");
        host.Step();
        Assert.False(PersistentMusicPlayer.instance!.Source!.IsPlaying);
    }

    [Fact]
    public void SoundSwitchedOffPlaysNothingButStillStopsALoop()
    {
        using var host = new HeadlessHost();
        var src = new SceneObject("Sfx").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Tune;
        src.Loop = true;
        src.Play();
        // Set before the first AudioUtils call, since the setting is cached once it has been read.
        // The loop was started on the source directly, so it is already running.
        host.Preferences.SetInt("sound", 0);
        AudioUtils.PlaySound(src, Other);
        AudioUtils.PlayRandomSound(src, new[] { Other, Tune });
        Assert.Equal(0, src.OneShotsPlayed);
        // Stopping has to work with sound off, or a loop begun earlier could not be silenced. It
        // clears the Loop flag as well as playback.
        AudioUtils.StopLooping(src);
        Assert.False(src.IsPlaying);
        Assert.False(src.Loop);
    }

    [Fact]
    public void AudioSettingsAreReadOnceAndWrittenThrough()
    {
        using var host = new HeadlessHost();
        // With nothing stored, sound counts as on, and this first read is the one that fills the
        // cache.
        Assert.True(MyAudioSettings.IsSoundOn);
        host.Preferences.SetInt("sound", 0);
        Assert.True(MyAudioSettings.IsSoundOn); // cached for the run
        // The setter updates both the cache and the preferences, so later reads agree with what is
        // stored, unlike the direct write above.
        MyAudioSettings.IsMusicOn = false;
        Assert.Equal(0, host.Preferences.GetInt("music", 1));
        Assert.False(MyAudioSettings.IsMusicOn);
    }

    [Fact]
    public void SoundOnPlaysTheClipOnceOnTopOfTheSource()
    {
        using var host = new HeadlessHost();
        var src = new SceneObject("Sfx").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        AudioUtils.PlaySound(src, Other, 0.5f);
        Assert.Equal(1, src.OneShotsPlayed);
        // Compares clip and volume together, so the 0.5 passed in must reach the one-shot
        // unchanged.
        Assert.Equal(new OneShot(Other, 0.5f), src.LastOneShot);
    }

    [Fact]
    public void PlayerStaticsDoNothingWithoutAPlayer()
    {
        using var host = new HeadlessHost();
        // No scene has been loaded, so there is no instance; each call must return without
        // throwing and without creating one.
        PersistentMusicPlayer.Pause();
        PersistentMusicPlayer.Resume();
        PersistentMusicPlayer.DestroyPersistentPlayer();
        Assert.Null(PersistentMusicPlayer.instance);
    }

    [Fact]
    public void StartButtonLoadsTheDressUpSceneOnceAndTheBackKeyQuits()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Engine.Scenes.Register("GameDressUp", _ => builds++);
        var screen = new SceneObject("StartScreen").AddComponent<GUIStartScreen>();
        screen.StartGame();
        // The second press comes while the first load is still pending and must not queue another,
        // which the build count of 1 confirms.
        screen.StartGame();
        // StartGame sets the progress object, hence the null-forgiving access; the wait is limited
        // to 20 frames.
        host.StepUntil(() => screen.loadingLevelProgress!.IsDone, 20);
        Assert.Equal(1, builds);
        Assert.Equal("GameDressUp", host.Engine.Scenes.ActiveScene.Name);

        // A new screen is created after the load, so that there is one in the active scene to
        // receive the key.
        var again = new SceneObject("StartScreen").AddComponent<GUIStartScreen>();
        host.Input.PressKey(Key.Escape);
        // The key is handled during a frame, so the quit request can only be seen after stepping.
        host.StepFrames(2);
        Assert.True(host.Application.QuitRequested);
        Assert.NotNull(again);
    }
}
