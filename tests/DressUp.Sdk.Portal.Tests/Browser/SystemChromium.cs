using System.Runtime.InteropServices;
using PuppeteerSharp;

namespace DressUp.Sdk.Portal.Tests.Browser;

/// <summary>
/// The machine's own Chromium (the Debian package that .ci/run installs), started headless with a fresh profile and
/// nothing that talks to the network by itself. The automation package is told its path and never fetches a browser.
/// </summary>
internal static partial class SystemChromium
{
    private static readonly string[] Candidates = ["/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome"];

    /// <summary>The browser's path: CHROMIUM_PATH, else the first of the usual places that exists.</summary>
    public static string? Path { get; } = Find();

    /// <summary>Why the browser tests cannot run here, or null.</summary>
    public static string? SkipReason => Path is null
        ? "No Chromium here (looked at CHROMIUM_PATH and " + string.Join(", ", Candidates) + "); install the Debian package chromium, as .ci/run does."
        : null;

    public static async Task<IBrowser> LaunchAsync(string profileFolder)
    {
        var args = new List<string>
        {
            "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync",
        };
        // The sandbox needs an unprivileged user; as root Chromium refuses to start with it.
        if (geteuid() == 0)
        {
            args.Add("--no-sandbox");
        }

        return await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Path ?? throw new InvalidOperationException(SkipReason),
            Browser = SupportedBrowser.Chromium,
            Headless = true,
            UserDataDir = profileFolder,
            Args = [.. args],
            Timeout = 60_000,
        });
    }

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable("CHROMIUM_PATH") is { Length: > 0 } given)
        {
            return File.Exists(given) ? given : null;
        }

        return Candidates.FirstOrDefault(File.Exists);
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();
}

/// <summary>A test that needs the system's Chromium; it is skipped, with the reason, where there is none.</summary>
internal sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (SystemChromium.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>One browser for the tests of a class, each test in its own tab.</summary>
public sealed class ChromiumFixture : IAsyncLifetime
{
    private readonly string _profile = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dressup-chromium-" + Guid.NewGuid().ToString("N"));

    internal IBrowser? Browser { get; private set; }

    public async Task InitializeAsync()
    {
        if (SystemChromium.Path is null)
        {
            return;
        }

        Directory.CreateDirectory(_profile);
        Browser = await SystemChromium.LaunchAsync(_profile);
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null)
        {
            await Browser.DisposeAsync();
        }

        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // The browser may still hold a lock file for a moment; the temp folder is the system's to clean.
        }
    }
}
