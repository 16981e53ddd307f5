using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// What a child sees and hears the moment a button is touched: it shrinks a little and a tap sounds, then on release
/// it springs back, past its size and back again, like a rubber button. Copies of a button carry it along.
/// </summary>
public class PressFeedback : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.9f;

    public AudioSource? sfxSource;
    public AudioClip? sndTap;

    [NonSerialized]
    public bool pressed;

    /// <summary>How long the spring after a release lasts, in real seconds.</summary>
    public const float SpringSeconds = 0.25f;

    private Vector3 _restScale = Vector3.One;
    private float _spring = -1f;

    protected override void Awake() => _restScale = Transform.LocalScale;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pressed)
        {
            return;
        }

        pressed = true;
        _spring = -1f;
        Transform.LocalScale = _restScale * PressedScale;
        AudioUtils.PlaySound(sfxSource, sndTap);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisable()
    {
        Release();
        if (_spring >= 0f)
        {
            _spring = -1f;
            Transform.LocalScale = _restScale;
        }
    }

    /// <summary>True while the button springs back after a release.</summary>
    public bool IsSpringing => _spring >= 0f;

    protected override void Update()
    {
        if (_spring < 0f)
        {
            return;
        }

        _spring += Time.UnscaledDeltaTime;
        float k = _spring / SpringSeconds;
        if (k >= 1f)
        {
            _spring = -1f;
            Transform.LocalScale = _restScale;
            return;
        }

        // From the pressed size up past the rest size and back: a damped bounce.
        float s = 1f + ((PressedScale - 1f) * MathF.Cos(k * MathF.PI * 1.5f) * (1f - k));
        Transform.LocalScale = _restScale * s;
    }

    private void Release()
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        if (IsActiveAndEnabled)
        {
            _spring = 0f;
        }
        else
        {
            Transform.LocalScale = _restScale;
        }
    }
}
