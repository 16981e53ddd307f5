namespace DressUp.Engine.TwoD;

/// <summary>A named run of sprite frames shown one after another at a fixed rate.</summary>
[Serializable]
public sealed class SpriteAnimationClip : ICopiedRecord
{
    public SpriteAnimationClip()
    {
    }

    public SpriteAnimationClip(string name, Sprite[] frames, float framesPerSecond = 8f, bool loop = true)
    {
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    /// <summary>The name the clip is played by.</summary>
    public string Name = string.Empty;

    /// <summary>The frames in showing order.</summary>
    public Sprite[] Frames = Array.Empty<Sprite>();

    /// <summary>Frames per second of game time.</summary>
    public float FramesPerSecond = 8f;

    /// <summary>Starts over after the last frame; otherwise the last frame stays and the clip stops playing.</summary>
    public bool Loop = true;

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Length => FramesPerSecond > 0 ? Frames.Length / FramesPerSecond : 0f;
}

/// <summary>
/// Plays sprite-frame clips, chosen by name, on a sprite renderer: the one in <see cref="Target"/>, else the first
/// one on this object or below it. One clip plays at a time; playing another replaces it. Frames advance in game
/// time, in Update.
/// </summary>
public class SpriteAnimation : Behaviour
{
    /// <summary>The clips this component can play.</summary>
    public List<SpriteAnimationClip> Clips = new();

    /// <summary>The clip that starts when the component is first enabled; none when empty.</summary>
    public string PlayOnStart = string.Empty;

    /// <summary>Where the frames are shown; null means the first sprite renderer on this object or below.</summary>
    public SpriteRenderer? Target;

    [NotCopied] private SpriteAnimationClip? _current;
    [NotCopied] private float _time;
    [NotCopied] private bool _playing;

    /// <summary>The clip playing now, or the clip that stopped at its last frame; null before any play.</summary>
    public SpriteAnimationClip? CurrentClip => _current;

    /// <summary>True while a clip is playing (a clip that does not loop stops at its end).</summary>
    public bool IsAnyPlaying => _playing;

    /// <summary>Adds a clip, or replaces the one of the same name.</summary>
    public void AddClip(SpriteAnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = IndexOf(clip.Name);
        if (i >= 0)
        {
            Clips[i] = clip;
        }
        else
        {
            Clips.Add(clip);
        }
    }

    /// <summary>The clip of that name, or null.</summary>
    public SpriteAnimationClip? GetClip(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? Clips[i] : null;
    }

    /// <summary>True while the clip of that name is the one playing.</summary>
    public bool IsPlaying(string name) => _playing && _current is not null && _current.Name == name;

    /// <summary>Starts the clip of that name from its first frame; false (nothing changes) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            return false;
        }

        _current = clip;
        _time = 0f;
        _playing = true;
        ShowFrame(0);
        return true;
    }

    /// <summary>Stops playing; the frame shown stays.</summary>
    public void Stop() => _playing = false;

    protected override void Start()
    {
        if (!_playing && PlayOnStart.Length > 0)
        {
            Play(PlayOnStart);
        }
    }

    protected override void Update()
    {
        if (!_playing || _current is null || _current.Frames.Length == 0 || _current.FramesPerSecond <= 0)
        {
            return;
        }

        _time += SceneObject.Engine?.Time.DeltaTime ?? 0f;
        int frame = (int)(_time * _current.FramesPerSecond);
        int count = _current.Frames.Length;
        if (frame >= count)
        {
            if (_current.Loop)
            {
                frame %= count;
                // Keep the clock small so a clip looping for hours does not lose frames to float precision.
                _time %= _current.Length;
            }
            else
            {
                frame = count - 1;
                _playing = false;
            }
        }

        ShowFrame(frame);
    }

    private void ShowFrame(int frame)
    {
        if (_current is null || frame >= _current.Frames.Length)
        {
            return;
        }

        var renderer = Target ?? SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer is not null)
        {
            renderer.Sprite = _current.Frames[frame];
        }
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
