namespace DressUp.Engine.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>The engine log: information, warning and error lines. Callable from any thread.</summary>
public interface ILog
{
    /// <summary>Writes an information line.</summary>
    void Info(string message);

    /// <summary>Writes a warning line.</summary>
    void Warning(string message);

    /// <summary>Writes an error line.</summary>
    void Error(string message);

    /// <summary>Raised for every line after it is written; may be raised on any thread.</summary>
    event Action<LogLine>? LineWritten;
}
