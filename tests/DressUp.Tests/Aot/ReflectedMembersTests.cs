using System.Reflection;
using DressUp.Engine.Core;

namespace DressUp.Tests.Aot;

/// <summary>
/// The template copier copies every record of the product field by field; the build compiled ahead of time keeps
/// those fields only for classes it sees through <see cref="ICopiedRecord"/>, whose annotation names them.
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
    public void EverySerializableClassIsACopiedRecord(string assemblyName)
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

    [Theory]
    [MemberData(nameof(ProductAssemblies))]
    public void EveryClassOfARecordsChainIsARecord(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        string?[] missing = assembly.GetTypes()
            .Where(static t => t.IsClass && typeof(ICopiedRecord).IsAssignableFrom(t))
            .Where(static t => !KeepsRecordMembers(t))
            .Select(static t => t.FullName)
            .ToArray();

        Assert.Empty(missing);
    }

    [Fact]
    public void TheCheckFindsARecordWhoseBaseIsNotOne()
    {
        Assert.False(KeepsRecordMembers(typeof(PlainRecord)));
        Assert.False(KeepsRecordMembers(typeof(RecordOnAPlainBase)));
        Assert.True(KeepsRecordMembers(typeof(MarkedRecord)));
    }

    // The class and every base class below object implement the interface.
    private static bool KeepsRecordMembers(Type t)
    {
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            if (!typeof(ICopiedRecord).IsAssignableFrom(c))
            {
                return false;
            }
        }

        return true;
    }

    [Serializable]
    private class PlainRecord
    {
    }

    private sealed class RecordOnAPlainBase : PlainRecord, ICopiedRecord
    {
    }

    [Serializable]
    private sealed class MarkedRecord : ICopiedRecord
    {
    }
}
