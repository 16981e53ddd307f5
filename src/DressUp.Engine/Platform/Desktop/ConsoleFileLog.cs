using System.Globalization;
using System.Text;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// The desktop log: each line to the console ("[info] ", "[warn] ", "[error] " prefixes; warnings and errors on
/// stderr) and to logs/dressup.log in the persistent folder, flushed line by line so a crash loses nothing.
/// At start the previous run's file becomes dressup.prev.log (one backup). An extra file (--log FILE) gets
/// the same lines. Thread-safe. A log file that cannot be opened is reported once on stderr and skipped.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    /// <summary>Name of the current run's log file.</summary>
    public const string FileName = "dressup.log";

    /// <summary>Name of the previous run's log file.</summary>
    public const string PreviousFileName = "dressup.prev.log";

    private readonly object _gate = new();
    private readonly List<StreamWriter> _writers = [];
    private readonly bool _console;
    private bool _disposed;

    /// <param name="logFolder">Folder of dressup.log (usually persistent folder + "/logs"); null = no rotating file.</param>
    /// <param name="extraPath">Another file that receives every line (overwritten at start); null = none.</param>
    /// <param name="console">Also write to the console.</param>
    public ConsoleFileLog(string? logFolder, string? extraPath = null, bool console = true)
    {
        _console = console;
        if (logFolder is not null)
        {
            LogFilePath = Path.Combine(logFolder, FileName);
            try
            {
                Directory.CreateDirectory(logFolder);
                if (File.Exists(LogFilePath))
                {
                    File.Move(LogFilePath, Path.Combine(logFolder, PreviousFileName), overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] Could not keep the previous log file: {e.Message}");
            }
            Open(LogFilePath);
        }
        if (extraPath is not null)
        {
            ExtraFilePath = Path.GetFullPath(extraPath);
            string? folder = Path.GetDirectoryName(ExtraFilePath);
            try
            {
                if (folder is not null)
                {
                    Directory.CreateDirectory(folder);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] Could not create the folder of log file '{ExtraFilePath}': {e.Message}");
            }
            Open(ExtraFilePath);
        }
    }

    /// <summary>Full path of this run's rotating log file, or null.</summary>
    public string? LogFilePath { get; }

    /// <summary>Full path of the extra log file, or null.</summary>
    public string? ExtraFilePath { get; }

    /// <inheritdoc />
    public event Action<LogLine>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The console form of a line: "[info] message", "[warn] message", "[error] message".</summary>
    public static string Format(LogLine line) => Prefix(line.Level) + line.Message;

    /// <summary>The stable prefix of a level, with its trailing space.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            foreach (var writer in _writers)
            {
                try
                {
                    writer.Dispose();
                }
                catch (IOException)
                {
                }
            }
            _writers.Clear();
        }
    }

    private void Open(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _writers.Add(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] Could not open log file '{path}': {e.Message}");
        }
    }

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? "");
        string text = Format(line);
        lock (_gate)
        {
            if (_console)
            {
                if (level == LogLevel.Info)
                {
                    Console.Out.WriteLine(text);
                }
                else
                {
                    Console.Error.WriteLine(text);
                }
            }
            if (!_disposed && _writers.Count > 0)
            {
                // The file keeps wall-clock time so a player's log can be lined up with a report.
                string stamped = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + text;
                for (int i = _writers.Count - 1; i >= 0; i--)
                {
                    try
                    {
                        _writers[i].WriteLine(stamped);
                    }
                    catch (IOException e)
                    {
                        Console.Error.WriteLine($"[warn] Log file write failed, file dropped: {e.Message}");
                        _writers[i].Dispose();
                        _writers.RemoveAt(i);
                    }
                }
            }
        }
        LineWritten?.Invoke(line);
    }
}
