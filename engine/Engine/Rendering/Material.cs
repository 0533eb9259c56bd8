using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a material blends with what is behind it.</summary>
public enum RenderMode
{
    /// <summary>Writes depth, drawn first and batched by mesh.</summary>
    Opaque,
    /// <summary>Alpha blended, drawn after the opaque pass from back to front, without writing depth.</summary>
    Transparent,
    /// <summary>Adds its colour (particles, trails, auras); order does not matter, depth is not written.</summary>
    Additive,
}

/// <summary>
/// Surface look of a renderer: a base colour, an emission colour, a render mode and named properties the game
/// animates. The lit shader reads "_Color", "_Damage" (hit flash, 0..1) and "_DeadValue" (dissolve, 0..1), and the
/// main texture with its offset and scale; any other property is stored and readable but not drawn.
/// </summary>
public sealed class Material
{
    static readonly Dictionary<string, int> Ids = new();
    static readonly List<string> Names = new();
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Color> _colors = new();

    public Material(Color color, string name = "Material") { Color = color; Name = name; }
    public Material(Material other)
    {
        Name = other.Name; Color = other.Color; Emission = other.Emission; Unlit = other.Unlit; RenderMode = other.RenderMode;
        Damage = other.Damage; DeadValue = other.DeadValue;
        MainTexture = other.MainTexture; MainTextureOffset = other.MainTextureOffset; MainTextureScale = other.MainTextureScale;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn at full colour without lighting (effects, markers).</summary>
    public bool Unlit { get; set; }
    public RenderMode RenderMode { get; set; }
    /// <summary>Hit flash strength ("_Damage").</summary>
    public float Damage { get; set; }
    /// <summary>Dissolve progress ("_DeadValue"): 0 whole, 1 gone.</summary>
    public float DeadValue { get; set; }
    /// <summary>Multiplies the colour, repeated over the mesh's texture coordinates; none draws the plain colour.</summary>
    public Texture? MainTexture { get; set; }
    /// <summary>Added to the texture coordinates after <see cref="MainTextureScale"/>: slides the picture.</summary>
    public Vector2 MainTextureOffset { get; set; }
    /// <summary>Repeats of the texture across the mesh's coordinates.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public static int PropertyToId(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property id (for messages and tests).</summary>
    public static string PropertyName(int id) { lock (Ids) return id >= 0 && id < Names.Count ? Names[id] : $"#{id}"; }

    public static readonly int ColorId = PropertyToId("_Color");
    public static readonly int DamageId = PropertyToId("_Damage");
    public static readonly int DeadValueId = PropertyToId("_DeadValue");
    public static readonly int EmissionColorId = PropertyToId("_EmissionColor");

    public bool HasProperty(int id) => _floats.ContainsKey(id) || _colors.ContainsKey(id) || id == ColorId || id == DamageId || id == DeadValueId || id == EmissionColorId;

    public float GetFloat(int id)
    {
        if (id == DamageId) return Damage;
        if (id == DeadValueId) return DeadValue;
        return _floats.TryGetValue(id, out var v) ? v : 0f;
    }

    public void SetFloat(int id, float value)
    {
        if (id == DamageId) Damage = value;
        else if (id == DeadValueId) DeadValue = value;
        else _floats[id] = value;
    }

    public float GetFloat(string name) => GetFloat(PropertyToId(name));
    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public Color GetColor(int id) =>
        id == ColorId ? Color : id == EmissionColorId ? Emission : _colors.TryGetValue(id, out var c) ? c : Color.Black;

    public void SetColor(int id, Color value)
    {
        if (id == ColorId) Color = value;
        else if (id == EmissionColorId) Emission = value;
        else _colors[id] = value;
    }

    public Color GetColor(string name) => GetColor(PropertyToId(name));
    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);
}

/// <summary>
/// Per-renderer overrides of material properties, so one shared material can show a different flash or dissolve
/// on every character without copying it. Values set here win over the material's.
/// </summary>
public sealed class MaterialPropertyBlock
{
    // Few properties per block: flat arrays beat a dictionary and allocate nothing once grown.
    int[] _floatIds = new int[4];
    float[] _floats = new float[4];
    int[] _colorIds = new int[2];
    Color[] _colors = new Color[2];
    int _floatCount, _colorCount;

    public bool IsEmpty => _floatCount == 0 && _colorCount == 0;
    /// <summary>Bumped on every change (renderers and tests can tell a block was touched).</summary>
    public int Version { get; private set; }

    public void Clear() { _floatCount = 0; _colorCount = 0; Version++; }

    public void SetFloat(int id, float value)
    {
        for (int i = 0; i < _floatCount; i++) if (_floatIds[i] == id) { _floats[i] = value; Version++; return; }
        if (_floatCount == _floatIds.Length) { Array.Resize(ref _floatIds, _floatCount * 2); Array.Resize(ref _floats, _floatCount * 2); }
        _floatIds[_floatCount] = id; _floats[_floatCount++] = value; Version++;
    }

    public void SetColor(int id, Color value)
    {
        for (int i = 0; i < _colorCount; i++) if (_colorIds[i] == id) { _colors[i] = value; Version++; return; }
        if (_colorCount == _colorIds.Length) { Array.Resize(ref _colorIds, _colorCount * 2); Array.Resize(ref _colors, _colorCount * 2); }
        _colorIds[_colorCount] = id; _colors[_colorCount++] = value; Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Material.PropertyToId(name), value);
    public void SetColor(string name, Color value) => SetColor(Material.PropertyToId(name), value);

    public bool TryGetFloat(int id, out float value)
    {
        for (int i = 0; i < _floatCount; i++) if (_floatIds[i] == id) { value = _floats[i]; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetColor(int id, out Color value)
    {
        for (int i = 0; i < _colorCount; i++) if (_colorIds[i] == id) { value = _colors[i]; return true; }
        value = default;
        return false;
    }

    public float GetFloat(int id) => TryGetFloat(id, out var v) ? v : 0f;
    public Color GetColor(int id) => TryGetColor(id, out var c) ? c : Color.Black;
    public bool HasFloat(int id) => TryGetFloat(id, out _);
    public bool HasColor(int id) => TryGetColor(id, out _);

    /// <summary>Replaces this block's values with another's.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _floatCount = 0; _colorCount = 0;
        for (int i = 0; i < other._floatCount; i++) SetFloat(other._floatIds[i], other._floats[i]);
        for (int i = 0; i < other._colorCount; i++) SetColor(other._colorIds[i], other._colors[i]);
        Version++;
    }
}

/// <summary>Shader properties every material sees ("_SColor", the scene tint); kept per loop in the render world.</summary>
public static class Shader
{
    public static readonly int SceneColorId = Material.PropertyToId("_SColor");

    public static int PropertyToId(string name) => Material.PropertyToId(name);
    public static void SetGlobalColor(int id, Color value) => RenderWorld.Current.Globals.SetColor(id, value);
    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToId(name), value);
    public static void SetGlobalFloat(int id, float value) => RenderWorld.Current.Globals.SetFloat(id, value);
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);
    /// <summary>A global colour; unset colours read white (so an unset tint changes nothing).</summary>
    public static Color GetGlobalColor(int id) => RenderWorld.Current.Globals.TryGetColor(id, out var c) ? c : Color.White;
    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToId(name));
    public static float GetGlobalFloat(int id) => RenderWorld.Current.Globals.GetFloat(id);
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToId(name));
}
