using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// What a child sees and hears the moment a button is touched: it shrinks a little and a tap sounds, then it
/// springs back on release. Copies of a button carry it along.
/// </summary>
public class PressFeedback : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.9f;

    public AudioSource? sfxSource;
    public AudioClip? sndTap;

    [NonSerialized]
    public bool pressed;

    private Vector3 _restScale = Vector3.One;

    protected override void Awake() => _restScale = Transform.LocalScale;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pressed)
        {
            return;
        }

        pressed = true;
        Transform.LocalScale = _restScale * PressedScale;
        AudioUtils.PlaySound(sfxSource, sndTap);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        Transform.LocalScale = _restScale;
    }
}
