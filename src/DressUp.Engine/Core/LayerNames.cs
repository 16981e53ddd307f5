namespace DressUp.Engine.Core;

/// <summary>
/// The names of the 32 object layers of one engine. Layer 0 is "Default"; a program names the others it uses at
/// start-up, and code may then refer to a layer by name (<see cref="NameToLayer"/>) instead of its number.
/// </summary>
public sealed class LayerNames
{
    /// <summary>The number of layers (a layer mask has one bit per layer).</summary>
    public const int Count = 32;

    /// <summary>The name of layer 0.</summary>
    public const string DefaultName = "Default";

    private readonly string[] _names = new string[Count];

    internal LayerNames()
    {
        Array.Fill(_names, string.Empty);
        _names[0] = DefaultName;
    }

    /// <summary>Names <paramref name="layer"/>; a name already given to another layer moves to this one.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is outside 1 … 31 (layer 0 keeps its name).</exception>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(layer, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        for (int i = 0; i < Count; i++)
        {
            if (_names[i] == name)
            {
                _names[i] = string.Empty;
            }
        }

        _names[layer] = name;
    }

    /// <summary>The number of the layer with that name (exact, case-sensitive match), or -1 when no layer has it.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Count; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; empty for an unnamed layer or a number outside 0 … 31.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;
}
