using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// A picture that is no control still answers a tap, at once, with a movement and a sound: the start screen's dolls
/// wave (a side-to-side sway) or giggle (a squash and hop), taking turns; the title bounces. Real time; the picture
/// is back at rest when the answer ends.
/// </summary>
public class TapAnswer : Behaviour, IPointerClickHandler
{
    /// <summary>How a picture answers.</summary>
    public enum AnswerKind
    {
        Bounce = 0,
        WaveOrGiggle = 1,
    }

    public const float Seconds = 0.5f;

    /// <summary>The largest sway of a wave, in degrees.</summary>
    public const float WaveDegrees = 6f;

    public AnswerKind kind;

    [CanBeNull]
    public AudioSource? sfxSource;

    /// <summary>The sound of a bounce or a wave.</summary>
    [CanBeNull]
    public AudioClip? sound;

    /// <summary>The sound of a giggle.</summary>
    [CanBeNull]
    public AudioClip? giggleSound;

    [NonSerialized]
    private float _t = Seconds;

    [NonSerialized]
    private bool _giggling, _atRest = true;

    [NonSerialized]
    private Vector3 _restScale = Vector3.One;

    [NonSerialized]
    private Quaternion _restRotation = Quaternion.Identity;

    [NonSerialized]
    private int _taps;

    /// <summary>True while the answer still moves the picture.</summary>
    public bool IsPlaying => _t < Seconds;

    /// <summary>How many taps were answered.</summary>
    public int Taps => _taps;

    /// <summary>Whether the last answer was a giggle (for the dolls; a wave otherwise).</summary>
    public bool Giggled => _giggling;

    public void OnPointerClick(PointerEventData eventData) => Answer();

    /// <summary>Starts the answer (again, from the picture's rest, when one is playing).</summary>
    public void Answer()
    {
        if (_atRest)
        {
            _restScale = Transform.LocalScale;
            _restRotation = Transform.LocalRotation;
        }

        _atRest = false;
        _giggling = kind == AnswerKind.WaveOrGiggle && _taps % 2 == 1;
        _taps++;
        _t = 0;
        AudioUtils.PlaySound(sfxSource, _giggling ? giggleSound : sound);
        Apply();
    }

    protected override void Update()
    {
        if (_atRest)
        {
            return;
        }

        _t += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        if (k >= 1f)
        {
            Transform.LocalScale = _restScale;
            Transform.LocalRotation = _restRotation;
            _atRest = true;
            return;
        }

        float fade = 1f - k;
        if (kind == AnswerKind.Bounce || _giggling)
        {
            // Squashes, then stretches up and settles: a springy hop.
            float wave = MathF.Sin(k * MathF.PI * 3f) * fade;
            float amount = _giggling ? 0.06f : 0.12f;
            Transform.LocalScale = new Vector3(_restScale.X * (1f - (amount * 0.5f * wave)), _restScale.Y * (1f + (amount * wave)), _restScale.Z);
            Transform.LocalRotation = _restRotation;
        }
        else
        {
            float angle = WaveDegrees * MathF.Sin(k * MathF.PI * 4f) * fade;
            Transform.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            Transform.LocalScale = _restScale;
        }
    }
}
