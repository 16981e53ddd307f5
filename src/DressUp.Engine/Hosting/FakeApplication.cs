using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>The application as a test sets it up; counts quit requests.</summary>
public sealed class FakeApplication : IApplication
{
    private volatile bool _quitRequested;
    private int _quitCount;

    public string ProductName { get; set; } = "Dress Up Dolls";
    public string CompanyName { get; set; } = "Pastel Paw Games";
    public string Version { get; set; } = "1.0.0";
    public bool IsDevelopmentBuild { get; set; }
    public bool IsEditor { get; set; }

    public bool QuitRequested => _quitRequested;

    /// <summary>How many times <see cref="Quit"/> was called.</summary>
    public int QuitCount => Volatile.Read(ref _quitCount);

    public void Quit()
    {
        Interlocked.Increment(ref _quitCount);
        _quitRequested = true;
    }
}
