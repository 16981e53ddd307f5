using PastelPaw.Monetization.Shell;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using DressUp.Testing.Ads;
using PastelPaw.Monetization.Consent;
using DressUp.Game.Game;
using DressUp.Game.Parents;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>
/// Plays the real game on the headless host through input only: taps on named objects (scrolling a strip by
/// dragging it until the object is in view), waits in frames. Every frame is 1/60 s.
/// </summary>
internal sealed class GameDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAdsService Ads { get; } = new();
    public RecordingConsentService Consent { get; } = new();
    public DiContainer Container { get; }

    public GameDriver(int width = 1280, int height = 720, float dpi = 96f)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            // Links wait behind the parental gate, as in the program.
            DecorateUrls = (inner, settings, log) => new ParentalGate(inner, settings, log, new Random(11)),
            ContentFolder = DressUp.Tests.AssetGenReproducesContentTests.ContentRoot(),
            ScreenWidth = width,
            ScreenHeight = height,
            Dpi = dpi,
        });
        Container = new DiContainer(Host.Engine);
        Container.Bind<IAdsService>().FromInstance(Ads);
        Container.Bind<IConsentService>().FromInstance(Consent);
        Container.Build();
        GameScenes.Register(Host.Engine);
    }

    public void Dispose() => Host.Dispose();

    public GameDressUp? Game => SceneObject.FindObjectOfType<GameDressUp>();

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Starts dressing the catalogue's first doll, then lets the strips fill for a few frames.</summary>
    public void ChooseFirstDoll(int settleFrames = 3)
    {
        Game!.StartGameWithDoll(GameContent.For(Host.Engine).Catalogue.Dolls[0].Template);
        Frames(settleFrames);
    }

    public SceneObject Find(string name) => SceneObject.FindByName(name) ?? throw new InvalidOperationException("No object named " + name);

    /// <summary>Where a tap hits the object: the centre of its UI rectangle or of its tap shape.</summary>
    public Vector2 ScreenPoint(SceneObject o)
    {
        if (o.Transform is RectTransform rt)
        {
            var r = rt.GetScreenRect();
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        var c = o.GetComponent<Collider2D>() ?? throw new InvalidOperationException(o.Name + " cannot be tapped");
        var s = Camera.Main!.WorldToScreenPoint(c.Bounds.Center);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Drags the strip that holds the object until the object is fully in its viewport.</summary>
    public void ScrollIntoView(SceneObject o)
    {
        var scroll = o.GetComponentInParent<ScrollRect>();
        if (scroll?.ViewRect is not RectTransform view || o.Transform is not RectTransform target)
        {
            return;
        }

        for (int attempt = 0; attempt < 30; attempt++)
        {
            Rect v = view.GetScreenRect(), t = target.GetScreenRect();
            float below = v.Y + 2 - t.Y, above = t.Y + t.Height - (v.Y + v.Height - 2);
            float left = v.X + 2 - t.X, right = t.X + t.Width - (v.X + v.Width - 2);
            var move = Vector2.Zero;
            if (scroll.Vertical && below > 0)
            {
                move.Y = Math.Min(below + 20, v.Height * 0.4f);
            }
            else if (scroll.Vertical && above > 0)
            {
                move.Y = -Math.Min(above + 20, v.Height * 0.4f);
            }
            else if (scroll.Horizontal && left > 0)
            {
                move.X = -Math.Min(left + 20, v.Width * 0.4f);
            }
            else if (scroll.Horizontal && right > 0)
            {
                move.X = Math.Min(right + 20, v.Width * 0.4f);
            }

            if (move == Vector2.Zero)
            {
                return;
            }
            // Moving the finger up shows what lies below; moving it left shows what lies to the right.
            var from = new Vector2(v.X + v.Width / 2, v.Y + v.Height / 2);
            Host.Input.Drag(from, from + new Vector2(-move.X, move.Y), steps: 8);
            Frames(90);
        }
        throw new InvalidOperationException(o.Name + " never came into view");
    }

    public void Tap(string name)
    {
        var o = Find(name);
        if (!o.ActiveInHierarchy)
        {
            throw new InvalidOperationException(name + " is hidden");
        }

        ScrollIntoView(o);
        Host.Input.Tap(ScreenPoint(o));
        Frames(3);
    }

    public void TapWorld(SceneObject layer)
    {
        Host.Input.Tap(ScreenPoint(layer));
        Frames(3);
    }
}

/// <summary>A consent service whose answer the test sets; counts the revokes.</summary>
internal sealed class RecordingConsentService : IConsentService
{
    private bool _needRevoke;

    public event Action? OnUpdate;

    public bool IsNeedForThisStore => true;

    public bool IsNeedRevokeButton
    {
        get => _needRevoke;
        set
        {
            _needRevoke = value;
            OnUpdate?.Invoke();
        }
    }

    public int Revokes { get; private set; }

    public void Revoke() => Revokes++;
}
