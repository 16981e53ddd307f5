using System.Globalization;
using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Picks the hexagonal tile model for a pattern of occupied neighbours and turns it to line up with them. Bit i
/// of the pattern is neighbour i around the hexagon; one left rotation of the pattern is a turn of 60 degrees
/// about the world's up axis, so the fourteen templates cover every pattern. Templates are authored so that
/// their own pattern (the table of <see cref="CheckIfModelsListExists"/>) is what they show unturned.
/// </summary>
public class HexTileModelSelector : CheckedComponent
{
    /// <summary>A template and the neighbour pattern it shows unturned.</summary>
    public sealed class Model
    {
        public Model(SceneObject? prefab, byte neighborsBitset6)
        {
            this.prefab = prefab;
            this.neighborsBitset6 = neighborsBitset6;
        }

        public SceneObject? prefab;
        public byte neighborsBitset6;
    }

    public SceneObject? model_0;
    public SceneObject? model_6;
    public SceneObject? model_1;
    public SceneObject? model_5;
    public SceneObject? model_2_60;
    public SceneObject? model_2_120;
    public SceneObject? model_2_180;
    public SceneObject? model_3_60_60;
    public SceneObject? model_3_60_120;
    public SceneObject? model_3_60_180;
    public SceneObject? model_3_120_120;
    public SceneObject? model_4_60_60_60;
    public SceneObject? model_4_60_60_120;
    public SceneObject? model_4_60_120_60;

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    [NotCopied] private List<Model>? models;
#pragma warning restore IDE1006

    /// <summary>The (template, pattern) pairs in matching order; built on first use.</summary>
    public IReadOnlyList<Model> Models
    {
        get
        {
            CheckIfModelsListExists();
            return models!;
        }
    }

    /// <summary>Builds the list of (template, pattern) pairs when it does not exist yet.</summary>
    public void CheckIfModelsListExists()
    {
        models ??= new List<Model>
        {
            new(model_0, 0b000000),
            // Only the low six bits take part in matching.
            new(model_6, 127),
            new(model_1, 0b000001),
            new(model_5, 0b011111),
            new(model_2_60, 0b000011),
            new(model_2_120, 0b000101),
            new(model_2_180, 0b001001),
            new(model_3_60_60, 0b000111),
            new(model_3_60_120, 0b001011),
            new(model_3_60_180, 0b010011),
            new(model_3_120_120, 0b010101),
            new(model_4_60_60_60, 0b001111),
            new(model_4_60_60_120, 0b010111),
            new(model_4_60_120_60, 0b011011),
        };
    }

    /// <summary>
    /// A new copy of the template whose pattern, turned by j × 60°, is <paramref name="neighborsBitset6"/>: at the
    /// world origin, turned by j × 60° about the up axis, at the scene root. Null when the matching template is
    /// unset, or (reported) when nothing matches.
    /// </summary>
    public SceneObject? CreateModelForNeighborsBitset6(byte neighborsBitset6)
    {
        if (FindModel(neighborsBitset6) is not var (model, turns))
        {
            OwnEngine.Log.Error("Couldn't find model for neighbors bitset: " + neighborsBitset6.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        if (model.prefab is null)
        {
            return null;
        }

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turns * 60f * (MathF.PI / 180f));
        return SceneObject.Instantiate(model.prefab, Vector3.Zero, rotation);
    }

    /// <summary>The first pair, in table order, whose pattern turned left by 0 … 5 steps is the given one, and the steps.</summary>
    public (Model Model, int Turns)? FindModel(byte neighborsBitset6)
    {
        CheckIfModelsListExists();
        foreach (var model in models!)
        {
            for (int j = 0; j < 6; j++)
            {
                if (neighborsBitset6 == MathUtils.RotateBitset6Left(model.neighborsBitset6, j))
                {
                    return (model, j);
                }
            }
        }
        return null;
    }
}
