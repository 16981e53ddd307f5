using System.Diagnostics.CodeAnalysis;

namespace DressUp.Engine.Core;

/// <summary>
/// A plain record that a template copy copies with the component holding it (as scene data would be), field by field,
/// rather than sharing it.
/// </summary>
/// <remarks>
/// The copier reaches a record's fields from the interface: the ahead-of-time compiler keeps the members this
/// annotation names for every class that implements it, which an annotation on the class alone does not do for a
/// record only ever seen as an object.
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers.OfRecord)]
[SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "The mark is what the copier and the compiler both read.")]
public interface ICopiedRecord
{
}
