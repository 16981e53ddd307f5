namespace PastelPaw.Monetization.Utils;

// Markers read by CheckedComponent. Each one is only tested for presence on the exact field or class;
// markers are never inherited from a base class's field.

/// <summary>Documents that a single reference may stay unset. Single references are never reported, so this changes nothing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeNullAttribute : Attribute
{
}

/// <summary>A numeric field may hold 0.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeZeroAttribute : Attribute
{
}

/// <summary>A numeric field may hold a negative value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeNegativeAttribute : Attribute
{
}

/// <summary>A text field may be empty; an array field may have no elements.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeEmptyAttribute : Attribute
{
}

/// <summary>An array field may contain unset elements.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanHaveNullElementsAttribute : Attribute
{
}

/// <summary>Filled at creation with the sibling component(s) of the field's type, when the class requires that type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutoLinkAttribute : Attribute
{
}

/// <summary>For components that code adds while the game runs: creation skips the checks, <c>OnAwake</c> still runs.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CanBeAddedInRuntimeAttribute : Attribute
{
}

/// <summary>Keeps a public field out of the scene author's settings, and so out of the checks.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute
{
}

/// <summary>
/// Declares that the object must also carry components of up to three types. Read per class, from that class
/// alone; a class may carry any number of these.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type type0, Type? type1 = null, Type? type2 = null)
    {
        var types = new List<Type> { type0 };
        if (type1 is not null)
        {
            types.Add(type1);
        }

        if (type2 is not null)
        {
            types.Add(type2);
        }

        Types = types;
    }

    public IReadOnlyList<Type> Types { get; }
}
