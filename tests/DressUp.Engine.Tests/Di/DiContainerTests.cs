using DressUp.Engine.Di;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Di;

public sealed class DiContainerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly List<string> Created = new();

    public DiContainerTests() => Created.Clear();

    public void Dispose() => _host.Dispose();

    public interface IFirst
    {
    }

    public interface ISecond
    {
    }

    public sealed class First : IFirst
    {
        public First() => Created.Add("First");
    }

    public sealed class Second : ISecond, IInitializable
    {
        public Second(IFirst first)
        {
            First = first;
            Created.Add("Second");
        }

        public IFirst First { get; }

        public void Initialize() => Created.Add("Second.Initialize");
    }

    public sealed class SecondAlone : ISecond
    {
    }

    public sealed class LazyOne
    {
        public LazyOne() => Created.Add("LazyOne");
    }

    public sealed class WithMethod
    {
        public IFirst? Got { get; private set; }
        public LazyOne? Optional { get; private set; } = new();
        public DiContainer? Container { get; private set; }

        [Inject]
        private void Constuct(IFirst first, DiContainer container, LazyOne? optional)
        {
            Got = first;
            Container = container;
            Optional = optional;
        }
    }

    public sealed class CycleA
    {
        public CycleA(CycleB b) => _ = b;
    }

    public sealed class CycleB
    {
        [Inject]
        public void Construct(CycleA a) => _ = a;
    }

    public sealed class TwoInjects
    {
        [Inject]
        public void Construct()
        {
        }

        [Inject]
        public void Constuct()
        {
        }
    }

    public sealed class Service : Behaviour, IFirst
    {
        public ISecond? Second;
        public int AwakeWithSecond = -1;

        [Inject]
        public void Construct(ISecond second) => Second = second;

        protected override void Awake() => AwakeWithSecond = Second is null ? 0 : 1;
    }

    [Fact]
    public void EagerInstancesAreCreatedInBindingOrderAndInitialisedAfterAllExist()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<LazyOne>().AsSingle();
        c.Bind<ISecond>().To<Second>().NonLazy();
        c.Bind<IFirst>().To<First>().NonLazy();
        c.Build();

        // Second needs First, so First exists first; initialise runs only after both exist; LazyOne not yet.
        Assert.Equal(["First", "Second", "Second.Initialize"], Created);
        _ = c.Resolve<LazyOne>();
        Assert.Equal("LazyOne", Created[^1]);
        Assert.Same(c.Resolve<LazyOne>(), c.Resolve<LazyOne>());
    }

    [Fact]
    public void InjectionMethodOfAnyNameGetsResolvedArgumentsAndMissingOptionalsAreNull()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<IFirst>().To<First>().AsSingle();
        c.Bind<WithMethod>().AsSingle();
        c.Build();
        var w = c.Resolve<WithMethod>();
        Assert.Same(c.Resolve<IFirst>(), w.Got);
        Assert.Same(c, w.Container);
        Assert.Null(w.Optional);
    }

    [Theory]
    [InlineData("cycle", "CycleA", "CycleB")]
    [InlineData("duplicate", "IFirst", "First")]
    [InlineData("missing", "IFirst", "the constructor of Second")]
    [InlineData("two", "TwoInjects", "two injection methods")]
    public void CompositionErrorsFailWithAMessageNamingTheTypes(string kind, string name1, string name2)
    {
        var c = new DiContainer(_host.Engine);
        DiException e;
        switch (kind)
        {
            case "cycle":
                c.Bind<CycleA>().NonLazy();
                c.Bind<CycleB>().AsSingle();
                e = Assert.Throws<DiException>(c.Build);
                break;
            case "duplicate":
                c.Bind<IFirst>().To<First>().AsSingle();
                e = Assert.Throws<DiException>(() => c.Bind<IFirst>().To<First>().AsSingle());
                break;
            case "missing":
                c.Bind<Second>().NonLazy();
                e = Assert.Throws<DiException>(c.Build);
                break;
            default:
                c.Bind<TwoInjects>().AsSingle();
                e = Assert.Throws<DiException>(c.Build);
                break;
        }

        Assert.True(e.Message.Contains(name1, StringComparison.Ordinal), e.Message);
        Assert.Contains(name1, e.Message, StringComparison.Ordinal);
        Assert.Contains(name2, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ResolvingBeforeBuildFails()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<IFirst>().To<First>().AsSingle();
        Assert.Throws<DiException>(() => c.Resolve<IFirst>());
    }

    [Fact]
    public void TemplateCopyAndNewObjectBindingsAreInjectedBeforeAwakeAndKeptAcrossScenes()
    {
        var template = SceneObject.CreateTemplate("ServiceTemplate");
        template.AddComponent<Service>();
        var c = new DiContainer(_host.Engine);
        c.Bind<ISecond>().To<SecondAlone>().AsSingle();
        c.Bind<IFirst>().FromTemplateCopy(template).NonLazy();
        c.Bind<Probe>().FromNewComponentOnNewObject("ProbeObject").NonLazy();
        c.Build();

        var s = (Service)c.Resolve<IFirst>();
        Assert.Equal(1, s.AwakeWithSecond);
        Assert.False(s.SceneObject.IsTemplate);
        Assert.Equal(1, c.Resolve<Probe>().AwakeWithSecond);
        Assert.Equal("ProbeObject", c.Resolve<Probe>().SceneObject.Name);

        _host.Engine.Scenes.Register("Other", _ => { });
        _host.Engine.Scenes.LoadScene("Other");
        Assert.True(SceneObject.IsAlive(s));
        Assert.True(SceneObject.IsAlive(c.Resolve<Probe>()));
    }

    public sealed class Probe : Behaviour
    {
        public int AwakeWithSecond = -1;
        private ISecond? _second;

        [Inject]
        public void Construct(ISecond second) => _second = second;

        protected override void Awake() => AwakeWithSecond = _second is null ? 0 : 1;
    }

    [Fact]
    public void TemplateCopiesAndLoadedScenesMadeAfterBuildAreInjected()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<ISecond>().To<SecondAlone>().AsSingle();
        c.Build();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(1, copy.GetComponent<Probe>()!.AwakeWithSecond);

        Probe? inScene = null;
        _host.Engine.Scenes.Register("S", _ => inScene = new SceneObject("p").AddComponent<Probe>());
        _host.Engine.Scenes.LoadScene("S");
        Assert.Equal(1, inScene!.AwakeWithSecond);
    }
}

public sealed class DiTemplateNeighbourTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public interface IView
    {
    }

    public sealed class ServiceOnTemplate : Behaviour
    {
    }

    public sealed class NeighbourNeedingTheService : Behaviour, IView
    {
        public ServiceOnTemplate? Service;
        public bool ServiceSetAtAwake;

        [Inject]
        public void Construct(ServiceOnTemplate service) => Service = service;

        protected override void Awake() => ServiceSetAtAwake = Service is not null;
    }

    [Fact]
    public void AComponentNextToATemplateBoundServiceCanAskForThatService()
    {
        var template = SceneObject.CreateTemplate("ads");
        template.AddComponent<ServiceOnTemplate>();
        var viewObject = SceneObject.CreateTemplate("view");
        viewObject.SetParent(template);
        viewObject.AddComponent<NeighbourNeedingTheService>();

        var c = new DiContainer(_host.Engine);
        c.Bind<ServiceOnTemplate>().FromTemplateCopy(template).NonLazy();
        c.Build();

        var service = c.Resolve<ServiceOnTemplate>();
        var neighbour = service.SceneObject.Find("view")!.GetComponent<NeighbourNeedingTheService>()!;
        Assert.Same(service, neighbour.Service);
        Assert.True(neighbour.ServiceSetAtAwake);
    }

    public sealed class PlainView : IView
    {
    }

    public sealed class NeedsOptional
    {
        public IView? View { get; private set; }

        [Inject]
        public void Construct(IView view, ServiceOnTemplate? missing)
        {
            View = view;
            _ = missing;
        }
    }

    [Fact]
    public void ContainersBuiltOnManyThreadsAtOnceDoNotInterfere()
    {
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            try
            {
                for (var i = 0; i < 50; i++)
                {
                    var c = new DiContainer(engine: null);
                    c.Bind<IView>().To<PlainView>().AsSingle();
                    c.Bind<NeedsOptional>().AsSingle();
                    c.Build();
                    Assert.NotNull(c.Resolve<NeedsOptional>().View);
                }
            }
            catch (Exception e)
            {
                errors.Add(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(60))));
        Assert.Empty(errors);
    }
}
