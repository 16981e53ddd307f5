namespace DressUp.Sdk.HostPage;

/// <summary>One operation of the game that the hosting page may call by name, with no argument or one text.</summary>
public readonly record struct PageEntryPoint(string Name, bool TakesText);

/// <summary>One call from the hosting page: the entry point's name and its text argument (null when it sent none).</summary>
public readonly record struct PageCall(string EntryPoint, string? Argument);

/// <summary>
/// The page-call facility of a build that runs inside a web page: the game calls the page's script functions by
/// name, and the page calls the game's entry points. Which facility a run has is chosen by the program: none
/// (<see cref="NoHostPage"/>), a scripted page in tests, or the loopback portal page for testers.
/// </summary>
public interface IHostPage
{
    /// <summary>
    /// Calls the page's script function named <paramref name="function"/>, with no arguments. Nothing comes back;
    /// the call never waits for the page. Main thread.
    /// </summary>
    void Call(string function);

    /// <summary>
    /// Hands every later page call to <paramref name="receiver"/>, on the main thread, in the order the page sent
    /// them, and tells the page which entry points exist. One listener at a time: a later one replaces it.
    /// Disposing the result stops the hand-over. Main thread.
    /// </summary>
    IDisposable Listen(IReadOnlyList<PageEntryPoint> entryPoints, Action<PageCall> receiver);
}

/// <summary>A run without a hosting page: calls go nowhere and no page ever calls.</summary>
public sealed class NoHostPage : IHostPage
{
    public static readonly NoHostPage Instance = new();

    private NoHostPage()
    {
    }

    public void Call(string function)
    {
    }

    public IDisposable Listen(IReadOnlyList<PageEntryPoint> entryPoints, Action<PageCall> receiver) => Nothing.Instance;

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }
}
