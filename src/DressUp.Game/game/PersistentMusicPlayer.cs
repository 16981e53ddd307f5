using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// Background music that survives scene changes. A scene may carry its own player: if the one already playing
/// has the same clip, the new one removes itself and the music goes on without a break; a different clip
/// replaces the old player.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public class PersistentMusicPlayer : CheckedComponent
{
    private sealed class Holder
    {
        public PersistentMusicPlayer? instance;
    }

    private static readonly Func<Engine, Holder> MakeHolder = static _ => new Holder();

    /// <summary>The player that owns the music in the current engine, or null.</summary>
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    public static PersistentMusicPlayer? instance => PerRun.Get("PersistentMusicPlayer.instance", MakeHolder).instance;
#pragma warning restore IDE1006

    public AudioSource? Source => GetComponent<AudioSource>();

    protected override void OnAwake()
    {
        var holder = OwnEngine.Local(MakeHolder);
        var current = holder.instance;
        if (current is not null && !ReferenceEquals(current, this) && SceneObject.IsAlive(current))
        {
            if (ReferenceEquals(current.Source?.Clip, Source?.Clip))
            {
                SceneObject.Destroy(SceneObject);
                return;
            }
            DestroyPlayerOf(holder);
        }
        holder.instance = this;
        if (SceneObject.Parent is null)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        if (MyAudioSettings.IsMusicOn)
        {
            Source?.Play();
        }
        else
        {
            Pause();
        }
    }

    public static void Pause()
    {
        var p = instance;
        if (p is not null && SceneObject.IsAlive(p))
        {
            p.Source?.Pause();
        }
    }

    public static void Resume()
    {
        var p = instance;
        if (p is not null && SceneObject.IsAlive(p))
        {
            p.Source?.Play();
        }
    }

    public static void DestroyPersistentPlayer() => DestroyPlayerOf(PerRun.Get("PersistentMusicPlayer.instance", MakeHolder));

    private static void DestroyPlayerOf(Holder holder)
    {
        var p = holder.instance;
        if (p is not null && SceneObject.IsAlive(p))
        {
            SceneObject.Destroy(p.SceneObject);
        }

        holder.instance = null;
    }
}
