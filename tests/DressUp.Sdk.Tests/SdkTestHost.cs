/*
 * Attaches an SDK runtime to a headless engine, so that a test moves both on by stepping frames
 * and reads or scripts the runtime from here.
 */
using DressUp.Engine.Hosting;
using DressUp.Sdk.Ads;

namespace DressUp.Sdk.Tests;

/// <summary>A headless engine with stand-ins that answer after fixed latencies and never fail unless scripted.</summary>
internal sealed class SdkTestHost : IDisposable
{
    public SdkTestHost(Action<SdkSettings>? configure = null, HeadlessOptions? options = null)
    {
        Host = new HeadlessHost(options);
        var settings = SdkSettings.Deterministic();
        // Must run before the attach, so that the runtime is given the test's changes.
        configure?.Invoke(settings);
        Runtime = SdkRuntime.Attach(Host.Engine, settings);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public HeadlessHost Host { get; }

    public SdkRuntime Runtime { get; }

    public SdkScripts Script => Runtime.Script;

    public SdkInspection Inspect => Runtime.Inspect;

    public int MainThreadId { get; }

    public double Now => Host.Engine.Time.RealTimeExact;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// With the host's default 1/60 s frame, 2000 frames come to about 33 seconds of engine time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Host.StepUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
