using DressUp.Engine;

namespace DressUp.Game.Game;

/// <summary>Sound-effect helpers that stay silent while sound is switched off (except stopping a loop).</summary>
public static class AudioUtils
{
    public static void PlaySound(AudioSource? audioSource, AudioClip? audioClip) => PlaySound(audioSource, audioClip, 1.0f);

    /// <summary>Plays the clip once on the source, on top of whatever it plays.</summary>
    public static void PlaySound(AudioSource? audioSource, AudioClip? audioClip, float volumeScale)
    {
        if (!MyAudioSettings.IsSoundOn || audioSource is null || audioClip is null)
        {
            return;
        }

        audioSource.PlayOneShot(audioClip, volumeScale);
    }

    public static void PlayRandomSound(AudioSource? audioSource, AudioClip[]? audioClips) => PlayRandomSound(audioSource, audioClips, 1.0f);

    /// <summary>Plays one clip chosen uniformly from the array.</summary>
    public static void PlayRandomSound(AudioSource? audioSource, AudioClip[]? audioClips, float volumeScale)
    {
        if (!MyAudioSettings.IsSoundOn || audioClips is null || audioClips.Length == 0)
        {
            return;
        }

        PlaySound(audioSource, audioClips[Random.Shared.Next(audioClips.Length)], volumeScale);
    }

    public static void StartLoopingSound(AudioSource? audioSource, AudioClip? audioClip)
    {
        if (!MyAudioSettings.IsSoundOn || audioSource is null)
        {
            return;
        }

        audioSource.Loop = true;
        audioSource.Clip = audioClip;
        audioSource.Play();
    }

    /// <summary>Stops a looping source, whatever the sound setting.</summary>
    public static void StopLooping(AudioSource? audioSource)
    {
        if (audioSource is null)
        {
            return;
        }

        audioSource.Loop = false;
        audioSource.Stop();
    }
}
