using DressUp.Engine.Testing;
using PastelPaw.Monetization.Shell;

namespace DressUp.Testing;

/// <summary>A headless host whose links wait behind the parental gate, with the packaged content.</summary>
public static class ParentalGateHost
{
    /// <summary>Options whose URL opener is the gate, its questions drawn from <paramref name="seed"/>; <paramref name="enabled"/> sets the gate's setting when given.</summary>
    public static HeadlessOptions Gated(bool? enabled = null, int seed = 7) => new()
    {
        ContentFolder = ContentFolder.Path,
        DecorateUrls = (inner, settings, log) =>
        {
            if (enabled is { } on)
            {
                ((DressUp.Engine.Hosting.MemorySettings)settings).Set(ParentalGate.SETTING, on);
            }

            return new ParentalGate(inner, settings, log, new Random(seed));
        },
    };
}
