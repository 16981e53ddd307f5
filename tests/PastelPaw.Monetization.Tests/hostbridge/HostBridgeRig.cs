using DressUp.Engine;
using PastelPaw.Monetization.HostBridge;
using DressUp.Testing.HostPage;

namespace PastelPaw.Monetization.Tests.HostBridge;

/// <summary>A bridge on a headless engine, talking to a scripted page; it records every event the bridge raises.</summary>
internal sealed class HostBridgeRig : IDisposable
{
    public HostBridgeRig(int queueCapacity = 256)
    {
        Host = new HeadlessHost();
        Page = new ScriptedHostPage(Host.Engine, queueCapacity);
        Bridge = new SceneObject(nameof(ExternalCmdsService)).AddComponent<ExternalCmdsService>();
        Bridge.Construct(Host.Log, Page);
        Bridge.OnExternalCmdRecieved += (id, data) => Events.Add((id, data));
    }

    public HeadlessHost Host { get; }

    public ScriptedHostPage Page { get; }

    public ExternalCmdsService Bridge { get; }

    public List<(ExternalRecieveCmdId Id, string Data)> Events { get; } = new();

    /// <summary>The page calls one entry point, and the frame that delivers it runs.</summary>
    public void PageCalls(string entryPoint, string? argument = null)
    {
        Assert.True(Page.PageCalls(entryPoint, argument));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
