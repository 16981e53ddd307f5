using EngineTexture = DressUp.Engine.TwoD.Texture2D;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// The decode of the pictures the start scene shows, begun where the game was composed (off the main thread, while
/// the window opened) and taken by the window for its first frame; one per engine.
/// </summary>
internal sealed class FirstPictures : IDisposable
{
    private (HashSet<EngineTexture> Shown, Task<IReadOnlyList<TextureStore.Decoded>> Decoding)? _pending;

    /// <summary>True while a decode begun early waits for the window to take it (for tests).</summary>
    internal static bool IsWaiting(Engine engine) => engine.Local(static _ => new FirstPictures())._pending is not null;

    /// <summary>Starts decoding, on workers, the pictures the engine's loaded scenes show (the thread that loaded them).</summary>
    public static void Begin(Engine engine)
    {
        var shown = TextureStore.PicturesOf(engine.Scenes.LoadedScenes);
        var resources = engine.Platform.Resources;
        var holder = engine.Local(static _ => new FirstPictures());
        holder.Release();
        holder._pending = (new HashSet<EngineTexture>(shown, ReferenceEqualityComparer.Instance), Task.Run(() => TextureStore.Decode(resources, shown)));
    }

    /// <summary>
    /// The decode of <paramref name="shown"/>: the one begun early, with what it lacks decoded after it; null when
    /// none was begun. Main thread.
    /// </summary>
    public static Task<IReadOnlyList<TextureStore.Decoded>>? Take(Engine engine, IReadOnlyList<EngineTexture> shown)
    {
        var holder = engine.Local(static _ => new FirstPictures());
        if (holder._pending is not { } pending)
        {
            return null;
        }

        holder._pending = null;
        var missing = shown.Where(t => !pending.Shown.Contains(t)).ToList();
        if (missing.Count == 0)
        {
            return pending.Decoding;
        }

        var resources = engine.Platform.Resources;
        return Task.Run(async () => (IReadOnlyList<TextureStore.Decoded>)[.. await pending.Decoding.ConfigureAwait(false), .. TextureStore.Decode(resources, missing)]);
    }

    /// <summary>A decode nobody took (the start stopped before the window) is freed with the engine.</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (_pending is { } pending)
        {
            _pending = null;
#pragma warning disable RS0030 // freeing pictures decoded for a window that never took them: the decode is joined first
            TextureStore.Release(pending.Decoding.GetAwaiter().GetResult());
#pragma warning restore RS0030
        }
    }
}
