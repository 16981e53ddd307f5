namespace DressUp.BuildTools.Tests;

/// <summary>A temporary project root holding a copy of this game's content and store sets (the pictures and fonts left out).</summary>
internal static class GameTree
{
    public const string CONTENT = "src/DressUp/Content";
    public const string STORES = "src/DressUp/Stores";
    public const string RECORD = "src/DressUp/Content.placed.txt";

    public static TempTree Copy()
    {
        var tree = new TempTree();
        tree.Write("DressUp.sln", "");
        foreach (string part in new[] { "AppConfig", "RemotePriority", "Localization", "Sdk" })
        {
            tree.CopyFromRepository(CONTENT + "/" + part);
        }

        File.Copy(Path.Combine(TempTree.RepositoryRoot(), CONTENT, "settings.json"), tree.Full(CONTENT + "/settings.json"));
        File.Copy(Path.Combine(TempTree.RepositoryRoot(), RECORD), tree.Full(RECORD));
        tree.CopyFromRepository(STORES);
        return tree;
    }
}
