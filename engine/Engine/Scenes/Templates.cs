using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// Named object builders (our prefabs). A template builds a fresh hierarchy each time it is instantiated;
/// balance data refers to templates by name.
/// </summary>
public static class Templates
{
    static Dictionary<string, Func<SceneObject>> Builders => EngineLoop.Current.Templates;

    public static void Register(string name, Func<SceneObject> build) => Builders[name] = build;
    public static bool Exists(string name) => Builders.ContainsKey(name);
    public static IEnumerable<string> Names => Builders.Keys;

    public static SceneObject Instantiate(string name, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!Builders.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No object template named '{name}' is registered.");
        var o = build();
        o.Name = name;
        var marker = o.GetOrAddComponent<TemplateInstance>();
        marker.TemplateName = name;
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays);
        return o;
    }

    public static SceneObject Instantiate(string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiate(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }
}

/// <summary>Marks an object made from a template, so tools can tell template instances from hand-made objects.</summary>
public sealed class TemplateInstance : Component
{
    public string TemplateName { get; internal set; } = "";
}
