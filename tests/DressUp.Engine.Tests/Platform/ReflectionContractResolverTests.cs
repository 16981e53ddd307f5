/*
 * Checks the shortcut in ReflectionContractResolver, which makes object contracts for plain
 * classes and structs directly instead of letting Newtonsoft work out the kind of contract. The
 * nested types are samples, most of them with one trait that decides the kind. One test pins which
 * types IsPlainRecord accepts, the next compares the shortcut's contracts with those of a resolver
 * that has it switched off, and the last serializes through it. A type wrongly accepted would be
 * written in a different JSON form, so the rule must stay on the narrow side.
 */
using System.Collections;
using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using DressUp.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace DressUp.Engine.Tests.Platform;

public class ReflectionContractResolverTests
{
    public sealed class Plain
    {
        public int A { get; set; }

        public List<string> Names { get; set; } = [];
    }

    public struct PlainStruct
    {
        public float X { get; set; }
    }

    /// <summary>
    /// Opt-in marking still makes an object, so the shortcut takes this type, but it must then
    /// leave out Dropped.
    /// </summary>
    [JsonObject(MemberSerialization.OptIn)]
    public sealed class MarkedObject
    {
        [JsonProperty]
        public int Kept { get; set; }

        public int Dropped { get; set; }
    }

    /// <summary>
    /// Newtonsoft writes a type as a string when its converter can convert to string, so this one
    /// must not be taken, although its members look plain.
    /// </summary>
    [TypeConverter(typeof(ByConverterConverter))]
    public sealed class Converted
    {
        public string Text { get; set; } = "";
    }

    public sealed class ByConverterConverter : TypeConverter
    {
        public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) => destinationType == typeof(string);
    }

    /// <summary>
    /// Nothing but the attribute sets this apart from a plain class.
    /// </summary>
    [JsonArray]
    public sealed class MarkedArray
    {
        public int Count { get; set; }
    }

    [JsonDictionary]
    public class MarkedDictionary
    {
        public int Count { get; set; }
    }

    /// <summary>
    /// Carries no attribute itself, so it is refused only if the check also looks at base classes.
    /// </summary>
    public sealed class FromMarkedDictionary : MarkedDictionary;

    public sealed class Listing : IEnumerable<int>
    {
        public IEnumerator<int> GetEnumerator() => Enumerable.Empty<int>().GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Serializable]
    public sealed class Custom : ISerializable
    {
        public void GetObjectData(SerializationInfo info, StreamingContext context)
        {
        }
    }

    public enum Shade
    {
        Light,
        Dark,
    }

    /// <summary>
    /// Cannot be instantiated, so it is refused even though it has no special marking.
    /// </summary>
    public abstract class Shape;

    [Theory]
    [InlineData(typeof(Plain), true)]
    [InlineData(typeof(PlainStruct), true)]
    [InlineData(typeof(MarkedObject), true)]
    [InlineData(typeof(Converted), false)]
    [InlineData(typeof(MarkedArray), false)]
    [InlineData(typeof(MarkedDictionary), false)]
    [InlineData(typeof(FromMarkedDictionary), false)]
    [InlineData(typeof(Listing), false)]
    [InlineData(typeof(Custom), false)]
    [InlineData(typeof(Shade), false)]
    [InlineData(typeof(PlainStruct?), false)]
    [InlineData(typeof(Shape), false)]
    [InlineData(typeof(string), false)]
    [InlineData(typeof(Version), false)]
    [InlineData(typeof(CultureInfo), false)]
    [InlineData(typeof(List<Plain>), false)]
    public void OnlyTheGamesPlainClassesAndStructsAreMadeAsObjectsStraightAway(Type type, bool plain)
    {
        Assert.Equal(plain, ReflectionContractResolver.IsPlainRecord(type));
    }

    // Every type of the game's assemblies that the shortcut takes is one Newtonsoft makes an object contract of,
    // with the same members, the same converter and the same way of being made.
    [Fact]
    public void EveryTypeTakenStraightAwayIsAnObjectToTheLibraryAsWell()
    {
        var assemblies = new[] { typeof(ReflectionContractResolver).Assembly, typeof(ReflectionContractResolverTests).Assembly };
        var shortcut = new ReflectionContractResolver();
        // The reference: with the shortcut off, the contracts come by the library's own route.
        var library = new ReflectionContractResolver(plainRecordsDirectly: false);
        int taken = 0;
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(ReflectionContractResolver.IsPlainRecord))
        {
            var expected = library.ResolveContract(type);
            var actual = Assert.IsType<JsonObjectContract>(shortcut.ResolveContract(type));
            var expectedObject = Assert.IsType<JsonObjectContract>(expected);
            Assert.Equal(expectedObject.Properties.Select(p => (p.PropertyName, p.PropertyType, p.Ignored, p.Readable, p.Writable)), actual.Properties.Select(p => (p.PropertyName, p.PropertyType, p.Ignored, p.Readable, p.Writable)));
            Assert.Equal(expected.Converter?.GetType(), actual.Converter?.GetType());
            // Only the presence of a creator is compared, since the two resolvers may hold
            // different delegates for the same constructor.
            Assert.Equal(expected.DefaultCreator is null, actual.DefaultCreator is null);
            Assert.Equal(expectedObject.CreatorParameters.Count, actual.CreatorParameters.Count);
            Assert.Equal(expectedObject.MemberSerialization, actual.MemberSerialization);
            taken++;
        }

        // If IsPlainRecord refused all types, the loop would compare nothing and pass. At least 11
        // types must have been compared.
        Assert.True(taken > 10, $"only {taken} types taken");
    }

    [Fact]
    public void ATypeTheLibraryWouldWriteAsTextStillIs()
    {
        var settings = new JsonSerializerSettings { ContractResolver = new ReflectionContractResolver() };
        Assert.IsType<JsonStringContract>(settings.ContractResolver.ResolveContract(typeof(Converted)));
        // Dropped is set to 3 and must not appear, which shows the opt-in marking at work in real
        // output and not only in the contract.
        Assert.Equal("{\"Kept\":2}", JsonConvert.SerializeObject(new MarkedObject { Kept = 2, Dropped = 3 }, settings));
    }
}
