using Engine.Scenes;

namespace Vellum.Tools.Utils;

public static class SceneObjectUtils
{
    public static void SetLayerWithChildren(SceneObject sceneObject, int layer)
    {
        sceneObject.Layer = layer;
        var t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerWithChildren(t.GetChild(i).Owner, layer);
    }

    public static void CollectChildrenLayers(SceneObject sceneObject, Dictionary<SceneObject, int> layers)
    {
        layers[sceneObject] = sceneObject.Layer;
        var t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectChildrenLayers(t.GetChild(i).Owner, layers);
    }

    /// <summary>Gives back the recorded layers; objects missing from the map keep theirs.</summary>
    public static void ApplyChildrenLayers(SceneObject sceneObject, Dictionary<SceneObject, int> layers)
    {
        if (layers.TryGetValue(sceneObject, out var layer)) sceneObject.Layer = layer;
        var t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++) ApplyChildrenLayers(t.GetChild(i).Owner, layers);
    }

    /// <summary>True when the object is not part of a loaded scene with a path (a template rather than an instance).</summary>
    public static bool IsObjectTemplate(SceneObject sceneObject)
    {
        var scene = sceneObject.Scene;
        return scene == null || string.IsNullOrEmpty(scene.Path) || string.IsNullOrEmpty(scene.Name);
    }

    public static T GetOrCreateComponent<T>(SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
}
