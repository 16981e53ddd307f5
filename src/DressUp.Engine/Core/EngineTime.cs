namespace DressUp.Engine.Core;

/// <summary>The engine's clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

    /// <summary>Game seconds of the current frame (real step × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Real seconds since start.</summary>
    public float RealTime => (float)RealTimeExact;

    public double GameTimeExact { get; private set; }

    public double RealTimeExact { get; private set; }

    /// <summary>1 is normal speed, 0 freezes game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Number of the current frame; 0 before the first one.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        RealTimeExact += unscaledDelta;
        GameTimeExact += DeltaTime;
    }
}
