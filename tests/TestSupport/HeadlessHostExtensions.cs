using Engine.Hosting;
using Engine.Scenes;

namespace TestSupport;

public static class HeadlessHostExtensions
{
    /// <summary>Makes a scene object in the active scene with a component, the usual first line of a test.</summary>
    public static T Spawn<T>(this HeadlessHost host, string name = "Object") where T : Component, new() =>
        new SceneObject(name).AddComponent<T>();
}
