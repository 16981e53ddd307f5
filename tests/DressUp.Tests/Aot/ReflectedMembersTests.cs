using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using DressUp.Engine.Core;

namespace DressUp.Tests.Aot;

/// <summary>
/// The template copier copies every [Serializable] class of the product field by field; the build compiled ahead of
/// time keeps those fields only where the class names them (ReflectedMembers.OfRecord).
/// </summary>
public class ReflectedMembersTests
{
    public static TheoryData<string> ProductAssemblies => new()
    {
        "DressUp.Engine",
        "DressUp.Sdk",
        "PastelPaw.Monetization",
        "DressUp.Game",
        "DressUp",
    };

    [Theory]
    [MemberData(nameof(ProductAssemblies))]
    public void EveryCopiedRecordClassKeepsItsFieldsAndConstructors(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        string?[] missing = assembly.GetTypes()
            // The compiler's own closure classes are marked too; they are reached only through delegates, which a
            // copy leaves empty.
            .Where(static t => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false)
                && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Where(static t => !KeepsRecordMembers(t))
            .Select(static t => t.FullName)
            .ToArray();

        Assert.Empty(missing);
    }

    [Fact]
    public void TheCheckFindsARecordWithoutTheAnnotation()
    {
        Assert.False(KeepsRecordMembers(typeof(UnannotatedRecord)));
        Assert.True(KeepsRecordMembers(typeof(AnnotatedRecord)));
    }

    private static bool KeepsRecordMembers(Type t) =>
        t.GetCustomAttribute<DynamicallyAccessedMembersAttribute>() is { } kept
        && (kept.MemberTypes & ReflectedMembers.OfRecord) == ReflectedMembers.OfRecord;

    [Serializable]
    private sealed class UnannotatedRecord
    {
    }

    [Serializable]
    [DynamicallyAccessedMembers(ReflectedMembers.OfRecord)]
    private sealed class AnnotatedRecord
    {
    }
}
