using DressUp.Engine;

namespace DressUp.Game.Game;

/// <summary>Follows the music button: the audio source beside it is at volume 1 while "muz" is on, 0 while off.</summary>
public class AudioS : Behaviour
{
    public const string MuzKey = "muz";

    private AudioSource? _source;

    protected override void Update()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source is null)
        {
            return;
        }

        _source.Volume = Services.Preferences.GetInt(MuzKey, 1) != 0 ? 1f : 0f;
    }
}
