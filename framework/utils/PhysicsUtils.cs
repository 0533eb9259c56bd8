using Engine.Scenes;

namespace Vellum.Tools.Utils;

public static class PhysicsUtils
{
    /// <summary>Whether the layer is in the mask (as a signed 32-bit test, so layer 31 never matches).</summary>
    public static bool CheckLayer(int mask, int layer) => (mask & (1 << (layer % 32))) > 0;

    public static bool CheckLayer(int mask, SceneObject sceneObject) => CheckLayer(mask, sceneObject.Layer);

    public static bool CheckLayer(SceneObject sceneObject, int mask) => CheckLayer(mask, sceneObject.Layer);
}
