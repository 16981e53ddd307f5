/*
 * Supplies the shared pieces of the priority tests: a run that records what one Process call did,
 * and the JSON texts and settings it works on. A test configures its settings first, then calls
 * Start with a component of a living engine, steps frames and reads the lists and counters.
 * Process gets the lists themselves, so their content can change during those frames.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>The three networks in build order, a routine host, and the lists and counters of one <c>Process</c>.</summary>
public sealed class PriorityRun
{
    public PriorityRun()
    {
        All = [Admob, Kidoz, UnityAds];
    }

    /// <summary>
    /// The first name is the ImplId that assertions compare, the second the PriorityId that the
    /// JSON lists use.
    /// </summary>
    public ScriptedAdapter Admob { get; } = new("Admob", "admob");
    public ScriptedAdapter Kidoz { get; } = new("Kidoz", "kidoz_standalone");
    public ScriptedAdapter UnityAds { get; } = new("UnityAds", "unityads_standalone");
    public List<IAdsImplementation> All { get; }
    public List<IAdsImplementation> Used { get; } = [];
    public List<IAdsImplementation> Removed { get; } = [];
    public int TimeOuts { get; private set; }
    public int Finishes { get; private set; }

    /// <summary><see cref="Used"/> as ImplIds, captured when the time-out fired.</summary>
    public string[]? UsedAtTimeOut { get; private set; }

    public void Start(Behaviour host) =>
        RemotePriorityAndDisabling.Inst.Process(All, Used, Removed, host,
            () =>
            {
                TimeOuts++;
                // Copied as strings at this moment, because a late answer can still change Used.
                UsedAtTimeOut = Ids(Used);
            },
            () => Finishes++);

    public static string[] Ids(IEnumerable<IAdsImplementation> list) => list.Select(a => a.ImplId).ToArray();
}

public static class PriorityFiles
{
    public const string AllThree = "{\"ads_priority\": [\"admob\", \"kidoz_standalone\", \"unityads_standalone\"]}";
    /// <summary>
    /// Reverses the build order and leaves out Kidoz, so it shows both ordering and removal.
    /// </summary>
    public const string UnityThenAdmob = "{\"ads_priority\": [\"unityads_standalone\", \"admob\"]}";
    public const string KidozOnly = "{\"ads_priority\": [\"kidoz_standalone\"]}";

    /// <summary>Settings the priority link needs, on a host.</summary>
    public static void Configure(MemorySettings settings, string contentServer = "https://content.test.invalid")
    {
        settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        settings.Set(AppSettings.ContentServer, contentServer);
    }

    public static string SavedPath(IAppFolders folders) => folders.PersistentDataPath + "/RemotePriority.json";
}
