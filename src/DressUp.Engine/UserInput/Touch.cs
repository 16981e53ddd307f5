using System.Numerics;

namespace DressUp.Engine.UserInput;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>
/// One touch point in the current frame. Positions are screen pixels, origin bottom-left. <paramref name="BeganThisFrame"/>
/// marks an <see cref="TouchPhase.Ended"/> touch whose finger also came down since the last frame (a quick tap).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool BeganThisFrame = false)
{
    /// <summary>True in the frame the finger came down, including a tap that also ended in it.</summary>
    public bool WentDown => Phase == TouchPhase.Began || BeganThisFrame;
}
