using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// On a camera: a press on the picture behind the controls sparkles where the finger went down, with a twinkle, in
/// the same frame. Presses on a control (anything the UI hit test finds) are the control's.
/// </summary>
public class SparkleWhereTouched : Behaviour
{
    public const float Reach = 0.9f;

    [CanBeNull]
    public AudioSource? sfxSource;

    [CanBeNull]
    public AudioClip? sound;

    [NonSerialized]
    private int _bursts;

    /// <summary>How many presses sparkled.</summary>
    public int Bursts => _bursts;

    protected override void Update()
    {
        var pointer = EventSystem.PrimaryPointerOf(OwnEngine);
        if (!pointer.WentDown || GetComponent<Camera>() is not { } cam || EventSystem.CurrentOf(OwnEngine) is not { } events
            || events.IsPointerOverUi(pointer.ScreenPosition))
        {
            return;
        }

        Burst(cam, pointer.Position, sfxSource, sound);
        _bursts++;
    }

    /// <summary>A sparkle at a screen point, with its sound.</summary>
    public static void Burst(Camera cam, Vector3 screen, AudioSource? sfx, AudioClip? sound)
    {
        var world = cam.ScreenToWorldPoint(screen);
        Sparkle.Burst(new Vector3(world.X, world.Y, 0), Reach);
        AudioUtils.PlaySound(sfx, sound);
    }
}
