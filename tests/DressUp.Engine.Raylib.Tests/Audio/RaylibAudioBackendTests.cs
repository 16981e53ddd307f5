/*
 * Steps a real window frame by frame and asks its audio backend which voices run, how many clips
 * are loaded and how far the device has got. UseNullSoundDevice has to come before the session
 * opens, so that ALSA finds the null configuration when the device is opened. Opening is spread
 * over frames: the second frame starts it on a worker, and a later frame takes up the result and
 * starts waiting music. The tests share a collection, so xUnit does not run them in parallel.
 */
using System.Runtime.InteropServices;
using DressUp.Engine.Raylib.Tests.Support;

namespace DressUp.Engine.Raylib.Tests.Audio;

/// <summary>
/// Audio sources on a real sound device: ALSA's null device (it takes the samples and plays them nowhere, at once), so
/// the test needs no sound card and checks what the backend asks of the device. Where ALSA itself is missing the
/// backend must run silent with one warning.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioBackendTests
{
    /// <summary>
    /// Its presence is taken as the sign that ALSA is installed, and the generated configuration
    /// includes it.
    /// </summary>
    private const string SystemAlsaConfig = "/usr/share/alsa/alsa.conf";

    [WindowFact]
    public void SourcesPlayPauseHoldThroughTheGlobalPauseAndStop()
    {
        bool deviceExpected = UseNullSoundDevice();
        using var s = WindowSession.Open(audio: true);
        var music = AudioClip.FromResource("Game/sounds/music.wav")!;
        var tap = AudioClip.FromResource("Game/sounds/tap.wav")!;
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = music;
        var overlay = new SceneObject("overlay").AddComponent<AudioSource>();
        // This source must keep playing through the global pause below, while the other one falls
        // silent.
        overlay.IgnoreListenerPause = true;
        overlay.Loop = true;
        overlay.Clip = music;
        var audio = s.Window.Audio;
        // Opening turns false on success and on failure alike, so the outcome is read from
        // DeviceReady afterwards.
        Assert.True(s.Host.StepUntil(() => !audio.Opening, maxFrames: 600), "the sound device never finished opening");

        if (!audio.DeviceReady)
        {
            // Running silent is accepted only where ALSA is missing; with ALSA present, the null
            // device has to open.
            Assert.False(deviceExpected, "ALSA's null device did not open");
            Assert.Single(s.Host.Log.Warnings, w => w.Contains("No audio device", StringComparison.Ordinal));
            return;
        }

        source.Play();
        overlay.Play();
        s.Host.StepFrames(2);
        Assert.True(audio.IsVoiceRunning(source));
        Assert.True(audio.IsVoiceRunning(overlay));

        source.Pause();
        s.Host.StepFrames(2);
        Assert.False(audio.IsVoiceRunning(source));
        source.UnPause();
        s.Host.StepFrames(2);
        Assert.True(audio.IsVoiceRunning(source));

        // The global pause stops the voice without a call on the source, and lifting it brings the
        // voice back without a new Play.
        s.Engine.AudioPaused = true;
        s.Host.StepFrames(2);
        Assert.False(audio.IsVoiceRunning(source));
        Assert.True(audio.IsVoiceRunning(overlay));
        s.Engine.AudioPaused = false;
        s.Host.StepFrames(2);
        Assert.True(audio.IsVoiceRunning(source));

        // Two requests for the same clip in one frame must both start, so the count is 2 and not
        // 1.
        source.PlayOneShot(tap);
        source.PlayOneShot(tap);
        s.Host.Step();
        Assert.Equal(2, audio.OneShotsStarted);
        s.Engine.AudioPaused = true;
        // A one-shot asked for during the global pause is not started, so the count stays at 2.
        source.PlayOneShot(tap);
        s.Host.Step();
        Assert.Equal(2, audio.OneShotsStarted);
        s.Engine.AudioPaused = false;

        source.Stop();
        // Destroying the object has to end its voice just as Stop does for the other source.
        SceneObject.Destroy(overlay.SceneObject);
        s.Host.StepFrames(2);
        Assert.False(audio.IsVoiceRunning(source));
        Assert.False(audio.IsVoiceRunning(overlay));
        // Two clips, music and tap: the music is shared by both sources and counted once, and
        // clips stay loaded after their voices end.
        Assert.Equal(2, audio.LoadedClipCount);
        Assert.DoesNotContain(s.Host.Log.Warnings, w => w.Contains("No audio device", StringComparison.Ordinal));
    }

    [WindowFact]
    public void AWindowClosedBeforeItsSecondFrameNeverOpensTheDevice()
    {
        UseNullSoundDevice();
        // No using here, because disposing the session is the step under test.
        var s = WindowSession.Open(audio: true);
        var audio = s.Window.Audio;
        s.Host.Step();

        s.Dispose();

        Assert.False(audio.OpeningStarted);
        // After one frame Opening is still true, as the next test shows, so closing the window has
        // to cancel the pending opening.
        Assert.False(audio.Opening);
        Assert.False(audio.DeviceReady);
    }

    [WindowFact]
    public void TheDeviceOpensOnlyAfterTheFirstFrameAndMusicStartsOnceItIsOpen()
    {
        bool deviceExpected = UseNullSoundDevice();
        using var s = WindowSession.Open(audio: true);
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = AudioClip.FromResource("Game/sounds/music.wav")!;
        source.Play();
        var audio = s.Window.Audio;
        Assert.False(audio.OpeningStarted);

        s.Host.Step();

        Assert.False(audio.OpeningStarted);
        // Opening is already true although nothing has started: it covers the time spent waiting
        // to begin as well.
        Assert.True(audio.Opening);
        Assert.False(audio.IsVoiceRunning(source));
        Assert.Equal(0, audio.LoadedClipCount);
        Assert.DoesNotContain(s.Host.Log.Warnings, w => w.Contains("No audio device", StringComparison.Ordinal));

        s.Host.Step();

        Assert.True(audio.OpeningStarted);
        // Waits for the worker without stepping a frame, so the check below sees the device opened
        // but not yet taken up.
        Assert.True(SpinWait.SpinUntil(() => audio.OpenedOnWorker, TimeSpan.FromSeconds(30)), "the sound device never finished opening");
        Assert.False(audio.IsVoiceRunning(source));

        // This frame takes up the worker's result and starts the music that was asked for before a
        // device existed.
        s.Host.Step();

        Assert.False(audio.Opening);
        Assert.Equal(deviceExpected, audio.DeviceReady);
        if (audio.DeviceReady)
        {
            Assert.True(audio.IsVoiceRunning(source));
            Assert.Equal(1, audio.LoadedClipCount);
        }
        else
        {
            Assert.Single(s.Host.Log.Warnings, w => w.Contains("No audio device", StringComparison.Ordinal));
        }
    }

    /// <summary>Points ALSA at a configuration whose default device is the null one; false when ALSA is not installed.</summary>
    private static bool UseNullSoundDevice()
    {
        if (!File.Exists(SystemAlsaConfig))
        {
            return false;
        }

        string path = Path.Combine(Path.GetTempPath(), "dressup-null-sound.conf");
        // The first line includes the system's configuration, and the "!" in the next ones
        // replaces its defaults instead of merging with them.
        File.WriteAllText(path, $"<{SystemAlsaConfig}>\npcm.!default {{ type null }}\nctl.!default {{ type hw card 0 }}\n");
        // Calls libc directly because on Unix .NET's own SetEnvironmentVariable does not change
        // the environment that native code such as ALSA reads. The 1 replaces a value already set.
        _ = setenv("ALSA_CONFIG_PATH", path, 1);
        return true;
    }

    [DllImport("libc", EntryPoint = "setenv")]
#pragma warning disable CA2101 // each string names its marshalling (UTF-8) on the parameter
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore CA2101
}
