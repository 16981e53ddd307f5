using System.Runtime.InteropServices;
using DressUp.Engine.Platform;

namespace DressUp;

/// <summary>
/// SIGTERM and SIGINT end the run as a quit from the game does: the frame loop ends after its frame and everything a
/// normal quit saves is saved (the preferences, the window's place). Without this the runtime's default ends the
/// process with nothing saved, and with the portal page its web host takes both signals for itself and the game runs
/// on. A second signal while the first is being served is left to the default, so a run that cannot stop still ends.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private IApplication? _application;
    private int _received;

    private StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Starts listening for both signals; a signal before <see cref="Attach"/> quits the run as soon as it is attached.</summary>
    public static StopSignals Listen() => new();

    /// <summary>The number of the signal that ended the run (15 or 2), or 0.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>The name of the signal that ended the run ("SIGTERM", "SIGINT"), or null.</summary>
    public string? ReceivedName => Received switch
    {
        15 => "SIGTERM",
        2 => "SIGINT",
        _ => null,
    };

    /// <summary>The application a signal quits from now on.</summary>
    public void Attach(IApplication application)
    {
        Volatile.Write(ref _application, application);
        if (Received != 0)
        {
            application.Quit();
        }
    }

    /// <summary>
    /// The exit code of the run: the shell's code of a signal (128 + its number: 143, 130) when one ended it, so a
    /// script sees that the run was stopped, else <paramref name="exitCode"/>.
    /// </summary>
    public int ExitCode(int exitCode) => Received != 0 ? 128 + Received : exitCode;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        int number = context.Signal == PosixSignal.SIGTERM ? 15 : 2;
        if (Interlocked.CompareExchange(ref _received, number, 0) != 0)
        {
            return;
        }

        context.Cancel = true;
        Volatile.Read(ref _application)?.Quit();
    }
}
