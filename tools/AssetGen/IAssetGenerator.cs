namespace AssetGen;

/// <summary>
/// One producer of packaged content. Program finds every public class that implements this and has a
/// parameterless constructor, so a new kind of artwork is added by adding a class, never by editing the list.
/// </summary>
/// <remarks>
/// Output must depend on nothing but the code: fixed seeds, no clock, no installed fonts. The content test
/// regenerates everything into a temporary folder and compares it with the committed files byte for byte.
/// </remarks>
public interface IAssetGenerator
{
    /// <summary>Short name used in the tool's output and to pick generators from the command line.</summary>
    string Name { get; }

    /// <summary>Writes this generator's files below <paramref name="contentRoot"/> (the Content folder).</summary>
    void Generate(string contentRoot);
}
