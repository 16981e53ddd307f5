using DressUp.Engine.Platform;

namespace DressUp;

/// <summary>
/// Holds the lines written while the program starts, before the log file exists (its folder is named by the
/// settings), and hands them to the real log once it is open.
/// </summary>
internal sealed class StartupLog : ILog
{
    private readonly List<LogLine> _lines = [];
    private readonly Lock _gate = new();

    /// <inheritdoc />
    public event Action<LogLine>? LineWritten;

    /// <inheritdoc />
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <inheritdoc />
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <inheritdoc />
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes every held line to <paramref name="log"/> at its own level, in writing order, and forgets them.</summary>
    public void ReplayInto(ILog log)
    {
        LogLine[] lines;
        lock (_gate)
        {
            lines = _lines.ToArray();
            _lines.Clear();
        }

        foreach (var line in lines)
        {
            switch (line.Level)
            {
                case LogLevel.Error: log.Error(line.Message); break;
                case LogLevel.Warning: log.Warning(line.Message); break;
                default: log.Info(line.Message); break;
            }
        }
    }

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? "");
        lock (_gate)
        {
            _lines.Add(line);
        }

        LineWritten?.Invoke(line);
    }
}
