namespace Engine.Rendering;

/// <summary>Surface look of a renderer: a base colour, an emission colour and named properties the game animates.</summary>
public sealed class Material
{
    static readonly Dictionary<string, int> Ids = new();
    static readonly List<string> Names = new();
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Color> _colors = new();

    public Material(Color color, string name = "Material") { Color = color; Name = name; }
    public Material(Material other)
    {
        Name = other.Name; Color = other.Color; Emission = other.Emission; Unlit = other.Unlit;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn at full colour without lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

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

    public static readonly int ColorId = PropertyToId("_Color");

    public bool HasProperty(int id) => _floats.ContainsKey(id) || _colors.ContainsKey(id) || id == ColorId;
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(string name) => GetFloat(PropertyToId(name));
    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public Color GetColor(int id) => id == ColorId ? Color : _colors.TryGetValue(id, out var c) ? c : Color.Black;
    public void SetColor(int id, Color value) { if (id == ColorId) Color = value; else _colors[id] = value; }
    public Color GetColor(string name) => GetColor(PropertyToId(name));
    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);
}
