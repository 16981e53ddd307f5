using DressUp.Engine;
using DressUp.Sdk.HostPage;
using DressUp.Engine.Platform;

namespace DressUp.Testing.HostPage;

/// <summary>
/// A hosting page for tests: it records every function the game calls, and a test makes the page call the game
/// (from any thread); the calls reach the game on the main thread, in order, through the same queue as the
/// portal page's. Answers can be scripted: "when the game calls F, the page calls E with A".
/// </summary>
public sealed class ScriptedHostPage : IHostPage
{
    private readonly object _gate = new();
    private readonly List<string> _sent = new();
    private readonly Dictionary<string, List<PageCall>> _answers = new(StringComparer.Ordinal);
    private IReadOnlyList<PageEntryPoint> _entryPoints = Array.Empty<PageEntryPoint>();

    public ScriptedHostPage(MainThreadQueue mainThread, ILog log, int capacity = PageCallQueue.DefaultCapacity)
    {
        Queue = new PageCallQueue(mainThread, log, capacity);
    }

    /// <summary>A page on <paramref name="engine"/>'s main thread and log.</summary>
    public ScriptedHostPage(Engine.Engine engine, int capacity = PageCallQueue.DefaultCapacity)
        : this(engine.MainThread, engine.Log, capacity)
    {
    }

    public PageCallQueue Queue { get; }

    /// <summary>The functions the game called, in order.</summary>
    public IReadOnlyList<string> Sent
    {
        get
        {
            lock (_gate)
            {
                return _sent.ToArray();
            }
        }
    }

    /// <summary>The entry points the listening game named.</summary>
    public IReadOnlyList<PageEntryPoint> EntryPoints
    {
        get
        {
            lock (_gate)
            {
                return _entryPoints;
            }
        }
    }

    public void Call(string function)
    {
        ArgumentNullException.ThrowIfNull(function);
        PageCall[] answers;
        lock (_gate)
        {
            _sent.Add(function);
            answers = _answers.TryGetValue(function, out var list) ? list.ToArray() : [];
        }
        foreach (var answer in answers)
        {
            Queue.Post(answer);
        }
    }

    public IDisposable Listen(IReadOnlyList<PageEntryPoint> entryPoints, Action<PageCall> receiver)
    {
        ArgumentNullException.ThrowIfNull(entryPoints);
        lock (_gate)
        {
            _entryPoints = entryPoints.ToArray();
        }

        return Queue.Listen(receiver);
    }

    /// <summary>The page calls <paramref name="entryPoint"/>; it reaches the game on the main thread in a later frame. Any thread.</summary>
    public bool PageCalls(string entryPoint, string? argument = null) => Queue.Post(new PageCall(entryPoint, argument));

    /// <summary>From now on, each call of <paramref name="function"/> makes the page call <paramref name="entryPoint"/> back.</summary>
    public void AnswerWith(string function, string entryPoint, string? argument = null)
    {
        lock (_gate)
        {
            if (!_answers.TryGetValue(function, out var list))
            {
                _answers[function] = list = new List<PageCall>();
            }

            list.Add(new PageCall(entryPoint, argument));
        }
    }

    public void ClearSent()
    {
        lock (_gate)
        {
            _sent.Clear();
        }
    }
}
