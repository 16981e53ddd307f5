namespace DressUp.Tests.Game;

/// <summary>
/// Tests that lay out the real scenes run one after another: the UI layout keeps a process-wide count of pending
/// template copies, so two engines laying out at once can disturb each other's first layout pass.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scenes";
}
