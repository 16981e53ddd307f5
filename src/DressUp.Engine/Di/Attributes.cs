namespace DressUp.Engine.Di;

/// <summary>Marks the one injection method of a class; the container calls it with resolved arguments.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>Called by the container once, after every eager instance exists.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>Makes bindings when the container starts.</summary>
public interface IInstaller
{
    void InstallBindings(DiContainer container);
}

/// <summary>
/// A composition error: a cycle, a duplicate binding, a missing binding, a misuse of the container. The message names
/// the types; the subclasses say which of these it is.
/// </summary>
public abstract class DiException : Exception
{
    protected DiException(string message)
        : base(message)
    {
    }
}

/// <summary>Nothing is bound for <see cref="ServiceType"/>, which <see cref="Requester"/> needed.</summary>
public sealed class BindingNotFoundException : DiException
{
    public BindingNotFoundException(Type serviceType, string? requester, IReadOnlyList<Type> resolving)
        : base(MessageOf(serviceType, requester, resolving))
    {
        ServiceType = serviceType;
        Requester = requester;
        Resolving = resolving;
    }

    public Type ServiceType { get; }

    /// <summary>The constructor or injection method that asked, or null for a direct resolve.</summary>
    public string? Requester { get; }

    /// <summary>The types being made when it was asked for, outermost first.</summary>
    public IReadOnlyList<Type> Resolving { get; }

    private static string MessageOf(Type serviceType, string? requester, IReadOnlyList<Type> resolving)
    {
        string message = requester is null
            ? $"No binding for {DiContainer.Describe(serviceType)}."
            : $"No binding for {DiContainer.Describe(serviceType)}, needed by {requester}.";
        return resolving.Count == 0
            ? message
            : $"{message} Resolving: {string.Join(" -> ", resolving.Select(DiContainer.Describe))}.";
    }
}

/// <summary><see cref="ServiceType"/> is bound a second time.</summary>
public sealed class DuplicateBindingException : DiException
{
    public DuplicateBindingException(Type serviceType, Type existing, Type added)
        : base($"{DiContainer.Describe(serviceType)} is bound twice: by {DiContainer.Describe(existing)} and by {DiContainer.Describe(added)}.")
    {
        ServiceType = serviceType;
    }

    public Type ServiceType { get; }
}

/// <summary>Making a type needs, through its dependencies, the type itself.</summary>
public sealed class DependencyCycleException : DiException
{
    public DependencyCycleException(IReadOnlyList<Type> cycle)
        : base($"Dependency cycle: {string.Join(" -> ", cycle.Select(DiContainer.Describe))}.")
    {
        Cycle = cycle;
    }

    /// <summary>The types of the cycle, its first type again at the end.</summary>
    public IReadOnlyList<Type> Cycle { get; }
}

/// <summary>The container was asked to resolve or inject before <see cref="DiContainer.Build"/>.</summary>
public sealed class ContainerNotBuiltException : DiException
{
    public ContainerNotBuiltException()
        : base("The container is not built yet: call Build() after installing.")
    {
    }
}

/// <summary>The container was built again, or a binding was made after it was built.</summary>
public sealed class ContainerBuiltException : DiException
{
    public ContainerBuiltException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// A binding that cannot work: an abstract type or a component to construct, no public constructor, a template
/// without the bound component, two injection methods in one class, a source chosen twice.
/// </summary>
public sealed class InvalidBindingException : DiException
{
    public InvalidBindingException(string message)
        : base(message)
    {
    }
}
