using System.Collections.Concurrent;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Consent;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;

namespace PastelPaw.Monetization.Tests.Consent;

/// <summary>
/// A headless engine with the consent SDK stand-in and a container that binds the consent service the
/// way the installer does (all its interfaces and itself, plain construction, eager).
/// </summary>
public sealed class ConsentRig : IDisposable
{
    private readonly ConcurrentQueue<(string Message, int Thread)> _lines = new();

    public ConsentRig(Action<SdkSettings>? sdk = null, Action<ConsentRig>? beforeBuild = null, bool editor = false)
    {
        Host = new HeadlessHost();
        Host.Application.IsEditor = editor;
        MainThreadId = Environment.CurrentManagedThreadId;
        Host.Log.LineWritten += line => _lines.Enqueue((line.Message, Environment.CurrentManagedThreadId));
        var settings = SdkSettings.Deterministic();
        sdk?.Invoke(settings);
        Sdk = SdkRuntime.Attach(Host.Engine, settings);
        beforeBuild?.Invoke(this);

        Container = new DiContainer(Host.Engine);
        Container.BindInterfacesAndSelfTo<ConsentService>().FromNew().AsSingle().NonLazy();
        Container.Bind<GlobalCoroutinePlayer>().FromNewComponentOnNewObject(nameof(GlobalCoroutinePlayer)).AsSingle().Lazy();
        Container.BindInterfacesTo<MainThreadExecutor>().FromNewComponentOnNewObject(nameof(MainThreadExecutor)).AsSingle().Lazy();
        Container.Build();
        Service = Container.Resolve<ConsentService>();
        Service.OnUpdate += () =>
        {
            Updates++;
            UpdateThreads.Add(Environment.CurrentManagedThreadId);
        };
    }

    public HeadlessHost Host { get; }

    public SdkRuntime Sdk { get; }

    public SdkScripts Script => Sdk.Script;

    public SdkInspection Inspect => Sdk.Inspect;

    public DiContainer Container { get; }

    public ConsentService Service { get; }

    public IConsentImplementation Implementation => Service.Implementation!;

    public int MainThreadId { get; }

    /// <summary>How many times the service's update event was raised (after this rig subscribed).</summary>
    public int Updates { get; private set; }

    public List<int> UpdateThreads { get; } = [];

    public double Now => Host.Engine.Time.RealTimeExact;

    public IReadOnlyList<string> Infos => Host.Log.Infos;

    public int Count(string line) => Host.Log.Infos.Count(l => l == line);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 3000) => Host.StepUntil(condition, maxFrames);

    public IReadOnlyList<string> LinesOffMainThread(string prefix) =>
        _lines.Where(l => l.Thread != MainThreadId && l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Message).ToList();

    public void Dispose()
    {
        Container.Dispose();
        Host.Dispose();
    }
}
