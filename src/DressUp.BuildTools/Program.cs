namespace DressUp.BuildTools;

/// <summary>The build tool's entry: the per-store content updater and the checker of the studio's content files.</summary>
public static class Program
{
    public static int Main(string[] args) => BuildToolCommand.Run(args, Console.Out, Console.Error, Environment.CurrentDirectory);
}
