namespace DressUp.Engine.Sounds;

/// <summary>A one-shot sound queued on a source: the clip and its volume scale.</summary>
public readonly record struct OneShot(AudioClip Clip, float VolumeScale);

/// <summary>
/// Plays an <see cref="AudioClip"/>. The model is complete without a sound device: <see cref="Time"/> advances by the
/// engine's real (unscaled) frame time while the source plays, a clip that is not looping ends by itself after its
/// <see cref="AudioClip.Length"/>, and <see cref="PlayOneShot"/> is counted and queued for the audio backend. The
/// global pause (<see cref="Engine.AudioPaused"/>, <c>Audio.Pause</c>) holds every source that does not
/// <see cref="IgnoreListenerPause"/>. While enabled on an active object the source is listed in
/// <c>Engine.Registry&lt;AudioSource&gt;()</c>.
/// </summary>
public class AudioSource : Behaviour
{
    /// <summary>Most one-shots kept waiting for a backend (older ones are dropped when none drains them).</summary>
    public const int MaxPendingOneShots = 16;

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playOnAwake = true;
    private bool _ignoreListenerPause;

    [NotCopied]
    private PlayState _state;

    [NotCopied]
    private float _time;

    [NotCopied]
    private int _startFrame = -1;

    [NotCopied]
    private int _playbackVersion;

    [NotCopied]
    private int _oneShotCount;

    [NotCopied]
    private OneShot? _lastOneShot;

    [NotCopied]
    private readonly List<OneShot> _pendingOneShots = new(4);

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            if (_state != PlayState.Stopped)
            {
                Stop();
            }
        }
    }

    /// <summary>Volume in 0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume the backend applies: 0 while muted, else <see cref="Volume"/>.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts the clip again from the beginning when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Plays the clip each time the source becomes active and enabled (default true).</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Keeps playing through the global pause (sounds of an overlay shown while the game is paused).</summary>
    public bool IgnoreListenerPause
    {
        get => _ignoreListenerPause;
        set => _ignoreListenerPause = value;
    }

    /// <summary>True while the clip plays: false when stopped, paused, or held by the global pause.</summary>
    public bool IsPlaying => _state == PlayState.Playing && !HeldByGlobalPause;

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>True when the global pause is on and this source does not ignore it.</summary>
    public bool HeldByGlobalPause => !_ignoreListenerPause && (SceneObject?.Engine?.AudioPaused ?? false);

    /// <summary>
    /// Playback position in seconds. Setting it seeks (clamped to the clip's length when known) and tells the
    /// backend through <see cref="PlaybackVersion"/>.
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            float t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (_clip is { Length: > 0 } c)
            {
                t = Math.Min(t, c.Length);
            }

            _time = t;
            _playbackVersion++;
        }
    }

    /// <summary>
    /// Bumped whenever playback starts, stops or seeks, so the backend (re)starts its voice at <see cref="Time"/>
    /// only then; pause and resume leave it unchanged.
    /// </summary>
    public int PlaybackVersion => _playbackVersion;

    /// <summary>How many one-shots this source has played since it was made.</summary>
    public int OneShotsPlayed => _oneShotCount;

    /// <summary>The last one-shot played, or null.</summary>
    public OneShot? LastOneShot => _lastOneShot;

    /// <summary>One-shots waiting for the backend (see <see cref="TakePendingOneShots"/>).</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _pendingOneShots;

    /// <summary>
    /// Plays <see cref="Clip"/>: from the start when stopped or already playing, from where it was when paused.
    /// Without a clip nothing happens; a source that is not active and enabled logs a warning and stays silent.
    /// </summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            LogWarning($"Cannot play a disabled audio source ('{SceneObject?.Name}').");
            return;
        }

        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
            return;
        }

        _state = PlayState.Playing;
        _time = 0f;
        _startFrame = FrameNow();
        _playbackVersion++;
    }

    /// <summary>Pauses a playing source; <see cref="UnPause"/> or <see cref="Play"/> resumes it where it was.</summary>
    public void Pause()
    {
        if (_state == PlayState.Playing)
        {
            _state = PlayState.Paused;
        }
    }

    /// <summary>Resumes a paused source; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
        }
    }

    /// <summary>Stops playback and rewinds to the start.</summary>
    public void Stop()
    {
        if (_state == PlayState.Stopped && _time == 0f)
        {
            return;
        }

        _state = PlayState.Stopped;
        _time = 0f;
        _playbackVersion++;
    }

    /// <summary>
    /// Plays a clip once on top of whatever the source plays, at <paramref name="volumeScale"/> × the source's
    /// volume. A null clip or a disabled source logs a warning; while held by the global pause the sound is
    /// skipped rather than heard later.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            LogWarning($"PlayOneShot on '{SceneObject?.Name}' was given no clip.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            LogWarning($"Cannot play a one-shot on a disabled audio source ('{SceneObject?.Name}').");
            return;
        }

        if (HeldByGlobalPause)
        {
            return;
        }

        var shot = new OneShot(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
        _oneShotCount++;
        _lastOneShot = shot;
        if (_pendingOneShots.Count >= MaxPendingOneShots)
        {
            _pendingOneShots.RemoveAt(0);
        }

        _pendingOneShots.Add(shot);
    }

    /// <summary>Moves the waiting one-shots into <paramref name="into"/> (for the audio backend) and returns how many.</summary>
    public int TakePendingOneShots(List<OneShot> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = _pendingOneShots.Count;
        into.AddRange(_pendingOneShots);
        _pendingOneShots.Clear();
        return n;
    }

    /// <summary>Tells the model that the backend's voice reached the end of the clip (clips of unknown length).</summary>
    public void NotifyPlaybackEnded()
    {
        if (_state == PlayState.Stopped)
        {
            return;
        }

        if (_loop)
        {
            _time = 0f;
            _playbackVersion++;
        }
        else
        {
            Stop();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        SceneObject.Engine?.Registry<AudioSource>().Add(this);
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        SceneObject.Engine?.Registry<AudioSource>().Remove(this);
        Stop();
        _pendingOneShots.Clear();
    }

    /// <summary>Advances the playback position by the frame's real time.</summary>
    protected override void LateUpdate()
    {
        if (_state != PlayState.Playing || HeldByGlobalPause)
        {
            return;
        }

        var engine = SceneObject.Engine;
        if (engine is null || _startFrame == engine.Time.FrameCount)
        {
            // Started during this frame: the first frame of sound is still ahead.
            return;
        }

        _time += engine.Time.UnscaledDeltaTime;
        float length = _clip?.Length ?? 0f;
        if (length <= 0f || _time < length)
        {
            return;
        }

        if (_loop)
        {
            _time %= length;
        }
        else
        {
            Stop();
        }
    }

    private int FrameNow() => SceneObject?.Engine?.Time.FrameCount ?? 0;

    private void LogWarning(string message) => SceneObject?.Engine?.Log.Warning(message);
}
