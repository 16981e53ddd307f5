namespace DressUp.Game.Tests.Shell;

/// <summary>
/// Tests that build containers run one after another: the container's parameter inspection is not safe
/// to run on several threads at once.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ContainerCollection
{
    public const string Name = "Container";
}
