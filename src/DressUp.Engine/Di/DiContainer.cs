using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.DependencyInjection;

namespace DressUp.Engine.Di;

/// <summary>
/// Single-instance bindings over Microsoft.Extensions.DependencyInjection. Bindings are eager (created in binding
/// order when <see cref="Build"/> runs) or lazy (created at first resolve); instances come from an object, by
/// construction, from a template copy, or as a new component on a new scene object. Methods marked
/// <see cref="InjectAttribute"/> are called with resolved arguments; <see cref="IInitializable"/> runs after every
/// eager instance exists. Template copies and loaded scenes are injected through the engine's injector hook.
/// </summary>
public sealed class DiContainer : IDisposable
{
    // NullabilityInfoContext caches without locking; containers are built on many test threads at once.
    private static readonly object NullabilityLock = new();
    private static readonly NullabilityInfoContext Nullability = new();

    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<Type, Binding> _byService = new();
    private readonly List<Binding> _creating = new();
    private readonly ConditionalWeakTable<object, object> _injected = new();
    private readonly List<SceneObject> _ownedObjects = new();
    private readonly Engine? _engine;
    private ServiceProvider? _provider;

    public DiContainer(Engine? engine = null)
    {
        _engine = engine ?? Engine.CurrentOrNull;
    }

    public bool IsBuilt => _provider is not null;

    /// <summary>Binds one or more service types (the first is also the type constructed unless a source says otherwise).</summary>
    public BindingBuilder Bind(params Type[] serviceTypes)
    {
        if (serviceTypes.Length == 0)
        {
            throw new DiException("Bind needs at least one type.");
        }

        return AddBinding(serviceTypes, serviceTypes[0]);
    }

    public BindingBuilder Bind<TService>() => Bind(typeof(TService));

    /// <summary>Binds every interface of <typeparamref name="T"/> (the class itself is constructed).</summary>
    public BindingBuilder BindInterfacesTo<T>() => AddBinding(InterfacesOf(typeof(T)), typeof(T));

    /// <summary>Binds every interface of <typeparamref name="T"/> and the class itself.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<T>() => BindInterfacesAndSelfTo(typeof(T));

    public BindingBuilder BindInterfacesAndSelfTo(Type type) => AddBinding([.. InterfacesOf(type), type], type);

    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallBindings(this);
    }

    public bool HasBinding(Type serviceType) => _byService.ContainsKey(serviceType);

    public bool HasBinding<T>() => HasBinding(typeof(T));

    /// <summary>Finishes installing: creates eager instances in binding order, then runs the initialisable hooks.</summary>
    public void Build()
    {
        if (_provider is not null)
        {
            throw new DiException("The container is already built.");
        }

        foreach (var b in _bindings)
        {
            ValidateInjectMethods(b.ConcreteType);
        }

        var services = new ServiceCollection();
        foreach (var b in _bindings)
        {
            var binding = b;
            foreach (var t in b.ServiceTypes)
            {
                services.AddSingleton(t, _ => GetOrCreate(binding));
            }
        }

        _provider = services.BuildServiceProvider();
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
                _ = Resolve(b.ServiceTypes[0]);
            }
        }

        foreach (var b in _bindings)
        {
            if (b.Instance is IInitializable init && b.InitializeCalled == false)
            {
                b.InitializeCalled = true;
                init.Initialize();
            }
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

        return _byService.ContainsKey(type) ? Resolve(type, null) : null;
    }

    /// <summary>Calls the injection method of <paramref name="target"/> (once per object).</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EnsureBuiltOrBuilding();
        if (_injected.TryGetValue(target, out _))
        {
            return;
        }

        _injected.Add(target, target);
        var chain = new List<Type>();
        for (var t = target.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // Bases first, so a derived class sees its base already injected.
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var method = FindInjectMethod(chain[i]);
            if (method is null)
            {
                continue;
            }

            var parameters = method.GetParameters();
            var args = new object?[parameters.Length];
            for (var p = 0; p < parameters.Length; p++)
            {
                args[p] = ResolveParameter(parameters[p], $"{chain[i].Name}.{method.Name}");
            }

            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    /// <summary>Injects every component of the object and of everything below it, inactive ones included.</summary>
    public void InjectSceneObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Transform)
            {
                Inject(comps[i]);
            }
        }

        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            InjectSceneObject(children[i]);
        }
    }

    public void Dispose()
    {
        foreach (var o in _ownedObjects)
        {
            if (SceneObject.IsAlive(o))
            {
                SceneObject.DestroyImmediate(o);
            }
        }

        _ownedObjects.Clear();
        foreach (var b in _bindings)
        {
            if (b.Instance is IDisposable d && b.Source != BindingSource.Instance && !ReferenceEquals(d, this))
            {
                d.Dispose();
            }
        }

        _provider?.Dispose();
    }

    internal void Register(Binding binding)
    {
        if (_provider is not null)
        {
            throw new DiException($"Cannot bind {binding.ServiceTypes[0].Name} after the container was built.");
        }

        foreach (var t in binding.ServiceTypes)
        {
            if (_byService.TryGetValue(t, out var existing))
            {
                throw new DiException($"{Describe(t)} is bound twice: by {Describe(existing.ConcreteType)} and by {Describe(binding.ConcreteType)}.");
            }
        }

        foreach (var t in binding.ServiceTypes)
        {
            _byService[t] = binding;
        }

        _bindings.Add(binding);
    }

    private BindingBuilder AddBinding(Type[] serviceTypes, Type concrete)
    {
        var distinct = serviceTypes.Distinct().ToArray();
        return new BindingBuilder(this, distinct, concrete);
    }

    private static Type[] InterfacesOf(Type type) =>
        type.GetInterfaces().Where(static i => i.Namespace is null || !i.Namespace.StartsWith("System", StringComparison.Ordinal)).ToArray();

    private object Resolve(Type type, string? requester)
    {
        if (type == typeof(DiContainer))
        {
            return this;
        }

        EnsureBuiltOrBuilding();
        if (!_byService.ContainsKey(type))
        {
            throw new DiException(requester is null
                ? $"No binding for {Describe(type)}."
                : $"No binding for {Describe(type)}, needed by {requester}.");
        }

        var binding = _byService[type];
        if (binding.Instance is not null)
        {
            return binding.Instance;
        }

        if (_creating.Contains(binding))
        {
            throw CycleError(binding);
        }

        try
        {
            return _provider!.GetRequiredService(type);
        }
        catch (InvalidOperationException e)
        {
            throw new DiException($"Resolving {Describe(type)} failed: {e.Message}", e);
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
            var instance = b.Source switch
            {
                BindingSource.Instance => b.ProvidedInstance!,
                BindingSource.New => Construct(b.ConcreteType),
                BindingSource.TemplateCopy => FromTemplate(b),
                BindingSource.NewComponentOnNewObject => FromNewObject(b),
                BindingSource.Method => b.Factory!(this),
                _ => throw new DiException($"Unknown binding source for {Describe(b.ConcreteType)}."),
            };

            b.Instance = instance;
            if (b.Source is BindingSource.Instance or BindingSource.New or BindingSource.Method)
            {
                Inject(instance);
            }

            return instance;
        }
        finally
        {
            _creating.Remove(b);
        }
    }

    private DiException CycleError(Binding b)
    {
        var cycle = string.Join(" -> ", _creating.SkipWhile(x => x != b).Select(x => Describe(x.ConcreteType)).Append(Describe(b.ConcreteType)));
        return new DiException($"Dependency cycle: {cycle}.");
    }

    private object Construct(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw new DiException($"{Describe(type)} cannot be constructed: it is abstract. Bind it to a concrete type.");
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            throw new DiException($"{Describe(type)} is a component: bind it from a template copy or as a new component on a new object.");
        }

        var ctor = type.GetConstructors().OrderByDescending(static c => c.GetParameters().Length).FirstOrDefault()
            ?? throw new DiException($"{Describe(type)} has no public constructor.");
        var ps = ctor.GetParameters();
        var args = new object?[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            args[i] = ResolveParameter(ps[i], $"the constructor of {Describe(type)}");
        }

        try
        {
            return ctor.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private object FromTemplate(Binding b)
    {
        var template = b.Template ?? throw new DiException($"The template for {Describe(b.ConcreteType)} is missing.");
        var engine = _engine ?? Engine.Current;

        // The bound component is the instance before anything on the copy is injected, so that its neighbours may
        // ask for the service it provides; the copy wakes only after the injection.
        var copy = engine.Templates.InstantiateDormant(template);
        SceneObject.DontDestroyOnLoad(copy);
        _ownedObjects.Add(copy);
        var component = FindComponent(copy, b.ConcreteType)
            ?? throw new DiException($"The template '{template.Name}' has no {Describe(b.ConcreteType)} component.");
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

    private object FromNewObject(Binding b)
    {
        if (!typeof(Component).IsAssignableFrom(b.ConcreteType))
        {
            throw new DiException($"{Describe(b.ConcreteType)} is not a component.");
        }

        var obj = new SceneObject(b.ObjectName ?? b.ConcreteType.Name);
        SceneObject.DontDestroyOnLoad(obj);
        obj.SetActive(false);
        var component = obj.AddComponent(b.ConcreteType);
        _ownedObjects.Add(obj);
        b.Instance = component;
        Inject(component);
        obj.SetActive(true);
        return component;
    }

    private object? ResolveParameter(ParameterInfo p, string requester)
    {
        if (p.ParameterType == typeof(DiContainer))
        {
            return this;
        }

        var optional = Nullable.GetUnderlyingType(p.ParameterType) is not null || (!p.ParameterType.IsValueType && IsNullable(p));
        if (optional && !_byService.ContainsKey(p.ParameterType))
        {
            return null;
        }

        return Resolve(p.ParameterType, requester);
    }

    private static bool IsNullable(ParameterInfo p)
    {
        lock (NullabilityLock)
        {
            return Nullability.Create(p).WriteState == NullabilityState.Nullable;
        }
    }

    private static MethodInfo? FindInjectMethod(Type t)
    {
        MethodInfo? found = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (!m.IsDefined(typeof(InjectAttribute), false))
            {
                continue;
            }

            if (found is not null)
            {
                throw new DiException($"{Describe(t)} has two injection methods ({found.Name} and {m.Name}); a class has at most one.");
            }

            found = m;
        }

        return found;
    }

    private static void ValidateInjectMethods(Type t)
    {
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            _ = FindInjectMethod(c);
        }
    }

    private void EnsureBuiltOrBuilding()
    {
        if (_provider is null)
        {
            throw new DiException("The container is not built yet: call Build() after installing.");
        }
    }

    private static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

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
        public Binding(Type[] serviceTypes, Type concreteType)
        {
            ServiceTypes = serviceTypes;
            ConcreteType = concreteType;
        }

        public Type[] ServiceTypes { get; }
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
}

/// <summary>Configures one binding; the binding is registered when its source is chosen.</summary>
public sealed class BindingBuilder
{
    private readonly DiContainer _container;
    private readonly DiContainer.Binding _binding;
    private bool _registered;

    internal BindingBuilder(DiContainer container, Type[] serviceTypes, Type concrete)
    {
        _container = container;
        _binding = new DiContainer.Binding(serviceTypes, concrete);
    }

    /// <summary>The given object is the instance.</summary>
    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Source = DiContainer.BindingSource.Instance;
        _binding.ProvidedInstance = instance;
        _binding.ConcreteType = instance.GetType();
        return Register();
    }

    /// <summary>Constructed through its widest public constructor.</summary>
    public BindingBuilder FromNew()
    {
        _binding.Source = DiContainer.BindingSource.New;
        return Register();
    }

    /// <summary>Constructed as <typeparamref name="TConcrete"/>.</summary>
    public BindingBuilder To<TConcrete>()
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
            throw new DiException($"The binding of {_binding.ServiceTypes[0].Name} already has a source.");
        }

        _registered = true;
        _container.Register(_binding);
        return this;
    }
}
