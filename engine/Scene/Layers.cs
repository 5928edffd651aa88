/*
 * Maps layer numbers 0 to 31 to names and packs sets of layers into the bits of an int. LayerNames
 * holds one host's table; LayerMask turns names into bits through the current host's table, or a
 * default one when no host is running, so the same name can give another bit under another host.
 */
namespace Engine;

/// <summary>The 32 named layers of a host.</summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        // Unnamed slots hold "", never null, which lets Define test Length.
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public string this[int layer]
    {
        get => layer is >= 0 and < 32 ? _names[layer] : "";
        set
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is between 0 and 31.");
            _names[layer] = value ?? "";
        }
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        // Without this an empty name would match the first unnamed slot, which is 3 at the start.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a free layer (from 8 up) unless the name exists; returns its index.</summary>
    public int Define(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return i;
        // On a fresh table the first new name gets 8, the next 9, and the last free slot is 31.
        for (int l = 8; l < 32; l++)
            if (_names[l].Length == 0) { _names[l] = name; return l; }
        throw new InvalidOperationException($"No free layer left for \"{name}\".");
    }
}

/// <summary>A set of layers as a bit mask.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>
    /// Bit n stands for layer n; layer 31 is the sign bit, so a mask holding it is negative.
    /// </summary>
    public int Value;

    public LayerMask(int value) { Value = value; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// C# uses only the low five bits of the shift count, so without the range check layer 32 would
    /// test layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    private static LayerNames Names => GameHost.Current?.Layers ?? Defaults;
    private static readonly LayerNames Defaults = new();

    public static int NameToLayer(string name) => Names.IndexOf(name);
    public static string LayerToName(int layer) => Names[layer];

    /// <summary>Mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // With the starting names, "Default" and "UI" give 1 | 32 = 33.
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
}
