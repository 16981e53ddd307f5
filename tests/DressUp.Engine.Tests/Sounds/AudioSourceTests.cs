/*
 * Checks how an audio source keeps its playback state and position as the headless host steps
 * frames. Each test gets its own host and a one-second clip, builds sources through the Source
 * helper, and advances time in steps of 0.1 s, so the expected position is the number of playing
 * frames times 0.1. The global pause and the time scale are static settings that act on sources
 * from outside. One-shot sounds are only counted and queued here, until a caller takes them.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Sounds;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new();
    private readonly AudioClip _clip = new("song", 1f);

    public void Dispose() => _host.Dispose();

    private AudioSource Source(bool playOnAwake = false, bool loop = false)
    {
        var obj = new SceneObject("player");
        // The object is inactive while the component is set up, so PlayOnAwake, Loop and the clip
        // are in place when SetActive(true) enables the source. Without this, the source would be
        // enabled before it had a clip.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = _clip;
        s.PlayOnAwake = playOnAwake;
        s.Loop = loop;
        obj.SetActive(true);
        return s;
    }

    [Fact]
    public void PlayPauseUnPauseAndStopMoveThroughTheStates()
    {
        var s = Source();
        Assert.False(s.IsPlaying);

        s.Play();
        _host.StepFrames(3, Frame);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 4);

        s.Pause();
        _host.StepFrames(3, Frame);
        // A source paused by its own Pause reports IsPaused and keeps its position, here 0.3 over
        // three more frames.
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.3f, s.Time, 4);

        s.UnPause();
        _host.StepFrames(2, Frame);
        Assert.Equal(0.5f, s.Time, 4);

        // Play on a paused source resumes; on a playing one it starts over.
        s.Pause();
        s.Play();
        Assert.Equal(0.5f, s.Time, 4);
        s.Play();
        Assert.Equal(0f, s.Time);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void TheGlobalPauseHoldsSourcesUnlessTheyIgnoreIt()
    {
        var held = Source();
        var overlay = Source();
        overlay.IgnoreListenerPause = true;
        held.Play();
        overlay.Play();
        _host.StepFrames(2, Frame);

        DressUp.Engine.Core.Audio.Pause = true;
        _host.StepFrames(3, Frame);

        Assert.False(held.IsPlaying);
        // The global pause is kept apart from the source's own: the held source is not playing,
        // yet IsPaused stays false and HeldByGlobalPause tells why.
        Assert.False(held.IsPaused);
        Assert.True(held.HeldByGlobalPause);
        Assert.Equal(0.2f, held.Time, 4);
        Assert.True(overlay.IsPlaying);
        // The overlay ran through both stretches, 2 + 3 frames, while the held source stayed at
        // 0.2.
        Assert.Equal(0.5f, overlay.Time, 4);

        DressUp.Engine.Core.Audio.Pause = false;
        _host.StepFrames(1, Frame);
        Assert.True(held.IsPlaying);
        // Lifting the global pause resumes without a new Play call, one frame on from 0.2.
        Assert.Equal(0.3f, held.Time, 4);
    }

    [Fact]
    public void PlaybackFollowsRealTimeAtTimeScaleZero()
    {
        var s = Source();
        s.Play();
        // Scaled game time stands still from here, so the 0.4 s below can only come from unscaled
        // frame time.
        Time.TimeScale = 0f;

        _host.StepFrames(4, Frame);

        Assert.Equal(0.4f, s.Time, 4);
    }

    [Fact]
    public void AClipEndsByItselfUnlessLooping()
    {
        var once = Source();
        var loop = Source(loop: true);
        once.Play();
        loop.Play();

        // 1.3 s passes the end of the one-second clip: the plain source stops and rewinds to 0,
        // and the looping one wraps to 1.3 - 1 = 0.3.
        _host.StepFrames(13, Frame);

        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.3f, loop.Time, 3);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipEachTimeTheSourceIsEnabled()
    {
        var s = Source(playOnAwake: true);
        Assert.True(s.IsPlaying);
        _host.StepFrames(2, Frame);

        // Disabling stops playback altogether, so enabling starts again from 0 and not from the
        // 0.2 s already played.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void OneShotsAreCountedAndQueuedButSkippedDuringTheGlobalPause()
    {
        var s = Source();
        var click = new AudioClip("click", 0.1f);

        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click);
        DressUp.Engine.Core.Audio.Pause = true;
        // Dropped, not postponed: neither the count nor the queue includes this third call.
        s.PlayOneShot(click);

        Assert.Equal(2, s.OneShotsPlayed);
        Assert.Equal(new OneShot(click, 1f), s.LastOneShot);
        var taken = new List<OneShot>();
        // Taking the queue moves its entries to the caller's list in call order and empties it, so
        // each sound is handed over once.
        Assert.Equal(2, s.TakePendingOneShots(taken));
        Assert.Equal(0.5f, taken[0].VolumeScale);
        Assert.Empty(s.PendingOneShots);
    }

    [Fact]
    public void BadCallsWarnAndChangeNothing()
    {
        var s = Source();
        s.PlayOneShot(null);
        s.Enabled = false;
        s.Play();
        s.PlayOneShot(_clip);

        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotsPlayed);
        // One warning each for the null clip, Play while disabled and PlayOneShot while disabled.
        Assert.Equal(3, _host.Log.Warnings.Count);
    }

    [Fact]
    public void VolumeIsClampedAndMuteSilences()
    {
        var s = Source();
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
        s.Volume = 0.7f;
        s.Mute = true;
        // Muting affects only the effective volume; the set volume of 0.7 comes back once Mute is
        // cleared.
        Assert.Equal(0f, s.EffectiveVolume);
        s.Mute = false;
        Assert.Equal(0.7f, s.EffectiveVolume);
    }

    [Fact]
    public void EnabledSourcesAreListedForTheBackend()
    {
        var s = Source();
        Assert.Contains(s, _host.Engine.Registry<AudioSource>().Items);
        // Deactivating the object is enough to take its source off the registry, even though the
        // component's own Enabled is untouched.
        s.SceneObject.SetActive(false);
        Assert.DoesNotContain(s, _host.Engine.Registry<AudioSource>().Items);
    }
}
