using DressUp.Engine.Raylib.Native;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's audio sources through the default sound device. The <see cref="AudioSource"/> model decides
/// what should be heard (play, pause, stop, loop, volume, the global pause); this backend makes the device follow
/// it once a frame. Clips are decoded once (WAV or OGG) when a scene that uses them loads, or when first played;
/// each source plays through its own voice over the shared samples, and one-shots through a small pool of voices
/// per clip so that quick repeats overlap. The device opens on a worker while the window opens, and sound starts in
/// the second frame at the earliest (the first is on screen sooner); without a device every call is a no-op and the
/// game runs silent.
/// </summary>
/// <remarks>
/// Raylib sounds cannot seek: a source whose <see cref="AudioSource.Time"/> is set restarts its voice from the
/// beginning of the clip.
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotVoicesPerClip = 4;

    private readonly Engine _engine;
    private readonly Dictionary<AudioSource, Voice> _voices = new(16);
    private readonly List<ClipSamples> _loaded = new(16);
    private readonly List<OneShot> _shots = new(8);
    private readonly List<AudioSource> _gone = new(4);
    private readonly List<OneShotVoice> _oneShotVoices = new(16);
    private readonly List<Scene> _waitingScenes = new(2);
    private Task<bool>? _opening;
    private bool _synced;
    private int _generation;
    private bool _disposed;

    /// <summary>
    /// The device is opened on a worker once the first frame is on screen: the first frame plays nothing, and the
    /// sound system's libraries and buffers would only add to what the player waits for. Sound starts once it is open.
    /// </summary>
    internal RaylibAudioBackend(Engine engine, bool enabled)
    {
        _engine = engine;
        if (enabled)
        {
            _opening = new Task<bool>(static () =>
            {
                AlsaQuiet.Install();
                Rl.InitAudioDevice();
                return (bool)Rl.IsAudioDeviceReady();
            });
        }
    }

    /// <summary>True once a sound device has been opened.</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>True while the device is still being opened.</summary>
    public bool Opening => _opening is not null;

    /// <summary>True once the worker opening the device is done (the next frames then finish the opening).</summary>
    internal bool OpenedOnWorker => _opening?.IsCompleted ?? true;

    /// <summary>True once the worker has been asked to open the device (from the second frame on).</summary>
    internal bool OpeningStarted { get; private set; }

    /// <summary>Clips decoded so far.</summary>
    public int LoadedClipCount => _loaded.Count;

    /// <summary>True while the backend keeps the source's voice playing (started, not paused); for tests and diagnostics.</summary>
    internal bool IsVoiceRunning(AudioSource source) =>
        DeviceReady && _voices.TryGetValue(source, out var v) && v.HasSound && v.Started && !v.Paused;

    /// <summary>One-shots started on the device so far.</summary>
    internal int OneShotsStarted { get; private set; }

    /// <summary>Decodes the clips of the scene's audio sources (inactive ones too), so none loads while playing.</summary>
    public void PreloadScene(Scene? scene)
    {
        if (scene is null)
        {
            return;
        }

        if (_opening is not null)
        {
            _waitingScenes.Add(scene);
            return;
        }

        if (!DeviceReady)
        {
            return;
        }

        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (var source in roots[i].GetComponentsInChildren<AudioSource>(includeInactive: true))
            {
                if (source.Clip is { } clip)
                {
                    Samples(clip);
                }
            }
        }
    }

    public void Sync(Engine engine)
    {
        bool firstFrame = !_synced;
        _synced = true;
        if (_opening is { } opening)
        {
            // Until the device is open, sources wait (their one-shots stay queued in the model). The opening starts
            // after the first frame, which the player waits for, and its end decodes the loaded scene's clips.
            if (!firstFrame && opening.Status == TaskStatus.Created)
            {
                opening.Start(TaskScheduler.Default);
                OpeningStarted = true;
            }

            if (!opening.IsCompleted)
            {
                return;
            }

            FinishOpening(opening);
        }

        var sources = engine.Registry<AudioSource>().Items;
        if (!DeviceReady)
        {
            // Silent: the queued one-shots are dropped, the model keeps its own time.
            for (int i = 0; i < sources.Count; i++)
            {
                _shots.Clear();
                sources[i].TakePendingOneShots(_shots);
            }

            _shots.Clear();
            return;
        }

        _generation++;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            SyncSource(source);
            PlayOneShots(source);
        }

        ReleaseGoneVoices();
        SyncOneShotPause();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_opening is { Status: TaskStatus.Created })
        {
            // Closed before its second frame: no device was ever asked for.
            _opening = null;
            return;
        }

        if (_opening is { } opening)
        {
#pragma warning disable RS0030 // shutting down: the device opened on a worker is joined, for at most ten seconds, so it can be closed
            if (!opening.Wait(TimeSpan.FromSeconds(10)))
#pragma warning restore RS0030
            {
                return;
            }

            _opening = null;
#pragma warning disable RS0030 // the wait above has seen the task complete
            DeviceReady = opening.Result;
#pragma warning restore RS0030
        }

        if (!DeviceReady)
        {
            return;
        }

        foreach (var v in _voices.Values)
        {
            v.Release();
        }

        _voices.Clear();
        foreach (var c in _loaded)
        {
            c.Release();
        }

        _loaded.Clear();
        _oneShotVoices.Clear();
        Rl.CloseAudioDevice();
    }

    private void FinishOpening(Task<bool> opening)
    {
        _opening = null;
#pragma warning disable RS0030 // read only once the task has completed
        DeviceReady = opening.IsCompletedSuccessfully && opening.Result;
#pragma warning restore RS0030
        if (!DeviceReady)
        {
            _waitingScenes.Clear();
            _engine.Log.Warning("No audio device: the game runs silent.");
            return;
        }

        for (int i = 0; i < _waitingScenes.Count; i++)
        {
            if (_waitingScenes[i].IsLoaded)
            {
                PreloadScene(_waitingScenes[i]);
            }
        }

        _waitingScenes.Clear();
    }

    private void SyncSource(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            _voices[source] = voice;
        }

        voice.Generation = _generation;
        var clip = source.Clip;
        if (!ReferenceEquals(voice.Clip, clip))
        {
            voice.Bind(clip, clip is null ? null : Samples(clip));
        }

        if (!voice.HasSound)
        {
            return;
        }

        float volume = source.EffectiveVolume;
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            Rl.SetSoundVolume(voice.Sound, volume);
        }

        if (source.PlaybackVersion != voice.Version)
        {
            // Started, stopped or sought: the voice starts over (or goes quiet).
            voice.Version = source.PlaybackVersion;
            Rl.StopSound(voice.Sound);
            voice.Started = false;
            voice.Paused = false;
        }

        if (source.IsPlaying)
        {
            if (!voice.Started)
            {
                Rl.PlaySound(voice.Sound);
                voice.Started = true;
                voice.Paused = false;
            }
            else if (voice.Paused)
            {
                Rl.ResumeSound(voice.Sound);
                voice.Paused = false;
            }
            else if (!Rl.IsSoundPlaying(voice.Sound))
            {
                // The device reached the clip's end before the model's clock did.
                if (source.Loop)
                {
                    Rl.PlaySound(voice.Sound);
                }
                else if (source.Clip is { Length: <= 0f })
                {
                    source.NotifyPlaybackEnded();
                }
            }
        }
        else if (voice.Started)
        {
            if (source.IsPaused || source.HeldByGlobalPause)
            {
                if (!voice.Paused)
                {
                    Rl.PauseSound(voice.Sound);
                    voice.Paused = true;
                }
            }
            else
            {
                Rl.StopSound(voice.Sound);
                voice.Started = false;
                voice.Paused = false;
            }
        }
    }

    private void PlayOneShots(AudioSource source)
    {
        if (source.PendingOneShots.Count == 0)
        {
            return;
        }

        _shots.Clear();
        source.TakePendingOneShots(_shots);
        for (int i = 0; i < _shots.Count; i++)
        {
            var shot = _shots[i];
            var samples = Samples(shot.Clip);
            if (samples is null)
            {
                continue;
            }

            var v = samples.NextOneShotVoice();
            Rl.SetSoundVolume(v.Sound, System.Math.Clamp(shot.VolumeScale * source.EffectiveVolume, 0f, 1f));
            Rl.PlaySound(v.Sound);
            OneShotsStarted++;
            v.Owner = source;
            v.Paused = false;
            if (!v.Tracked)
            {
                v.Tracked = true;
                _oneShotVoices.Add(v);
            }
        }

        _shots.Clear();
    }

    /// <summary>One-shots pause with their source under the global pause and go on after it.</summary>
    private void SyncOneShotPause()
    {
        bool paused = _engine.AudioPaused;
        for (int i = 0; i < _oneShotVoices.Count; i++)
        {
            var v = _oneShotVoices[i];
            if (v.Owner is null)
            {
                continue;
            }

            bool hold = paused && !v.Owner.IgnoreListenerPause;
            if (hold && !v.Paused && Rl.IsSoundPlaying(v.Sound))
            {
                Rl.PauseSound(v.Sound);
                v.Paused = true;
            }
            else if (!hold && v.Paused)
            {
                Rl.ResumeSound(v.Sound);
                v.Paused = false;
            }
        }
    }

    /// <summary>Sources that left the registry (disabled, destroyed) lose their voice.</summary>
    private void ReleaseGoneVoices()
    {
        foreach (var (source, voice) in _voices)
        {
            if (voice.Generation != _generation)
            {
                _gone.Add(source);
            }
        }

        for (int i = 0; i < _gone.Count; i++)
        {
            var source = _gone[i];
            _voices[source].Release();
            _voices.Remove(source);
            for (int k = 0; k < _oneShotVoices.Count; k++)
            {
                var v = _oneShotVoices[k];
                if (ReferenceEquals(v.Owner, source))
                {
                    Rl.StopSound(v.Sound);
                    v.Owner = null;
                    v.Paused = false;
                }
            }
        }

        _gone.Clear();
    }

    /// <summary>The clip's decoded samples, decoding them the first time; null (logged once) when they cannot be.</summary>
    private ClipSamples? Samples(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSamples s)
        {
            return s.Failed ? null : s;
        }

        s = ClipSamples.Load(_engine, clip);
        clip.BackendHandle = s;
        if (s.Failed)
        {
            return null;
        }

        _loaded.Add(s);
        return s;
    }

    /// <summary>The decoded samples of one clip, with the voices that play its one-shots.</summary>
    private sealed class ClipSamples
    {
        private readonly OneShotVoice[] _oneShots = new OneShotVoice[OneShotVoicesPerClip];
        private int _next;

        public Sound Sound;
        public bool Failed;

        public static ClipSamples Load(Engine engine, AudioClip clip)
        {
            var s = new ClipSamples();
            byte[]? bytes = clip.ResourcePath is null ? null : engine.Platform.Resources.LoadBytes(clip.ResourcePath);
            string? kind = bytes is null ? null : SoundFormat.Extension(bytes);
            if (bytes is null || kind is null)
            {
                engine.Log.Warning(bytes is null
                    ? $"Sound '{clip.ResourcePath ?? clip.Name}' has no samples to play."
                    : $"Sound '{clip.ResourcePath}' is neither WAV nor OGG; it stays silent.");
                s.Failed = true;
                return s;
            }

            var wave = Rl.LoadWaveFromMemory(kind, bytes);
            if (!Rl.IsWaveValid(wave))
            {
                engine.Log.Warning($"Sound '{clip.ResourcePath}' could not be decoded; it stays silent.");
                s.Failed = true;
                return s;
            }

            s.Sound = Rl.LoadSoundFromWave(wave);
            Rl.UnloadWave(wave);
            if (!Rl.IsSoundValid(s.Sound))
            {
                engine.Log.Warning($"Sound '{clip.ResourcePath}' could not be loaded on the device; it stays silent.");
                s.Failed = true;
            }

            return s;
        }

        /// <summary>A free one-shot voice, or the one started longest ago.</summary>
        public OneShotVoice NextOneShotVoice()
        {
            for (int i = 0; i < _oneShots.Length; i++)
            {
                var v = _oneShots[i];
                if (v is null)
                {
                    v = new OneShotVoice { Sound = Rl.LoadSoundAlias(Sound) };
                    _oneShots[i] = v;
                    return v;
                }

                if (!Rl.IsSoundPlaying(v.Sound) && !v.Paused)
                {
                    return v;
                }
            }

            var oldest = _oneShots[_next];
            _next = (_next + 1) % _oneShots.Length;
            Rl.StopSound(oldest.Sound);
            return oldest;
        }

        public Sound NewAlias() => Rl.LoadSoundAlias(Sound);

        public void Release()
        {
            for (int i = 0; i < _oneShots.Length; i++)
            {
                if (_oneShots[i] is { } v)
                {
                    Rl.UnloadSoundAlias(v.Sound);
                    _oneShots[i] = null!;
                }
            }

            Rl.UnloadSound(Sound);
            Failed = true;
        }
    }

    private sealed class OneShotVoice
    {
        public Sound Sound;
        public AudioSource? Owner;
        public bool Paused;
        public bool Tracked;
    }

    /// <summary>A source's own playback over its clip's samples.</summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public bool Started;
        public bool Paused;
        public int Version = -1;
        public float Volume = -1f;
        public int Generation;

        public void Bind(AudioClip? clip, ClipSamples? samples)
        {
            Release();
            Clip = clip;
            if (samples is not null)
            {
                Sound = samples.NewAlias();
                HasSound = true;
            }
        }

        public void Release()
        {
            if (HasSound)
            {
                Rl.StopSound(Sound);
                Rl.UnloadSoundAlias(Sound);
                HasSound = false;
            }

            Started = false;
            Paused = false;
            Version = -1;
            Volume = -1f;
            Clip = null;
        }
    }
}
