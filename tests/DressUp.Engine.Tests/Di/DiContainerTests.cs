/*
 * Drives the dependency container through its whole life: bind, Build, Resolve or Inject, Dispose.
 * Small nested services record what happens to them, either in the shared Created list or in their
 * own fields, and the tests read those records. Build creates the NonLazy services and rejects bad
 * compositions, while other services wait for the first Resolve. Components made from templates,
 * on new objects or in loaded scenes must have their dependencies before Awake. The second test
 * class covers services that share a template and containers used on many threads.
 */
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;

namespace DressUp.Engine.Tests.Di;

public sealed class DiContainerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Static because the container builds the services, which have no link to the test instance.
    /// The constructor clears it before each test; xUnit runs the tests of one class one after
    /// another, so they do not mix their entries.
    /// </summary>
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

    /// <summary>
    /// Needs IFirst in its constructor and is also IInitializable, so its two entries in Created
    /// show creation and initialisation as separate moments.
    /// </summary>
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
        /// <summary>
        /// Starts as a real object, so a null after injection proves that the container passed null
        /// and did not just leave the property alone.
        /// </summary>
        public LazyOne? Optional { get; private set; } = new();
        public DiContainer? Container { get; private set; }

        /// <summary>
        /// The attribute marks the method for injection; neither its name nor its private access
        /// matters. The nullable annotation on the last parameter makes that dependency optional.
        /// </summary>
        [Inject]
        private void Constuct(IFirst first, DiContainer container, LazyOne? optional)
        {
            Got = first;
            Container = container;
            Optional = optional;
        }
    }

    /// <summary>
    /// Half of a cycle: this class asks for the other in its constructor, the other asks back
    /// through an injection method, so the container has to follow both ways of injecting to detect
    /// it.
    /// </summary>
    public sealed class CycleA
    {
        public CycleA(CycleB b) => _ = b;
    }

    public sealed class CycleB
    {
        [Inject]
        public void Construct(CycleA a) => _ = a;
    }

    /// <summary>
    /// Two marked methods leave no single one to call, and Build rejects the class.
    /// </summary>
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
        /// <summary>
        /// -1 means Awake has not run, 0 that it ran without ISecond, 1 that ISecond was already
        /// there.
        /// </summary>
        public int AwakeWithSecond = -1;

        [Inject]
        public void Construct(ISecond second) => Second = second;

        protected override void Awake() => AwakeWithSecond = Second is null ? 0 : 1;
    }

    [Fact]
    public void EagerInstancesAreCreatedInBindingOrderAndInitialisedAfterAllExist()
    {
        var c = new DiContainer(_host.Engine);
        // AsSingle without NonLazy puts off creation until the first Resolve, so this service is
        // missing from Created after Build.
        c.Bind<LazyOne>().AsSingle();
        // Bound ahead of the IFirst it needs, which shows that a dependency is created on demand
        // even when its own binding comes later.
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
        // LazyOne is left unbound to exercise the optional parameter, and DiContainer is not bound
        // either: the container supplies itself.
        c.Bind<IFirst>().To<First>().AsSingle();
        c.Bind<WithMethod>().AsSingle();
        c.Build();
        var w = c.Resolve<WithMethod>();
        Assert.Same(c.Resolve<IFirst>(), w.Got);
        Assert.Same(c, w.Container);
        Assert.Null(w.Optional);
    }

    [Theory]
    [InlineData("cycle", typeof(DependencyCycleException), "CycleA", "CycleB")]
    [InlineData("duplicate", typeof(DuplicateBindingException), "IFirst", "First")]
    [InlineData("missing", typeof(BindingNotFoundException), "IFirst", "the constructor of Second")]
    [InlineData("two", typeof(InvalidBindingException), "TwoInjects", "two injection methods")]
    [InlineData("rebuild", typeof(ContainerBuiltException), "already built", "container")]
    [InlineData("abstract", typeof(InvalidBindingException), "IFirst", "abstract")]
    public void CompositionErrorsAreTypedAndNameTheTypes(string kind, Type expected, string name1, string name2)
    {
        var c = new DiContainer(_host.Engine);
        // Holds only the call expected to throw. The set-up runs outside Record.Exception, so an
        // error raised too early fails the test instead of passing for the expected one.
        Action fails;
        switch (kind)
        {
            case "cycle":
                c.Bind<CycleA>().NonLazy();
                c.Bind<CycleB>().AsSingle();
                fails = c.Build;
                break;
            case "duplicate":
                c.Bind<IFirst>().To<First>().AsSingle();
                // A duplicate is refused while binding, before Build is reached.
                fails = () => c.Bind<IFirst>().To<First>().AsSingle();
                break;
            case "missing":
                // NonLazy makes Build create the service and so meet the missing IFirst. With lazy
                // bindings the same gap appears only at Resolve, as
                // AMissingBindingDeepInsideSaysWhatWasBeingResolved shows.
                c.Bind<Second>().NonLazy();
                fails = c.Build;
                break;
            case "two":
                // The binding is lazy and Build still fails, so injection methods are checked
                // without creating the service.
                c.Bind<TwoInjects>().AsSingle();
                fails = c.Build;
                break;
            case "rebuild":
                c.Build();
                fails = c.Build;
                break;
            default:
                // Serves the "abstract" case: IFirst is bound to itself, and an interface cannot
                // be constructed.
                c.Bind<IFirst>().FromNew().NonLazy();
                fails = c.Build;
                break;
        }

        var e = Record.Exception(fails);
        // IsType demands the exact class; the next check adds that callers can catch the common
        // base, DiException.
        Assert.IsType(expected, e);
        Assert.IsAssignableFrom<DiException>(e);
        Assert.Contains(name1, e.Message, StringComparison.Ordinal);
        Assert.Contains(name2, e.Message, StringComparison.Ordinal);
    }

    public sealed class NeedsSecond
    {
        public NeedsSecond(Second second) => _ = second;
    }

    [Fact]
    public void AMissingBindingDeepInsideSaysWhatWasBeingResolved()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<NeedsSecond>().AsSingle();
        c.Bind<Second>().AsSingle();
        // Build succeeds although IFirst has no binding, because nothing here is NonLazy. The
        // failure must come from the Resolve below.
        c.Build();

        var e = Assert.Throws<BindingNotFoundException>(() => c.Resolve<NeedsSecond>());

        Assert.Equal(typeof(IFirst), e.ServiceType);
        Assert.Equal("the constructor of Second", e.Requester);
        // The path runs from the service asked for to the one that could not be built. The missing
        // IFirst is not part of it and is given by ServiceType.
        Assert.Equal([typeof(NeedsSecond), typeof(Second)], e.Resolving);
        Assert.Equal("No binding for IFirst, needed by the constructor of Second. Resolving: NeedsSecond -> Second.", e.Message);
    }

    [Fact]
    public void ResolvingBeforeBuildFails()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<IFirst>().To<First>().AsSingle();
        Assert.Throws<ContainerNotBuiltException>(() => c.Resolve<IFirst>());
        // Inject needs a built container just as Resolve does, even for an object the caller made.
        Assert.Throws<ContainerNotBuiltException>(() => c.Inject(new WithMethod()));
    }

    /// <summary>
    /// Takes platform services through both the constructor and an injection method. The test binds
    /// none of them, so they have to come from the engine given to the container.
    /// </summary>
    public sealed class UsesPlatform
    {
        public UsesPlatform(ILog log, IResources resources, ISettings settings, MainThreadQueue mainThread, EngineTime clock, INetworkReachability reachability)
        {
            Reachability = reachability;
            Log = log;
            Resources = resources;
            Settings = settings;
            MainThread = mainThread;
            Clock = clock;
        }

        public ILog Log { get; }
        public IResources Resources { get; }
        public ISettings Settings { get; }
        public MainThreadQueue MainThread { get; }
        public EngineTime Clock { get; }
        public INetworkReachability Reachability { get; }

        public object[] Rest { get; private set; } = [];

        /// <summary>
        /// The order in this array must match the expected array in the test, which compares the
        /// two position by position.
        /// </summary>
        [Inject]
        public void Construct(IAppFolders folders, IApplication application, IUrlOpener urls, IWebRequests web, IDeviceInfo device, IPreferences preferences, IClipboard clipboard) =>
            Rest = [folders, application, urls, web, device, preferences, clipboard];
    }

    [Fact]
    public void ServicesItBuildsReceiveTheEnginesPlatformServices()
    {
        var c = new DiContainer(_host.Engine);
        c.Bind<UsesPlatform>().AsSingle();
        c.Build();

        var u = c.Resolve<UsesPlatform>();
        Assert.Same(_host.Log, u.Log);
        Assert.Same(_host.Resources, u.Resources);
        Assert.Same(_host.Settings, u.Settings);
        Assert.Same(_host.Engine.MainThread, u.MainThread);
        Assert.Same(_host.Engine.Time, u.Clock);
        Assert.Same(_host.Reachability, u.Reachability);
        var p = _host.Engine.Platform;
        object[] expected = [p.Folders, p.Application, p.Urls, p.Web, p.Device, p.Preferences, p.Clipboard];
        // Zip stops at the shorter sequence, so without this length check missing services would
        // go unnoticed.
        Assert.Equal(expected.Length, u.Rest.Length);
        Assert.All(expected.Zip(u.Rest), pair => Assert.Same(pair.First, pair.Second));
    }

    public sealed class DisposableService : IDisposable
    {
        public int Disposed { get; private set; }

        public void Dispose() => Disposed++;
    }

    [Fact]
    public void DisposingDisposesWhatItMadeButNotWhatItWasGiven()
    {
        var given = new DisposableService();
        var c = new DiContainer(_host.Engine);
        c.Bind<DisposableService>().AsSingle().NonLazy();
        // Bound under IDisposable, a different service type from the binding above, so the two do
        // not count as duplicates. FromInstance leaves ownership with the caller.
        c.Bind<IDisposable>().FromInstance(given);
        c.Build();
        var made = c.Resolve<DisposableService>();

        c.Dispose();
        // The second call must do nothing more: the count of the created service stays at 1.
        c.Dispose();

        Assert.Equal(1, made.Disposed);
        Assert.Equal(0, given.Disposed);
    }

    [Fact]
    public void TemplateCopyAndNewObjectBindingsAreInjectedBeforeAwakeAndKeptAcrossScenes()
    {
        var template = SceneObject.CreateTemplate("ServiceTemplate");
        template.AddComponent<Service>();
        var c = new DiContainer(_host.Engine);
        c.Bind<ISecond>().To<SecondAlone>().AsSingle();
        // NonLazy makes Build create the copy, so its Awake has already run when the service is
        // resolved below.
        c.Bind<IFirst>().FromTemplateCopy(template).NonLazy();
        c.Bind<Probe>().FromNewComponentOnNewObject("ProbeObject").NonLazy();
        c.Build();

        var s = (Service)c.Resolve<IFirst>();
        // The value 1 shows that Construct ran before Awake; injection after Awake would have left
        // 0.
        Assert.Equal(1, s.AwakeWithSecond);
        Assert.False(s.SceneObject.IsTemplate);
        Assert.Equal(1, c.Resolve<Probe>().AwakeWithSecond);
        Assert.Equal("ProbeObject", c.Resolve<Probe>().SceneObject.Name);

        _host.Engine.Scenes.Register("Other", _ => { });
        _host.Engine.Scenes.LoadScene("Other");
        // Loading a scene must not destroy objects that belong to container services, otherwise
        // the container would go on handing out dead components.
        Assert.True(SceneObject.IsAlive(s));
        Assert.True(SceneObject.IsAlive(c.Resolve<Probe>()));
    }

    public sealed class Probe : Behaviour
    {
        /// <summary>
        /// Uses the same coding as in Service: -1 for no Awake, 0 for Awake without the dependency,
        /// 1 with it.
        /// </summary>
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
        // Build comes before the copy is made, and the test does not call Inject. Passing the
        // engine to the container is what lets later objects be injected.
        c.Build();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(1, copy.GetComponent<Probe>()!.AwakeWithSecond);

        Probe? inScene = null;
        // The component is added while the scene is being set up, and its Awake must still find
        // ISecond in place.
        _host.Engine.Scenes.Register("S", _ => inScene = new SceneObject("p").AddComponent<Probe>());
        _host.Engine.Scenes.LoadScene("S");
        Assert.Equal(1, inScene!.AwakeWithSecond);
    }
}

/// <summary>
/// Covers a component that depends on a service living in the same template copy, and containers
/// built in parallel.
/// </summary>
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

        /// <summary>
        /// Stores what Awake saw, because looking at Service after Build could not tell whether it
        /// was set before or after Awake.
        /// </summary>
        protected override void Awake() => ServiceSetAtAwake = Service is not null;
    }

    [Fact]
    public void AComponentNextToATemplateBoundServiceCanAskForThatService()
    {
        var template = SceneObject.CreateTemplate("ads");
        template.AddComponent<ServiceOnTemplate>();
        var viewObject = SceneObject.CreateTemplate("view");
        // The view is copied as a child of the service's template, so it asks for the service
        // while the copy holding that service is still being set up.
        viewObject.SetParent(template);
        viewObject.AddComponent<NeighbourNeedingTheService>();

        var c = new DiContainer(_host.Engine);
        c.Bind<ServiceOnTemplate>().FromTemplateCopy(template).NonLazy();
        c.Build();

        var service = c.Resolve<ServiceOnTemplate>();
        var neighbour = service.SceneObject.Find("view")!.GetComponent<NeighbourNeedingTheService>()!;
        // The neighbour must receive the service from its own copy; a second copy or a cycle error
        // would be wrong here.
        Assert.Same(service, neighbour.Service);
        Assert.True(neighbour.ServiceSetAtAwake);
    }

    public sealed class PlainView : IView
    {
    }

    public sealed class NeedsOptional
    {
        public IView? View { get; private set; }

        /// <summary>
        /// ServiceOnTemplate has no binding in the thread test, so each resolve also takes the path
        /// for missing optional parameters.
        /// </summary>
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
        // An exception that leaves a thread's method ends the process, so each worker puts its
        // errors here for the test to check. The bag allows adding from several threads at once.
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 50; i++)
                {
                    // Plain classes need no engine, so null is accepted here. Each of the 8
                    // threads builds 50 containers, 400 in all, and shares none of them, so any
                    // interference has to come from state common to all containers.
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
