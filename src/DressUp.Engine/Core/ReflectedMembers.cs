using System.Diagnostics.CodeAnalysis;

namespace DressUp.Engine.Core;

/// <summary>
/// The members the engine reaches by reflection, named to the ahead-of-time compiler so that it keeps exactly those.
/// </summary>
public static class ReflectedMembers
{
    /// <summary>
    /// What a component's type is asked for: its constructors (added by type, copied from a template), its fields
    /// (copied from a template, checked by the studio's components), its methods (injection methods, the frame hooks
    /// it overrides, the methods a message names) and its interfaces (bound as services).
    /// </summary>
    public const DynamicallyAccessedMemberTypes OfComponent = DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.Interfaces;

    /// <summary>
    /// What the container asks of a type it binds: the widest public constructor, the injection methods of each class
    /// of the chain, the interfaces it is bound as; and, since a bound type may be a component made on a new object,
    /// what a component's type is asked for.
    /// </summary>
    public const DynamicallyAccessedMemberTypes OfService = OfComponent;

    /// <summary>A transform's type: made with its object, through its parameterless constructor.</summary>
    public const DynamicallyAccessedMemberTypes OfTransform = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>
    /// A plain record (<see cref="ICopiedRecord"/>) that a template copy copies with its holder: made without its
    /// constructor, then every field copied.
    /// </summary>
    public const DynamicallyAccessedMemberTypes OfRecord = DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields;
}
