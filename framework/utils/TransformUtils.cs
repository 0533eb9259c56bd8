using System.Numerics;
using Engine.Scenes;
using Vellum.Tools.Pool;

namespace Vellum.Tools.Utils;

public static class TransformUtils
{
    /// <summary>Names from the root down joined by "/"; "null" for no transform.</summary>
    public static string GetPath(Transform? transform) => transform == null ? "null" : transform.GetPath();

    /// <summary>Destroys every child's object (at the end of the frame), last child first.</summary>
    public static void DestroyChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(parent.GetChild(i).Owner);
    }

    /// <summary>Returns every pooled child to its pool, last child first; other children stay.</summary>
    public static void ReleaseChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            // A release moves the child out from under this parent, so re-check the index.
            if (i >= parent.ChildCount) continue;
            parent.GetChild(i).Owner.GetComponent<IPoolableObject>()?.Release();
        }
    }

    /// <summary>Turns the forward direction towards the target by at most <paramref name="maxRadiansDelta"/>.</summary>
    public static void LookAt(Transform transform, Vector3 target, float maxRadiansDelta)
    {
        var wanted = target - transform.Position;
        if (wanted.LengthSquared() < 1e-12f) return;
        var dir = MathX.RotateTowards(transform.Forward, wanted, maxRadiansDelta, float.MaxValue);
        if (dir.LengthSquared() < 1e-12f) return;
        transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }
}
