using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace DressUp.Engine.Testing;

/// <summary>Checks that a generated serializer context reads every member its records declare.</summary>
public static class JsonContextCoverage
{
    /// <summary>
    /// The public fields and settable properties of <paramref name="root"/>, and of the game's record types its members
    /// hold, that <paramref name="context"/> has no member for ("Type.Member"), and the record types it has no metadata
    /// for at all. Members marked to be ignored are not expected.
    /// </summary>
    public static IReadOnlyList<string> MembersLeftOut(JsonSerializerContext context, Type root)
    {
        ArgumentNullException.ThrowIfNull(context);
        var missing = new List<string>();
        var seen = new HashSet<Type>();
        var pending = new Queue<Type>([root]);
        while (pending.TryDequeue(out var type))
        {
            if (!seen.Add(type))
            {
                continue;
            }

            if (context.GetTypeInfo(type) is not { } info)
            {
                missing.Add(type.Name + " (no metadata)");
                continue;
            }

            // Collections and maps are walked through to what they hold.
            foreach (var held in new[] { info.ElementType, info.KeyType }.Concat(info.Properties.Select(p => p.PropertyType)))
            {
                if (held is not null)
                {
                    pending.Enqueue(Nullable.GetUnderlyingType(held) ?? held);
                }
            }

            if (info.Kind != JsonTypeInfoKind.Object || !IsOwnRecord(type))
            {
                continue;
            }

            var members = info.Properties.Select(p => p.AttributeProvider as MemberInfo).OfType<MemberInfo>().Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var member in Declared(type).Where(m => !members.Contains(m.Name)))
            {
                missing.Add(type.Name + "." + member.Name);
            }
        }
        return missing;
    }

    private static IEnumerable<MemberInfo> Declared(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Cast<MemberInfo>();
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0);
        return fields.Concat(properties).Where(m => m.GetCustomAttribute<JsonIgnoreAttribute>() is null);
    }

    private static bool IsOwnRecord(Type type) => type.Assembly.GetName().Name?.StartsWith("DressUp", StringComparison.Ordinal) == true;
}
