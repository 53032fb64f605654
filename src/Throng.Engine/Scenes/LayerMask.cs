/*
 * Maps layer names to the indexes 0 to 31 and combines them into 32-bit masks, where bit n stands
 * for layer n. The name table is static and shared: Define overwrites a slot, the lookups read it,
 * and Reset restores the built-in names.
 */
namespace Throng.Engine.Scenes;

/// <summary>Physics layers by name and bit masks over them.</summary>
public readonly record struct LayerMask(int value)
{
    public const int LayerCount = 32;

    private static readonly string[] _builtIn = CreateBuiltIn();
    /// <summary>
    /// A copy, so that Define leaves the built-in names intact for Reset. It must stay below
    /// _builtIn, because static initialisers run in textual order.
    /// </summary>
    private static readonly string[] _names = (string[])_builtIn.Clone();

    static LayerMask() => StaticState.RegisterReset(Reset);

    /// <summary>Names a free layer slot; the index is what objects store.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer));
        }

        _names[layer] = name;
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? _names[layer] : string.Empty;

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            // Names that match no layer add no bit. "Default" and "UI" give 1 | 32 = 33.
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>
    /// Compares with != 0 because layer 31 is the sign bit, which makes the result negative.
    /// </summary>
    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static void Reset() => Array.Copy(_builtIn, _names, LayerCount);

    private static string[] CreateBuiltIn()
    {
        var names = new string[LayerCount];
        // Gives unnamed slots an empty string in place of null.
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
