using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// The music button: shows the note or the crossed note and remembers the choice in "muz". It does not talk to
/// the player: <see cref="AudioS"/> beside the music's source follows "muz" every frame.
/// </summary>
public class Music : Behaviour
{
    [NonSerialized]
    public bool on = true;

    public Image? btnMusic;
    public Sprite? musicOn;
    public Sprite? musicOff;

    protected override void Awake()
    {
        int muz = Services.Preferences.GetInt(AudioS.MuzKey, 1);
        on = muz != 0;
        if (btnMusic is not null)
        {
            btnMusic.Sprite = on ? musicOn : musicOff;
        }

        Log.Info("Music - stored muz = " + muz);
    }

    /// <summary>Bound to the music button.</summary>
    public void BtnSound()
    {
        if (on)
        {
            on = false;
            Services.Preferences.SetInt(AudioS.MuzKey, 0);
            if (btnMusic is not null)
            {
                btnMusic.Sprite = musicOff;
            }
        }
        else
        {
            on = true;
            if (btnMusic is not null)
            {
                btnMusic.Sprite = musicOn;
            }

            Services.Preferences.SetInt(AudioS.MuzKey, 1);
        }
        Services.Preferences.Save();
    }
}
