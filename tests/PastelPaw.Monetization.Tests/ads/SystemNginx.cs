using System.Diagnostics;
using System.Net.Sockets;
using DressUp.Engine.Testing;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>
/// The distribution's nginx (the Debian package that .ci/run installs), run in the foreground as this user on a
/// loopback port with the shipped location rules (tools/content-server/dressup-content.conf) over a given tree.
/// </summary>
internal sealed class SystemNginx : IDisposable
{
    private static readonly string[] Candidates = ["/usr/sbin/nginx", "/usr/bin/nginx"];

    private readonly string _dir;
    private Process? _process;

    /// <summary>The server's path: NGINX_PATH, else the first of the usual places that exists.</summary>
    public static string? Path { get; } = Find();

    /// <summary>Why the nginx tests cannot run here, or null.</summary>
    public static string? SkipReason => Path is null
        ? "No nginx here (looked at NGINX_PATH and " + string.Join(", ", Candidates) + "); install the Debian package nginx, as .ci/run does."
        : null;

    public SystemNginx(string dir, string tree)
    {
        _dir = dir;
        Port = LoopbackServer.FreePort();
        string rules = System.IO.Path.Combine(RepositoryPaths.Root(), "tools", "content-server", "dressup-content.conf");
        // Single-process and in the foreground: it runs as this user, reads a tree in a private temp folder, and ends
        // with its process.
        File.WriteAllText(System.IO.Path.Combine(dir, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            pid {{dir}}/nginx.pid;
            error_log {{dir}}/error.log;
            events { worker_connections 64; }
            http {
                log_format game '$status $request_uri';
                access_log {{dir}}/access.log game;
                client_body_temp_path {{dir}}/body;
                proxy_temp_path {{dir}}/proxy;
                fastcgi_temp_path {{dir}}/fastcgi;
                uwsgi_temp_path {{dir}}/uwsgi;
                scgi_temp_path {{dir}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{tree}};
                    include {{rules}};
                }
            }
            """);
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>The status and request of every answer so far ("200 /ads/ads.php?id=..."), in order.</summary>
    public IReadOnlyList<string> Answers()
    {
        string log = System.IO.Path.Combine(_dir, "access.log");
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    /// <summary>Starts the server and returns once it accepts connections.</summary>
    public void Start()
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException(SkipReason))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["-p", _dir, "-c", System.IO.Path.Combine(_dir, "nginx.conf"), "-e", System.IO.Path.Combine(_dir, "error.log")])
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start)!;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException("nginx ended at start: " + _process.StandardError.ReadToEnd() + ErrorLog());
            }

            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", Port);
                return;
            }
            catch (SocketException)
            {
                // Not listening yet: the next connect is the wait.
                _process.WaitForExit(20);
            }
        }
        throw new TimeoutException("nginx did not listen on " + Port + " within 15 s" + ErrorLog());
    }

    public void Stop()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }

        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();

    private string ErrorLog()
    {
        string log = System.IO.Path.Combine(_dir, "error.log");
        return File.Exists(log) ? ": " + File.ReadAllText(log) : "";
    }

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable("NGINX_PATH") is { Length: > 0 } given)
        {
            return File.Exists(given) ? given : null;
        }

        return Candidates.FirstOrDefault(File.Exists);
    }
}

/// <summary>A test that needs the system's nginx; it is skipped, with the reason, where there is none.</summary>
internal sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (SystemNginx.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
