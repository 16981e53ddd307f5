namespace DressUp.Engine.Platform;

/// <summary>
/// A log that keeps every line in memory for tests to read. Thread-safe: ad and web threads may write
/// while the test reads snapshots.
/// </summary>
public sealed class CapturingLog : ILog
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();

    /// <summary>Also writes each line to the console (off by default, handy when debugging a test).</summary>
    public bool EchoToConsole { get; set; }

    /// <inheritdoc />
    public event Action<LogLine>? LineWritten;

    /// <summary>A snapshot of every line so far, in writing order.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>A snapshot of the information messages.</summary>
    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    /// <summary>A snapshot of the warning messages.</summary>
    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    /// <summary>A snapshot of the error messages.</summary>
    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    /// <summary>The number of lines of the level written so far.</summary>
    public int Count(LogLevel level)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var line in _lines)
            {
                if (line.Level == level)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>True when a line of the level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
        {
            foreach (var line in _lines)
            {
                if (line.Level == level && line.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Forgets every line written so far.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    /// <inheritdoc />
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <inheritdoc />
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <inheritdoc />
    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? "");
        lock (_gate)
        {
            _lines.Add(line);
            if (EchoToConsole)
            {
                Console.WriteLine(DressUp.Engine.Platform.Desktop.ConsoleFileLog.Format(line));
            }
        }
        LineWritten?.Invoke(line);
    }

    private string[] Messages(LogLevel level)
    {
        lock (_gate)
        {
            var result = new List<string>();
            foreach (var line in _lines)
            {
                if (line.Level == level)
                {
                    result.Add(line.Message);
                }
            }
            return result.ToArray();
        }
    }
}
