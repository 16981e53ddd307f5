using System.Collections.Concurrent;
using DressUp.Engine.Core;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.BuildTools.Simulation;

/// <summary>
/// The packaged content of a run, read from the Content folder once and then shared by every session. The folder
/// does not change while a run plays, so a file read by one session is the file every other would read: the
/// copies are kept in lock-free maps that only ever gain entries, and sessions on all cores read them at once
/// instead of each opening, probing and decoding the same files again.
/// </summary>
internal sealed class SharedContent
{
    private readonly string _folder;
    private readonly FileResources _reader;
    private readonly ConcurrentDictionary<string, byte[]?> _bytes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string?> _texts = new(StringComparer.Ordinal);

    public SharedContent(string contentFolder)
    {
        _folder = contentFolder;
        // Its warnings are only for refused paths, which never reach it: a session's own reader answers those.
        _reader = new FileResources(contentFolder, new CapturingLog());
    }

    /// <summary>The resources of one session: the shared content, and templates and assets of its own.</summary>
    public IResources For(ILog log) => new SessionResources(this, new FileResources(_folder, log));

    private byte[]? Bytes(string path) => _bytes.GetOrAdd(path, static (p, reader) => reader.LoadBytes(p), _reader);

    private string? Text(string path) =>
        _texts.GetOrAdd(path, static (p, content) => content.Bytes(p) is { } bytes ? FileResources.DecodeText(bytes) : null, this);

    private sealed class SessionResources(SharedContent content, FileResources refusals) : IResources
    {
        // Templates and assets are registered by the session's own game and belong to its engine alone.
        private readonly MemoryResources _own = new();

        public string? LoadText(string path) => IsSafe(path) ? content.Text(path) : refusals.LoadText(path);

        // A copy: the caller owns the array it is given, as with a file read.
        public byte[]? LoadBytes(string path) => IsSafe(path) ? (byte[]?)content.Bytes(path)?.Clone() : refusals.LoadBytes(path);

        public SceneObject? LoadTemplate(string path) => _own.LoadTemplate(path);

        public T? LoadAsset<T>(string path) where T : class => _own.LoadAsset<T>(path);

        public IReadOnlyList<T> LoadAllAssets<T>(string folder) where T : class => _own.LoadAllAssets<T>(folder);

        public void RegisterTemplate(string path, SceneObject template) => _own.RegisterTemplate(path, template);

        public void RegisterAsset(string path, object asset) => _own.RegisterAsset(path, asset);

        // The content is held in memory, so the loaders read it through LoadBytes rather than from the disk.
        public string? ResolveFile(string path) => IsSafe(path) && content.Bytes(path) is not null ? null : refusals.ResolveFile(path);

        private static bool IsSafe(string? path) => FileResources.IsSafeRelativePath(path, out _);
    }
}
