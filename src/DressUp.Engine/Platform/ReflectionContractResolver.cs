using System.Reflection;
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
    /// <summary>One shared instance, so each type's contract is made once per process, as with the default.</summary>
    public static ReflectionContractResolver Instance { get; } = new();

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        if (contract.DefaultCreator is not null)
        {
            var type = contract.CreatedType;
            contract.DefaultCreator = () => Activator.CreateInstance(type, nonPublic: true)!;
        }

        return contract;
    }
}
