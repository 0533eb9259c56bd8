using Engine.Hosting;

namespace Engine.Physics;

/// <summary>
/// Names of the 32 object layers. They are project set-up, like tags: the game names its layers once at start-up
/// ("Player", "Enemy", …); the first few carry the usual built-in names.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    sealed class State
    {
        public readonly string?[] Names = Builtin();
    }

    // Names a run gives stay with its loop; without one only the built-in names exist.
    static readonly LoopLocal<State> Local = new(static _ => new State());
    static readonly string?[] BuiltinNames = Builtin();
    static string?[] Names => EngineLoop.HasCurrent ? Local.Value.Names : BuiltinNames;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>Names a layer (null or "" clears it). A name may belong to one layer only.</summary>
    public static void SetName(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0–31.");
        if (!string.IsNullOrEmpty(name))
        {
            var existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        }
        Local.Value.Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    static string?[] Builtin()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }
}

/// <summary>A set of layers as bits (bit n = layer n). Converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) { Value = value; }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer) => (uint)layer < 32 ? new LayerMask(1 << layer) : Nothing;

    /// <summary>The mask of the named layers. An unknown name adds nothing and logs a warning. Cache the result.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
            else if (EngineLoop.HasCurrent) EngineLog.Warning($"LayerMask.GetMask: no layer is named '{name}'.");
        }
        return mask;
    }

    public static int NameToLayer(string? name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
