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

/// <summary>A composition error: a cycle, a duplicate binding, a missing binding, a misuse of the container.</summary>
public sealed class DiException : Exception
{
    public DiException(string message)
        : base(message)
    {
    }

    public DiException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
