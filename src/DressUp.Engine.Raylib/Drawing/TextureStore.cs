using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using EngineTexture = DressUp.Engine.TwoD.Texture2D;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>The GPU side of an engine texture, kept in <see cref="EngineTexture.BackendHandle"/>.</summary>
internal sealed class GpuTexture
{
    public RlTexture Native;
    public int Version;
    public bool Failed;

    /// <summary>Bilinear filtering is on (from the first time the picture is drawn scaled or turned; point before).</summary>
    public bool Smooth;

    public bool IsUsable => !Failed && Native.Id != 0;
}

/// <summary>
/// Uploads engine textures once per resource and shares them. Pixels are stored premultiplied by alpha (the
/// whole frame blends premultiplied), so bilinear filtering never darkens the edges of a cut-out. Filtering is a
/// per-texture choice: a picture only ever drawn pixel for pixel keeps point sampling (the same picture at a
/// fraction of the cost on a software renderer); it turns bilinear, for good, once it is drawn scaled or turned.
/// </summary>
/// <remarks>
/// When a scene loads, only the pictures its objects show are decoded (in parallel) and uploaded, so the first
/// frame of a scene neither waits for nor holds the memory of every picture the game has read (the whole catalogue,
/// the cross-promotion). The others follow after the first frame, in the background (<see cref="UploadInBackground"/>):
/// a few decodes run on workers and their pictures are uploaded a bounded amount per frame, so a later frame rarely
/// has to decode one. A picture drawn before its turn is decoded and uploaded on the spot, as before (counted in
/// <see cref="LateUploads"/>), or taken from its finished background decode.
/// </remarks>
internal sealed class TextureStore : IDisposable
{
    /// <summary>A picture decoded off the main thread, waiting for its upload (null when it could not be decoded).</summary>
    public readonly record struct Decoded(EngineTexture Texture, Image? Image);

    /// <summary>Background decodes running or finished at once: bounds the decoded pictures waiting in memory.</summary>
    internal const int DecodesAhead = 2;

    /// <summary>Pixels uploaded in the background per frame (at least one picture is): about 1 MB of texture.</summary>
    internal const int BackgroundPixelsPerFrame = 512 * 512;

    private readonly Engine _engine;
    private readonly List<GpuTexture> _uploaded = new(64);
    private readonly Queue<EngineTexture> _later = new();
    private readonly HashSet<EngineTexture> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<DecodeJob> _jobs = new(DecodesAhead);
    private int _knownCount = -1;

    public TextureStore(Engine engine) => _engine = engine;

    /// <summary>Uploads made while drawing (after the scene's preload and not by the background); each texture still uploads only once.</summary>
    public int LateUploads { get; private set; }

    /// <summary>Pictures uploaded by <see cref="UploadInBackground"/>.</summary>
    public int BackgroundUploads { get; private set; }

    public int Count => _uploaded.Count;

    /// <summary>True when every picture the engine has read has its GPU copy (or failed) and no background decode runs.</summary>
    public bool BackgroundIdle => _jobs.Count == 0 && _later.Count == 0 && _knownCount == _engine.Textures.Count;

    /// <summary>Uploads the pictures the scene's objects show (called when a scene has loaded).</summary>
    public void PreloadScene(Scene scene) => Upload(Decode(PicturesOf([scene])));

    /// <summary>
    /// The pictures the scenes' objects show, active or not, that have no GPU copy yet: sprites, UI images and
    /// the frames of sprite animations. Main thread (it walks the scenes).
    /// </summary>
    public static List<EngineTexture> PicturesOf(IReadOnlyList<Scene> scenes)
    {
        var found = new List<EngineTexture>();
        var seen = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        void Add(Sprite? sprite)
        {
            if (sprite?.Texture is { BackendHandle: null, Pixels: null, ResourcePath: not null } t && seen.Add(t))
            {
                found.Add(t);
            }
        }

        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                foreach (var r in roots[i].GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    Add(r.Sprite);
                }

                foreach (var image in roots[i].GetComponentsInChildren<DressUp.Engine.Ui.Image>(includeInactive: true))
                {
                    Add(image.Sprite);
                }

                foreach (var animation in roots[i].GetComponentsInChildren<SpriteAnimation>(includeInactive: true))
                {
                    foreach (var clip in animation.Clips)
                    {
                        foreach (var frame in clip.Frames)
                        {
                            Add(frame);
                        }
                    }
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Decodes the pictures on worker threads. Decoding needs no window, so it can run while the window opens;
    /// <see cref="Upload(IReadOnlyList{Decoded})"/> then finishes on the main thread.
    /// </summary>
    public IReadOnlyList<Decoded> Decode(IReadOnlyList<EngineTexture> pending) => Decode(_engine.Platform.Resources, pending);

    /// <summary>As <see cref="Decode(IReadOnlyList{EngineTexture})"/>, reading the pictures from <paramref name="resources"/> (no store needed).</summary>
    public static IReadOnlyList<Decoded> Decode(DressUp.Engine.Platform.IResources resources, IReadOnlyList<EngineTexture> pending)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(pending);
        var results = new Decoded[pending.Count];
        Parallel.For(0, pending.Count, new ParallelOptions { MaxDegreeOfParallelism = System.Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var t = pending[i];
            byte[]? bytes = resources.LoadBytes(t.ResourcePath!);
            results[i] = new Decoded(t, bytes is null ? null : DecodePremultiplied(bytes));
        });
        return results;
    }

    /// <summary>
    /// One frame's share of the background work (main thread, after the first frame): uploads finished decodes up
    /// to <see cref="BackgroundPixelsPerFrame"/>, in the order they were read, and keeps <see cref="DecodesAhead"/>
    /// decodes of the pictures still without a GPU copy running. Pictures read later join the queue.
    /// </summary>
    public void UploadInBackground()
    {
        if (_knownCount != _engine.Textures.Count)
        {
            QueueKnown();
        }

        int pixels = 0;
        while (_jobs.Count > 0 && _jobs[0].IsDone && pixels < BackgroundPixelsPerFrame)
        {
            var job = _jobs[0];
            _jobs.RemoveAt(0);
            if (job.Texture.BackendHandle is null)
            {
                pixels += System.Math.Max(1, job.Texture.Width * job.Texture.Height);
                BackgroundUploads++;
            }

            UploadOne(new Decoded(job.Texture, job.TakeImage()));
        }

        while (_jobs.Count < DecodesAhead && _later.Count > 0)
        {
            var next = _later.Dequeue();
            if (next.BackendHandle is null)
            {
                _jobs.Add(DecodeJob.Start(next, _engine.Platform.Resources));
            }
        }
    }

    private void QueueKnown()
    {
        _knownCount = _engine.Textures.Count;
        foreach (var t in _engine.Textures.Loaded)
        {
            if (t.BackendHandle is null && t.Pixels is null && t.ResourcePath is not null && _seen.Add(t))
            {
                _later.Enqueue(t);
            }
        }
    }

    /// <summary>Frees decoded pictures that will not be uploaded.</summary>
    public static void Release(IReadOnlyList<Decoded> decoded)
    {
        for (int i = 0; i < decoded.Count; i++)
        {
            if (decoded[i].Image is { } image)
            {
                Rl.UnloadImage(image);
            }
        }
    }

    /// <summary>Uploads pictures decoded by <see cref="Decode(IReadOnlyList{EngineTexture})"/> (main thread; each image is released).</summary>
    public void Upload(IReadOnlyList<Decoded> decoded)
    {
        for (int i = 0; i < decoded.Count; i++)
        {
            UploadOne(decoded[i]);
        }
    }

    private void UploadOne(Decoded d)
    {
        if (d.Texture.BackendHandle is not null)
        {
            if (d.Image is { } stale)
            {
                Rl.UnloadImage(stale);
            }

            return;
        }

        var g = new GpuTexture { Version = d.Texture.Version };
        if (d.Image is not { } image)
        {
            _engine.Log.Warning($"Picture '{d.Texture.ResourcePath}' could not be read or decoded; it is not drawn.");
            g.Failed = true;
        }
        else
        {
            FinishUpload(d.Texture, g, image);
        }

        d.Texture.BackendHandle = g;
        if (!g.Failed)
        {
            _uploaded.Add(g);
        }
    }

    /// <summary>Uploads the texture now unless it already has its GPU copy.</summary>
    public GpuTexture Prepare(EngineTexture texture)
    {
        if (texture.BackendHandle is GpuTexture g)
        {
            if (!g.Failed && texture.Pixels is { } px && g.Version != texture.Version)
            {
                Refresh(texture, g, px);
            }

            return g;
        }

        g = TakeFinishedDecode(texture) ?? Upload(texture);
        texture.BackendHandle = g;
        if (!g.Failed)
        {
            _uploaded.Add(g);
        }

        return g;
    }

    /// <summary>The GPU texture to draw with, or null when the picture could not be loaded (logged once).</summary>
    public GpuTexture? ForDrawing(EngineTexture? texture)
    {
        if (texture is null)
        {
            return null;
        }

        if (texture.BackendHandle is not GpuTexture)
        {
            LateUploads++;
        }

        var g = Prepare(texture);
        if (!g.IsUsable)
        {
            return null;
        }

        // Images and immediate-mode pictures are laid out in scaled UI units: smooth as before.
        Smooth(g);
        return g;
    }

    /// <summary>
    /// The GPU texture of a sprite, or null (as <see cref="ForDrawing"/>) but left on point sampling: the sprite
    /// pass turns on <see cref="Smooth"/> only for sprites it draws scaled or turned.
    /// </summary>
    public GpuTexture? ForSprite(EngineTexture? texture)
    {
        if (texture is null)
        {
            return null;
        }

        if (texture.BackendHandle is not GpuTexture)
        {
            LateUploads++;
        }

        var g = Prepare(texture);
        return g.IsUsable ? g : null;
    }

    /// <summary>Turns bilinear filtering on for the texture (once; it stays on).</summary>
    public static void Smooth(GpuTexture g)
    {
        if (!g.Smooth && g.IsUsable)
        {
            Rl.SetTextureFilter(g.Native, TextureFilter.Bilinear);
            g.Smooth = true;
        }
    }

    public void Dispose()
    {
        foreach (var job in _jobs)
        {
            job.Abandon();
        }

        _jobs.Clear();
        _later.Clear();
        foreach (var g in _uploaded)
        {
            if (g.Native.Id != 0)
            {
                Rl.UnloadTexture(g.Native);
                g.Native = default;
                g.Failed = true;
            }
        }

        _uploaded.Clear();
    }

    /// <summary>The GPU copy made from the texture's finished background decode, or null when none is finished.</summary>
    private GpuTexture? TakeFinishedDecode(EngineTexture texture)
    {
        for (int i = 0; i < _jobs.Count; i++)
        {
            var job = _jobs[i];
            if (ReferenceEquals(job.Texture, texture) && job.IsDone)
            {
                _jobs.RemoveAt(i);
                var g = new GpuTexture { Version = texture.Version };
                if (job.TakeImage() is not { } image)
                {
                    _engine.Log.Warning($"Picture '{texture.ResourcePath}' could not be read or decoded; it is not drawn.");
                    g.Failed = true;
                }
                else
                {
                    FinishUpload(texture, g, image);
                }

                return g;
            }
        }

        return null;
    }

    private GpuTexture Upload(EngineTexture texture)
    {
        var g = new GpuTexture { Version = texture.Version };
        Image image;
        if (texture.Pixels is { } px)
        {
            if (px.Length < texture.Width * texture.Height * 4 || texture.Width <= 0 || texture.Height <= 0)
            {
                _engine.Log.Warning($"Texture '{texture.Name}' has {px.Length} bytes of pixels for {texture.Width}x{texture.Height}; it is not drawn.");
                g.Failed = true;
                return g;
            }

            image = ImageFromPixels(px, texture.Width, texture.Height);
            Rl.ImageAlphaPremultiply(ref image);
        }
        else
        {
            byte[]? bytes = texture.ResourcePath is null ? null : _engine.Platform.Resources.LoadBytes(texture.ResourcePath);
            if (bytes is null)
            {
                _engine.Log.Warning($"Picture '{texture.ResourcePath ?? texture.Name}' is missing; it is not drawn.");
                g.Failed = true;
                return g;
            }

            if (DecodePremultiplied(bytes) is not { } decoded)
            {
                _engine.Log.Warning($"Picture '{texture.ResourcePath}' could not be decoded; it is not drawn.");
                g.Failed = true;
                return g;
            }

            image = decoded;
        }

        FinishUpload(texture, g, image);
        return g;
    }

    /// <summary>A PNG, QOI or JPEG picture decoded to premultiplied RGBA8, or null. CPU only: safe on any thread.</summary>
    internal static Image? DecodePremultiplied(byte[] bytes)
    {
        // Raylib's build reads PNG and QOI but not JPEG; SkiaSharp (the text renderer's library) decodes JPEG.
        if (EngineTexture.IsJpeg(bytes))
        {
            return DecodeJpeg(bytes);
        }

        var image = Rl.LoadImageFromMemory(EngineTexture.IsQoi(bytes) ? ".qoi" : ".png", bytes);
        if (!Rl.IsImageValid(image))
        {
            return null;
        }

        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        PremultiplyInPlace(image);
        return image;
    }

    /// <summary>
    /// Raylib's premultiply, with its rounding (the colour times alpha/255 in single precision, cut to a byte),
    /// written over the decoded pixels: Raylib's own makes a second copy of the whole picture for it, which the
    /// decoding threads would free into their heaps just before the first frame.
    /// </summary>
    internal static unsafe void PremultiplyInPlace(Image image)
    {
        var px = new Span<byte>(image.Data, checked(image.Width * image.Height * 4));
        for (int i = 0; i < px.Length; i += 4)
        {
            byte a = px[i + 3];
            if (a == 255)
            {
                continue;
            }

            if (a == 0)
            {
                px[i] = 0;
                px[i + 1] = 0;
                px[i + 2] = 0;
                continue;
            }

            float alpha = a / 255.0f;
            px[i] = (byte)(px[i] * alpha);
            px[i + 1] = (byte)(px[i + 1] * alpha);
            px[i + 2] = (byte)(px[i + 2] * alpha);
        }
    }

    private static unsafe Image? DecodeJpeg(byte[] bytes)
    {
        fixed (byte* file = bytes)
        {
            // The codec reads the file where it lies (pinned for the decode) rather than from a copy.
            using var data = SKData.Create((nint)file, bytes.Length);
            return DecodeJpeg(data);
        }
    }

    private static unsafe Image? DecodeJpeg(SKData? data)
    {
        using var codec = data is null ? null : SKCodec.Create(data);
        if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0)
        {
            return null;
        }

        // Straight into the buffer the upload reads: no bitmap, no managed copy of its pixels.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        void* pixels = Rl.MemAlloc((uint)info.BytesSize);
        var result = codec.GetPixels(info, (nint)pixels);
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            Rl.MemFree(pixels);
            return null;
        }

        return new Image { Data = pixels, Width = info.Width, Height = info.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Uploads a premultiplied image into <paramref name="g"/> and releases the image.</summary>
    private void FinishUpload(EngineTexture texture, GpuTexture g, Image image)
    {
        g.Native = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (g.Native.Id == 0)
        {
            _engine.Log.Warning($"Picture '{texture.ResourcePath ?? texture.Name}' could not be uploaded; it is not drawn.");
            g.Failed = true;
            return;
        }

        // Point sampling until the picture is drawn scaled or turned (see Smooth).
        Rl.SetTextureFilter(g.Native, TextureFilter.Point);
        Rl.SetTextureWrap(g.Native, TextureWrap.Clamp);
    }

    private void Refresh(EngineTexture texture, GpuTexture g, byte[] px)
    {
        g.Version = texture.Version;
        if (g.Native.Width != texture.Width || g.Native.Height != texture.Height || px.Length < texture.Width * texture.Height * 4)
        {
            _engine.Log.Warning($"Texture '{texture.Name}' changed size after upload; its new pixels are ignored.");
            return;
        }

        var image = ImageFromPixels(px, texture.Width, texture.Height);
        Rl.ImageAlphaPremultiply(ref image);
        unsafe
        {
            Rl.UpdateTexture(g.Native, image.Data);
        }

        Rl.UnloadImage(image);
    }

    /// <summary>A Raylib image holding a copy of RGBA8 pixels (the caller unloads it).</summary>
    private static unsafe Image ImageFromPixels(byte[] px, int width, int height)
    {
        int size = width * height * 4;
        void* data = Rl.MemAlloc((uint)size);
        Marshal.Copy(px, 0, (nint)data, size);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}

/// <summary>
/// One picture decoded on a worker for the background upload. The decoded image is handed over under the job's
/// lock: taken by the main thread once done, or freed by the worker when the store was disposed first.
/// </summary>
internal sealed class DecodeJob
{
    private readonly object _gate = new();
    private Image? _image;
    private volatile bool _done;
    private bool _abandoned;

    private DecodeJob(EngineTexture texture) => Texture = texture;

    public EngineTexture Texture { get; }

    public bool IsDone => _done;

    public static DecodeJob Start(EngineTexture texture, DressUp.Engine.Platform.IResources resources)
    {
        var job = new DecodeJob(texture);
        string path = texture.ResourcePath!;
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (j, p, r) = state;
            Image? image = null;
            try
            {
                byte[]? bytes = r.LoadBytes(p);
                image = bytes is null ? null : TextureStore.DecodePremultiplied(bytes);
            }
            finally
            {
                j.Finish(image);
            }
        }, (job, path, resources), preferLocal: false);
        return job;
    }

    /// <summary>The decoded image (the caller owns it now), or null when it could not be decoded. Only once done.</summary>
    public Image? TakeImage()
    {
        lock (_gate)
        {
            var image = _image;
            _image = null;
            return image;
        }
    }

    /// <summary>The store is going away: the image is freed now, or by the worker when it finishes.</summary>
    public void Abandon()
    {
        lock (_gate)
        {
            _abandoned = true;
            if (_image is { } image)
            {
                Rl.UnloadImage(image);
                _image = null;
            }
        }
    }

    private void Finish(Image? image)
    {
        lock (_gate)
        {
            if (_abandoned)
            {
                if (image is { } unused)
                {
                    Rl.UnloadImage(unused);
                }
            }
            else
            {
                _image = image;
            }

            _done = true;
        }
    }
}
