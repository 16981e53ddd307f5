using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using DressUp.Engine.Platform;

namespace DressUp.Engine.Di;

/// <summary>
/// Single-instance bindings. Bindings are eager (created in binding order when <see cref="Build"/> runs) or lazy
/// (created at first resolve); instances come from an object, by construction, from a template copy, as a new
/// component on a new scene object, or from a factory method. Methods marked <see cref="InjectAttribute"/> are
/// called with resolved arguments; <see cref="IInitializable"/> runs after every eager instance exists. Template
/// copies and loaded scenes are injected through the engine's injector hook. A container made for an engine has
/// that engine's platform services bound: <see cref="ILog"/>, <see cref="IResources"/>, <see cref="ISettings"/>,
/// <see cref="MainThreadQueue"/>, the clock (<see cref="EngineTime"/>), <see cref="INetworkReachability"/>,
/// <see cref="IAppFolders"/>, <see cref="IApplication"/>, <see cref="IUrlOpener"/>, <see cref="IWebRequests"/>,
/// <see cref="IDeviceInfo"/>, <see cref="IPreferences"/> and <see cref="IClipboard"/>.
/// </summary>
/// <remarks>
/// What the container learns of a type (its injection methods, its constructor, which parameters are optional)
/// is worked out once per process and shared by every container, so injecting a template copy costs a look-up.
/// One container may be used from several threads: resolving and injecting take its lock.
/// </remarks>
public sealed class DiContainer : IDisposable
{
    private static readonly ConcurrentDictionary<Type, InjectPlan> InjectPlans = new();
    private static readonly ConcurrentDictionary<Type, ConstructPlan> ConstructPlans = new();

    private readonly object _gate = new();
    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<Type, Binding> _byService = new();
    private readonly List<Binding> _creating = new();
    private readonly ConditionalWeakTable<object, object> _injected = new();
    private readonly List<SceneObject> _ownedObjects = new();
    private readonly Engine? _engine;
    private bool _built;
    private bool _disposed;

    public DiContainer(Engine? engine = null)
    {
        _engine = engine;
        if (_engine is not null)
        {
            BindPlatformServices(_engine);
        }
    }

    public bool IsBuilt => Volatile.Read(ref _built);

    /// <summary>The engine this container makes and injects objects for; null for a container of plain services.</summary>
    public Engine? Engine => _engine;

    private Engine EngineOrThrow() =>
        _engine ?? throw new InvalidOperationException("This container was made without an engine: it cannot make scene objects.");

    /// <summary>Binds one or more service types (the first is also the type constructed unless a source says otherwise).</summary>
    public BindingBuilder Bind([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type serviceType, params Type[] moreServiceTypes)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        ArgumentNullException.ThrowIfNull(moreServiceTypes);
        return AddBinding([serviceType, .. moreServiceTypes], serviceType);
    }

    public BindingBuilder Bind<[DynamicallyAccessedMembers(ReflectedMembers.OfService)] TService>() => Bind(typeof(TService));

    /// <summary>Binds every interface of <typeparamref name="T"/> (the class itself is constructed).</summary>
    public BindingBuilder BindInterfacesTo<[DynamicallyAccessedMembers(ReflectedMembers.OfService)] T>() => AddBinding(InterfacesOf(typeof(T)), typeof(T));

    /// <summary>Binds every interface of <typeparamref name="T"/> and the class itself.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<[DynamicallyAccessedMembers(ReflectedMembers.OfService)] T>() => BindInterfacesAndSelfTo(typeof(T));

    public BindingBuilder BindInterfacesAndSelfTo([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type type) => AddBinding([.. InterfacesOf(type), type], type);

    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallBindings(this);
    }

    public bool HasBinding(Type serviceType)
    {
        lock (_gate)
        {
            return _byService.ContainsKey(serviceType);
        }
    }

    public bool HasBinding<T>() => HasBinding(typeof(T));

    /// <summary>Finishes installing: creates eager instances in binding order, then runs the initialisable hooks.</summary>
    public void Build()
    {
        List<IInitializable> initialise = new();
        lock (_gate)
        {
            if (_built)
            {
                throw new ContainerBuiltException("The container is already built.");
            }

            foreach (var b in _bindings)
            {
                ThrowIfBadInjectMethods(b.ConcreteType);
            }

            Volatile.Write(ref _built, true);
            if (_engine is not null)
            {
                var previous = _engine.ObjectInjector;
                _engine.ObjectInjector = previous is null ? InjectSceneObject : o =>
                {
                    previous(o);
                    InjectSceneObject(o);
                };
            }

            foreach (var b in _bindings)
            {
                if (b.Eager || b.Source == BindingSource.Instance)
                {
                    _ = GetOrCreate(b);
                }
            }

            foreach (var b in _bindings)
            {
                if (b.Instance is IInitializable init && !b.InitializeCalled)
                {
                    b.InitializeCalled = true;
                    initialise.Add(init);
                }
            }
        }

        // Outside the lock: a service starting here may hand work to other threads that resolve from this container.
        foreach (var init in initialise)
        {
            init.Initialize();
        }
    }

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type type) => Resolve(type, null);

    public T? TryResolve<T>() where T : class => TryResolve(typeof(T)) as T;

    public object? TryResolve(Type type)
    {
        if (type == typeof(DiContainer))
        {
            return this;
        }

        lock (_gate)
        {
            return _byService.ContainsKey(type) ? Resolve(type, null) : null;
        }
    }

    /// <summary>Calls the injection methods of <paramref name="target"/>, bases first (once per object).</summary>
    /// <remarks>
    /// A component is injected through its own class's methods; any other object through those of
    /// <typeparamref name="T"/>, the type its caller names (the players' build keeps the injection methods of the
    /// types named so).
    /// </remarks>
    public void Inject<[DynamicallyAccessedMembers(ReflectedMembers.OfService)] T>(T target)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Component)
        {
            Inject(target, TypeOf((Component)(object)target));
        }
        else
        {
            Inject(target, typeof(T));
        }
    }

    private void Inject(object target, [DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type planType)
    {
        var plan = PlanOf(planType);
        if (plan.Error is not null)
        {
            throw new InvalidBindingException(plan.Error);
        }

        EnsureBuilt();
        if (plan.Steps.Length == 0)
        {
            return;
        }

        lock (_gate)
        {
            if (_injected.TryGetValue(target, out _))
            {
                return;
            }

            _injected.Add(target, target);
            foreach (var step in plan.Steps)
            {
                object?[] args = ResolveArguments(step.Parameters, step.Requester);
                try
                {
                    step.Method.Invoke(target, args);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> (keeping its layout relative to the
    /// parent), injected before any of its components wake; it is active when the template is.
    /// </summary>
    public SceneObject InstantiatePrefab(SceneObject template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        EnsureBuilt();
        var engine = EngineOrThrow();
        var copy = engine.Templates.Instantiate(template, parent, worldPositionStays: false, null, null, dormant: true);
        InjectSceneObject(copy);
        engine.Templates.Wake(copy, template.ActiveSelf);
        return copy;
    }

    /// <summary>Injects every component of the object and of everything below it, inactive ones included.</summary>
    public void InjectSceneObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Transform)
            {
                Inject(comps[i], comps[i].GetType());
            }
        }

        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            InjectSceneObject(children[i]);
        }
    }

    /// <summary>Destroys the objects the container made and disposes the instances it made (given instances stay).</summary>
    public void Dispose()
    {
        SceneObject[] owned;
        List<IDisposable> made = new();
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            owned = [.. _ownedObjects];
            _ownedObjects.Clear();
            foreach (var b in _bindings)
            {
                if (b.Instance is IDisposable d && b.Source != BindingSource.Instance && !ReferenceEquals(d, this))
                {
                    made.Add(d);
                }
            }
        }

        foreach (var o in owned)
        {
            if (SceneObject.IsAlive(o))
            {
                SceneObject.DestroyImmediate(o);
            }
        }

        foreach (var d in made)
        {
            d.Dispose();
        }
    }

    internal void Register(Binding binding)
    {
        lock (_gate)
        {
            if (_built)
            {
                throw new ContainerBuiltException($"Cannot bind {Describe(binding.ServiceTypes[0])} after the container was built.");
            }

            foreach (var t in binding.ServiceTypes)
            {
                if (_byService.TryGetValue(t, out var existing))
                {
                    throw new DuplicateBindingException(t, existing.ConcreteType, binding.ConcreteType);
                }
            }

            foreach (var t in binding.ServiceTypes)
            {
                _byService[t] = binding;
            }

            _bindings.Add(binding);
        }
    }

    internal static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

    private void BindPlatformServices(Engine engine)
    {
        var platform = engine.Platform;
        Bind<ILog>().FromInstance(platform.Log);
        Bind<IResources>().FromInstance(platform.Resources);
        Bind<ISettings>().FromInstance(platform.Settings);
        Bind<MainThreadQueue>().FromInstance(engine.MainThread);
        Bind<EngineTime>().FromInstance(engine.Time);
        Bind<INetworkReachability>().FromInstance(platform.Reachability);
        Bind<IAppFolders>().FromInstance(platform.Folders);
        Bind<IApplication>().FromInstance(platform.Application);
        Bind<IUrlOpener>().FromInstance(platform.Urls);
        Bind<IWebRequests>().FromInstance(platform.Web);
        Bind<IDeviceInfo>().FromInstance(platform.Device);
        Bind<IPreferences>().FromInstance(platform.Preferences);
        Bind<IClipboard>().FromInstance(platform.Clipboard);
    }

    private BindingBuilder AddBinding(Type[] serviceTypes, [DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type concrete)
    {
        var distinct = serviceTypes.Distinct().ToArray();
        return new BindingBuilder(this, distinct, concrete);
    }

    private static Type[] InterfacesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.Interfaces)] Type type) =>
        type.GetInterfaces().Where(static i => i.Namespace is null || !i.Namespace.StartsWith("System", StringComparison.Ordinal)).ToArray();

    private object Resolve(Type type, string? requester)
    {
        if (type == typeof(DiContainer))
        {
            return this;
        }

        lock (_gate)
        {
            EnsureBuilt();
            if (!_byService.TryGetValue(type, out var binding))
            {
                throw new BindingNotFoundException(type, requester, ResolvingPath());
            }

            return GetOrCreate(binding);
        }
    }

    private object GetOrCreate(Binding b)
    {
        if (b.Instance is not null)
        {
            return b.Instance;
        }

        if (_creating.Contains(b))
        {
            throw CycleError(b);
        }

        _creating.Add(b);
        try
        {
            object instance = b.Source switch
            {
                BindingSource.Instance => b.ProvidedInstance!,
                BindingSource.New => Construct(b.ConcreteType),
                BindingSource.TemplateCopy => FromTemplate(b),
                BindingSource.NewComponentOnNewObject => FromNewObject(b),
                BindingSource.Method => b.Factory!(this),
                _ => throw new InvalidBindingException($"{Describe(b.ConcreteType)} has no source: choose one (FromNew, FromInstance, ...)."),
            };

            b.Instance = instance;
            if (b.Source is BindingSource.Instance or BindingSource.New or BindingSource.Method)
            {
                // The bound type's plan: for an instance that is the type FromInstance was given.
                Inject(instance, instance is Component ? TypeOf((Component)instance) : b.ConcreteType);
            }

            return instance;
        }
        finally
        {
            _creating.Remove(b);
        }
    }

    private DependencyCycleException CycleError(Binding b)
    {
        var cycle = new List<Type>();
        int start = _creating.IndexOf(b);
        for (int i = start; i < _creating.Count; i++)
        {
            cycle.Add(_creating[i].ConcreteType);
        }

        cycle.Add(b.ConcreteType);
        return new DependencyCycleException(cycle);
    }

    private Type[] ResolvingPath()
    {
        var path = new Type[_creating.Count];
        for (int i = 0; i < path.Length; i++)
        {
            path[i] = _creating[i].ConcreteType;
        }

        return path;
    }

    private object Construct([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type type)
    {
        var plan = ConstructPlans.TryGetValue(type, out var known) ? known : ConstructPlans.GetOrAdd(type, ConstructPlan.For(type));
        if (plan.Error is not null)
        {
            throw new InvalidBindingException(plan.Error);
        }

        object?[] args = ResolveArguments(plan.Parameters, plan.Requester);
        try
        {
            return plan.Constructor!.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private Component FromTemplate(Binding b)
    {
        var template = b.Template ?? throw new InvalidBindingException($"The template for {Describe(b.ConcreteType)} is missing.");
        var engine = EngineOrThrow();

        // The bound component is the instance before anything on the copy is injected, so that its neighbours may
        // ask for the service it provides; the copy wakes only after the injection.
        var copy = engine.Templates.InstantiateDormant(template);
        SceneObject.DontDestroyOnLoad(copy);
        _ownedObjects.Add(copy);
        var component = FindComponent(copy, b.ConcreteType)
            ?? throw new InvalidBindingException($"The template '{template.Name}' has no {Describe(b.ConcreteType)} component.");
        b.Instance = component;
        InjectSceneObject(copy);
        engine.Templates.Wake(copy, template.ActiveSelf);
        return component;
    }

    private static Component? FindComponent(SceneObject root, Type type)
    {
        var own = root.GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        foreach (var child in root.Children)
        {
            var found = FindComponent(child, type);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private Component FromNewObject(Binding b)
    {
        if (!typeof(Component).IsAssignableFrom(b.ConcreteType))
        {
            throw new InvalidBindingException($"{Describe(b.ConcreteType)} is not a component.");
        }

        var obj = new SceneObject(EngineOrThrow(), b.ObjectName ?? b.ConcreteType.Name);
        SceneObject.DontDestroyOnLoad(obj);
        obj.SetActive(false);
        var component = obj.AddComponent(b.ConcreteType);
        _ownedObjects.Add(obj);
        b.Instance = component;
        Inject(component, component.GetType());
        obj.SetActive(true);
        return component;
    }

    private object?[] ResolveArguments(ParameterPlan[] parameters, string requester)
    {
        if (parameters.Length == 0)
        {
            return [];
        }

        object?[] args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (p.Type == typeof(DiContainer))
            {
                args[i] = this;
            }
            else if (p.Optional && !_byService.ContainsKey(p.Type))
            {
                args[i] = null;
            }
            else
            {
                args[i] = Resolve(p.Type, requester);
            }
        }

        return args;
    }

    [return: DynamicallyAccessedMembers(ReflectedMembers.OfComponent)]
    private static Type TypeOf(Component component) => component.GetType();

    private static InjectPlan PlanOf([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type type) =>
        InjectPlans.TryGetValue(type, out var known) ? known : InjectPlans.GetOrAdd(type, InjectPlan.For(type));

    private static void ThrowIfBadInjectMethods([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type t)
    {
        var plan = PlanOf(t);
        if (plan.Error is not null)
        {
            throw new InvalidBindingException(plan.Error);
        }
    }

    private void EnsureBuilt()
    {
        if (!Volatile.Read(ref _built))
        {
            throw new ContainerNotBuiltException();
        }
    }

    internal enum BindingSource
    {
        Unset,
        Instance,
        New,
        TemplateCopy,
        NewComponentOnNewObject,
        Method,
    }

    internal sealed class Binding
    {
        public Binding(Type[] serviceTypes, [DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type concreteType)
        {
            ServiceTypes = serviceTypes;
            ConcreteType = concreteType;
        }

        public Type[] ServiceTypes { get; }
        [DynamicallyAccessedMembers(ReflectedMembers.OfService)]
        public Type ConcreteType { get; set; }
        public BindingSource Source { get; set; }
        public object? ProvidedInstance { get; set; }
        public SceneObject? Template { get; set; }
        public string? ObjectName { get; set; }
        public Func<DiContainer, object>? Factory { get; set; }
        public bool Eager { get; set; }
        public object? Instance { get; set; }
        public bool InitializeCalled { get; set; }
    }

    private readonly record struct ParameterPlan(Type Type, bool Optional);

    private sealed record InjectStep(MethodInfo Method, ParameterPlan[] Parameters, string Requester);

    /// <summary>The injection methods of a type and its bases, bases first; or why the type cannot be injected.</summary>
    private sealed class InjectPlan
    {
        private InjectPlan(InjectStep[] steps, string? error)
        {
            Steps = steps;
            Error = error;
        }

        public InjectStep[] Steps { get; }

        public string? Error { get; }

        // A component keeps the methods of every class of its chain (ReflectedMembers.OfComponent on Component); any
        // other type keeps the public methods it inherits, and the studio's injection methods are public.
        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components keep every class's methods; a service's injection methods are public, which its chain keeps.")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Components keep every class's methods; a service's injection methods are public, which its chain keeps.")]
        public static InjectPlan For([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type type)
        {
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                chain.Add(t);
            }

            var steps = new List<InjectStep>();
            var nullability = new NullabilityInfoContext();
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                var t = chain[i];
                MethodInfo? found = null;
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!m.IsDefined(typeof(InjectAttribute), false))
                    {
                        continue;
                    }

                    if (found is not null)
                    {
                        return new InjectPlan([], $"{Describe(t)} has two injection methods ({found.Name} and {m.Name}); a class has at most one.");
                    }

                    found = m;
                }

                if (found is not null)
                {
                    steps.Add(new InjectStep(found, ParametersOf(found.GetParameters(), nullability), $"{t.Name}.{found.Name}"));
                }
            }

            return new InjectPlan([.. steps], null);
        }
    }

    /// <summary>The widest public constructor of a type and its parameters; or why the type cannot be constructed.</summary>
    private sealed class ConstructPlan
    {
        private ConstructPlan(ConstructorInfo? constructor, ParameterPlan[] parameters, string requester, string? error)
        {
            Constructor = constructor;
            Parameters = parameters;
            Requester = requester;
            Error = error;
        }

        public ConstructorInfo? Constructor { get; }

        public ParameterPlan[] Parameters { get; }

        public string Requester { get; }

        public string? Error { get; }

        public static ConstructPlan For([DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type type)
        {
            string requester = $"the constructor of {Describe(type)}";
            if (type.IsAbstract || type.IsInterface)
            {
                return new ConstructPlan(null, [], requester, $"{Describe(type)} cannot be constructed: it is abstract. Bind it to a concrete type.");
            }

            if (typeof(Component).IsAssignableFrom(type))
            {
                return new ConstructPlan(null, [], requester, $"{Describe(type)} is a component: bind it from a template copy or as a new component on a new object.");
            }

            var ctor = type.GetConstructors().OrderByDescending(static c => c.GetParameters().Length).FirstOrDefault();
            if (ctor is null)
            {
                return new ConstructPlan(null, [], requester, $"{Describe(type)} has no public constructor.");
            }

            return new ConstructPlan(ctor, ParametersOf(ctor.GetParameters(), new NullabilityInfoContext()), requester, null);
        }
    }

    // A nullable parameter is optional: it gets null when nothing is bound for it.
    private static ParameterPlan[] ParametersOf(ParameterInfo[] parameters, NullabilityInfoContext nullability)
    {
        var plans = new ParameterPlan[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            bool optional = Nullable.GetUnderlyingType(p.ParameterType) is not null
                || (!p.ParameterType.IsValueType && nullability.Create(p).WriteState == NullabilityState.Nullable);
            plans[i] = new ParameterPlan(p.ParameterType, optional);
        }

        return plans;
    }
}

/// <summary>Configures one binding; the binding is registered when its source is chosen.</summary>
public sealed class BindingBuilder
{
    private readonly DiContainer _container;
    private readonly DiContainer.Binding _binding;
    private bool _registered;

    internal BindingBuilder(DiContainer container, Type[] serviceTypes, [DynamicallyAccessedMembers(ReflectedMembers.OfService)] Type concrete)
    {
        _container = container;
        _binding = new DiContainer.Binding(serviceTypes, concrete);
    }

    /// <summary>The given object is the instance.</summary>
    /// <remarks>
    /// It is injected through the injection methods of <typeparamref name="TInstance"/>, the type the call names (a
    /// component through its own class's).
    /// </remarks>
    public BindingBuilder FromInstance<[DynamicallyAccessedMembers(ReflectedMembers.OfService)] TInstance>(TInstance instance)
        where TInstance : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Source = DiContainer.BindingSource.Instance;
        _binding.ProvidedInstance = instance;
        _binding.ConcreteType = typeof(TInstance);
        return Register();
    }

    /// <summary>Constructed through its widest public constructor.</summary>
    public BindingBuilder FromNew()
    {
        _binding.Source = DiContainer.BindingSource.New;
        return Register();
    }

    /// <summary>Constructed as <typeparamref name="TConcrete"/>.</summary>
    public BindingBuilder To<[DynamicallyAccessedMembers(ReflectedMembers.OfService)] TConcrete>()
    {
        _binding.ConcreteType = typeof(TConcrete);
        _binding.Source = DiContainer.BindingSource.New;
        return Register();
    }

    /// <summary>The component of the bound type on a new copy of the template (kept across scenes).</summary>
    public BindingBuilder FromTemplateCopy(SceneObject template)
    {
        _binding.Source = DiContainer.BindingSource.TemplateCopy;
        _binding.Template = template;
        return Register();
    }

    /// <summary>A new component of the bound type on a new scene object (kept across scenes).</summary>
    public BindingBuilder FromNewComponentOnNewObject(string? objectName = null)
    {
        _binding.Source = DiContainer.BindingSource.NewComponentOnNewObject;
        _binding.ObjectName = objectName;
        return Register();
    }

    /// <summary>Made by a factory method.</summary>
    public BindingBuilder FromMethod(Func<DiContainer, object> factory)
    {
        _binding.Source = DiContainer.BindingSource.Method;
        _binding.Factory = factory ?? throw new ArgumentNullException(nameof(factory));
        return Register();
    }

    /// <summary>Single instance for the life of the container (every binding is).</summary>
    public BindingBuilder AsSingle()
    {
        if (!_registered)
        {
            FromNew();
        }

        return this;
    }

    /// <summary>Created when installing ends, in binding order.</summary>
    public BindingBuilder NonLazy()
    {
        AsSingle();
        _binding.Eager = true;
        return this;
    }

    /// <summary>Created at first resolve (the default).</summary>
    public BindingBuilder Lazy()
    {
        AsSingle();
        _binding.Eager = false;
        return this;
    }

    private BindingBuilder Register()
    {
        if (_registered)
        {
            throw new InvalidBindingException($"The binding of {DiContainer.Describe(_binding.ServiceTypes[0])} already has a source.");
        }

        _registered = true;
        _container.Register(_binding);
        return this;
    }
}
