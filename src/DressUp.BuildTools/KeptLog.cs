using DressUp.Engine.Platform;

namespace DressUp.BuildTools;

/// <summary>The engine log of a build-tool run: the lines are kept, so the tool can say what went wrong.</summary>
public sealed class KeptLog : ILog
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();

    public event Action<LogLine>? LineWritten;

    /// <summary>The warning and error messages so far.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (_gate)
                return _lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? "");
        lock (_gate)
            _lines.Add(line);
        LineWritten?.Invoke(line);
    }
}
