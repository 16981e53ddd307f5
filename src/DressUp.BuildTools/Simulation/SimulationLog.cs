using DressUp.Engine.Platform;

namespace DressUp.BuildTools.Simulation;

/// <summary>
/// The log of one simulated session: it keeps no lines (a hundred thousand sessions would fill memory), only the
/// count of the lines the report reads and of the errors.
/// </summary>
internal sealed class SimulationLog : ILog
{
    /// <summary>The advertising service's line when a tap ends a full-screen ad whose close never came.</summary>
    public const string EMERGENCY_LINE = "Clicked in emergency cor";

    private int _emergencyLines;
    private int _errors;

    public int EmergencyLines => Volatile.Read(ref _emergencyLines);

    public int Errors => Volatile.Read(ref _errors);

    public event Action<LogLine>? LineWritten;

    public void Info(string message)
    {
        if (message is not null && message.EndsWith(EMERGENCY_LINE, StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _emergencyLines);
        }

        LineWritten?.Invoke(new LogLine(LogLevel.Info, message ?? ""));
    }

    public void Warning(string message) => LineWritten?.Invoke(new LogLine(LogLevel.Warning, message ?? ""));

    public void Error(string message)
    {
        Interlocked.Increment(ref _errors);
        LineWritten?.Invoke(new LogLine(LogLevel.Error, message ?? ""));
    }
}
