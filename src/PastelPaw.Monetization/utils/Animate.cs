using System.Collections;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Per-frame animation over a duration: the returned routine, started by the caller on a component,
/// calls <c>func(elapsed, progress)</c> once per frame, the first time one frame after the start and the
/// last time with progress 1.
/// </summary>
public static class Animate
{
    /// <summary>Animates over <paramref name="allTime"/> seconds of game time (frozen while the time scale is 0).</summary>
    public static IEnumerator DoScaledTime(float allTime, Action<float, float>? func)
    {
        yield return InternalDo(allTime, func, false);
    }

    /// <summary>Animates over <paramref name="allTime"/> seconds of real time (runs on while the game is paused).</summary>
    public static IEnumerator DoRealTime(float allTime, Action<float, float>? func)
    {
        yield return InternalDo(allTime, func, true);
    }

    private static IEnumerator InternalDo(float allTime, Action<float, float>? func, bool unscaledDeltaTime)
    {
        float elapsed = 0f;
        yield return null;
        while (true)
        {
            elapsed += unscaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float progress = allTime == 0f ? 0f : System.Math.Clamp(elapsed / allTime, 0f, 1f);
            func?.Invoke(elapsed, progress);
            if (!(allTime > elapsed))
            {
                yield break;
            }

            yield return null;
        }
    }
}
