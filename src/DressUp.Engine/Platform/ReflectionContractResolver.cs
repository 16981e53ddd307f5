using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace DressUp.Engine.Platform;

/// <summary>
/// Newtonsoft's own rules for reading JSON into a type, with members set and objects made through reflection.
/// Its default resolver compiles an expression tree for every member and constructor of every type it meets; each
/// is compiled the first time, which at start-up (a few hundred members of the configuration records) costs far
/// more than the reflection calls that replace them, and loads the expression compiler into the process.
/// </summary>
internal sealed class ReflectionContractResolver : DefaultContractResolver
{
    /// <summary>Names of the built-in converters for XML nodes and ADO.NET data (tables, sets, SQL binaries).</summary>
    internal static readonly string[] FormatConverterNames = ["XmlNodeConverter", "BinaryConverter", "DataSetConverter", "DataTableConverter"];

    /// <summary>
    /// How many of <see cref="FormatConverterNames"/> were set aside before the first contract was made (0 when the
    /// library's shape was not the one expected, and nothing was changed).
    /// </summary>
    /// <remarks>Declared before <see cref="Instance"/>, so it is set before any contract can be made.</remarks>
    internal static int SetAsideConverters { get; } = SetAsideFormatConverters();

    /// <summary>One shared instance, so each type's contract is made once per process, as with the default.</summary>
    public static ReflectionContractResolver Instance { get; } = new();

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    private readonly bool _plainRecordsDirectly;

    /// <param name="plainRecordsDirectly">False makes every contract through Newtonsoft's own choice of kind (to compare against).</param>
    internal ReflectionContractResolver(bool plainRecordsDirectly = true) => _plainRecordsDirectly = plainRecordsDirectly;

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = _plainRecordsDirectly && IsPlainRecord(objectType) ? CreateObjectContract(objectType) : base.CreateContract(objectType);
        if (contract.DefaultCreator is not null)
        {
            var type = contract.CreatedType;
            contract.DefaultCreator = () => Activator.CreateInstance(type, nonPublic: true)!;
        }

        return contract;
    }

    // Newtonsoft picks a contract's kind by asking, among other things, the component model whether the type
    // converts to a string and whether it is a dynamic object: the first loads System.ComponentModel.TypeConverter
    // and fills its descriptor caches, the second loads System.Linq.Expressions, both at the first configuration
    // read. A class or struct of the game's own assemblies that none of the other kinds claim (no container
    // attribute, no collection, no type converter, no serialization or dynamic interface) always comes out as an
    // object contract, so it is made as one straight away; everything else goes the library's way.
    internal static bool IsPlainRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsArray || type.IsByRef || type.IsPointer || type.IsInterface || type.IsAbstract
            || type.IsGenericTypeDefinition || Nullable.GetUnderlyingType(type) is not null
            || type.Assembly.GetName().Name?.StartsWith("DressUp", StringComparison.Ordinal) != true)
        {
            return false;
        }

        // Newtonsoft also takes container attributes from the interfaces and from a metadata type, and the component
        // model takes converters from the base types and interfaces.
        if (type.GetCustomAttributesData().Any(a => a.AttributeType.Name is "MetadataTypeAttribute" || ClaimsKind(a, ownType: true)))
        {
            return false;
        }

        for (var t = type.BaseType; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (t.GetCustomAttributesData().Any(a => ClaimsKind(a, ownType: false)))
            {
                return false;
            }
        }

        foreach (var face in type.GetInterfaces())
        {
            if (face == typeof(System.Collections.IEnumerable) || face == typeof(System.Runtime.Serialization.ISerializable) || face == typeof(IConvertible)
                || face.FullName is "System.Dynamic.IDynamicMetaObjectProvider"
                || face.GetCustomAttributesData().Any(a => ClaimsKind(a, ownType: false)))
            {
                return false;
            }
        }
        return true;
    }

    // A type converter, or a container attribute: other than the object one on the type itself, any on its base
    // types and interfaces (those go the library's way, to be on the safe side).
    private static bool ClaimsKind(CustomAttributeData attribute, bool ownType) =>
        attribute.AttributeType.Name is "TypeConverterAttribute"
        || (typeof(JsonContainerAttribute).IsAssignableFrom(attribute.AttributeType) && (!ownType || attribute.AttributeType != typeof(JsonObjectAttribute)));

    // Every contract Newtonsoft makes asks each of its built-in converters whether it takes the type; the XML and
    // ADO.NET ones answer by naming their own types, which loads System.Private.Xml and System.Data.Common (some
    // 2.5 MB held for the whole run) the first time the game reads its configuration. The game reads and writes
    // none of those types, so their places in the library's list are given to a converter that takes nothing.
    // Should a later version of the library keep the list elsewhere, nothing is changed: only memory is at stake.
    private static int SetAsideFormatConverters()
    {
        if (typeof(DefaultContractResolver).GetField("BuiltInConverters", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is not JsonConverter[] builtIn)
        {
            return 0;
        }

        int setAside = 0;
        var none = new TakesNothingConverter();
        for (int i = 0; i < builtIn.Length; i++)
        {
            if (builtIn[i] is { } converter && Array.IndexOf(FormatConverterNames, converter.GetType().Name) >= 0)
            {
                builtIn[i] = none;
                setAside++;
            }
        }
        return setAside;
    }

    private sealed class TakesNothingConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => false;

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            throw new NotSupportedException();

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }
}
