/*
 * Tests how a six-bit neighbour pattern is turned into a tile: the selector finds the model whose
 * base pattern, rotated left some number of steps, equals the wanted one, and turns its template
 * by 60 degrees per step. Selector builds a component with a named template in each model field,
 * and TurnDegrees reads the resulting turn back. Other tests cover all 64 patterns, patterns out
 * of range, unset templates and the cached model list.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class HexTileModelSelectorTests
{
    /// <summary>
    /// The order must match the selector's own table, as the last test compares the two.
    /// </summary>
    private static readonly string[] Fields =
    [
        "model_0", "model_6", "model_1", "model_5", "model_2_60", "model_2_120", "model_2_180", "model_3_60_60",
        "model_3_60_120", "model_3_60_180", "model_3_120_120", "model_4_60_60_60", "model_4_60_60_120", "model_4_60_120_60",
    ];

    /// <summary>
    /// Fields named in unset stay null. The rest are set by reflection after AddComponent, so the
    /// model list must not be read before this returns.
    /// </summary>
    private static HexTileModelSelector Selector(params string[] unset)
    {
        var selector = new SceneObject("Map").AddComponent<HexTileModelSelector>();
        foreach (string field in Fields)
        {
            if (!unset.Contains(field))
            {
                typeof(HexTileModelSelector).GetField(field)!.SetValue(selector, SceneObject.CreateTemplate(field));
            }
        }
        return selector;
    }

    private static float TurnDegrees(SceneObject tile)
    {
        // The turn about the up axis, read back from where it takes the x axis.
        var x = Vector3.Transform(Vector3.UnitX, tile.Transform.Rotation);
        // A turn by angle t about the up axis takes the x axis to (cos t, 0, -sin t), hence the
        // minus sign.
        float degrees = MathF.Atan2(-x.Z, x.X) * 180f / MathF.PI;
        // Atan2 answers from -180 to 180, so a turn of 300 comes back as -60 and is lifted to 300
        // here.
        return (degrees + 360f) % 360f;
    }

    /// <summary>
    /// For 0b100001 the base pattern 0b000011 needs five steps left, hence 300 degrees. Symmetric
    /// patterns fit at several turns and the smallest is expected: 0b010010 is 0b001001 rotated by
    /// 1 or by 4, and gives 60.
    /// </summary>
    [Theory]
    [InlineData(0b000010, "model_1", 60)]
    [InlineData(0b100001, "model_2_60", 300)]
    [InlineData(0b111111, "model_6", 0)]
    [InlineData(0b000000, "model_0", 0)]
    [InlineData(0b010010, "model_2_180", 60)]
    [InlineData(0b101010, "model_3_120_120", 60)]
    [InlineData(0b110110, "model_4_60_120_60", 60)]
    [InlineData(0b111110, "model_5", 60)]
    public void APatternGetsItsTemplateTurnedToFit(int bits, string expected, float degrees)
    {
        using var host = new HeadlessHost();
        var selector = Selector();

        var tile = selector.CreateModelForNeighborsBitset6((byte)bits)!;

        Assert.StartsWith(expected, tile.Name, StringComparison.Ordinal);
        Assert.Equal(degrees, TurnDegrees(tile), 2);
        Assert.Equal(Vector3.Zero, tile.Transform.Position);
        Assert.Null(tile.Parent);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void EverySixBitPatternHasAModel()
    {
        using var host = new HeadlessHost();
        var selector = Selector();
        for (int b = 0; b < 64; b++)
        {
            var (model, turns) = selector.FindModel((byte)b)!.Value;
            // Rotation keeps only six bits, so the base value 127 of model_6 comes out as 63 and
            // matches the full pattern.
            Assert.Equal(b, MathUtils.RotateBitset6Left(model.neighborsBitset6, turns));
        }
        Assert.Equal(14, selector.Models.Count);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(127)]
    [InlineData(200)]
    public void APatternWithHighBitsIsReportedAndGetsNothing(int bits)
    {
        using var host = new HeadlessHost();
        var selector = Selector();
        Assert.Null(selector.CreateModelForNeighborsBitset6((byte)bits));
        // Even 127, which stands in the table as a base value, is refused as an input.
        Assert.Equal(["Couldn't find model for neighbors bitset: " + bits], host.Log.Errors);
    }

    [Fact]
    public void AnUnsetTemplateForAMatchingPatternGivesNothingQuietly()
    {
        using var host = new HeadlessHost();
        var selector = Selector("model_1");
        Assert.Null(selector.CreateModelForNeighborsBitset6(0b000100));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheModelsListIsBuiltOnceInTableOrder()
    {
        using var host = new HeadlessHost();
        var selector = Selector();
        var first = selector.Models;
        // Clearing the field after the list exists must not change it; the name check at the end
        // still finds model_0.
        selector.model_0 = null;
        selector.CheckIfModelsListExists();
        Assert.Same(first, selector.Models);
        Assert.Equal(new byte[] { 0, 127, 1, 31, 3, 5, 9, 7, 11, 19, 21, 15, 23, 27 }, selector.Models.Select(m => m.neighborsBitset6));
        Assert.Equal(Fields, selector.Models.Select(m => m.prefab!.Name));
    }
}
