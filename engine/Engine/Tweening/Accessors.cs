using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Reads and writes one property of a target object, so a shortcut tween needs no delegate per tween.
/// Accessors are stateless singletons; the tween passes its own target in.
/// </summary>
/// <remarks>
/// The UI's shortcuts (canvas-group alpha, anchored position, size, colour, fill…) are in <see cref="UiTweenShortcuts"/>;
/// another module adds its own the same way: a stateless accessor and an extension that calls <c>Tweens.To</c>.
/// The target passed to <see cref="Tweens.To{T}(object, ITweenAccessor{T}, T, float)"/> is what
/// <see cref="Tweens.Kill(object, bool)"/> finds, and a tween whose target is a destroyed component stops by itself.
/// </remarks>
public interface ITweenAccessor<T>
{
    T Get(object target);
    void Set(object target, T value);
}

/// <summary>The accessors behind the built-in shortcuts; usable directly with <see cref="Tweens.To{T}(object, ITweenAccessor{T}, T, float)"/>.</summary>
public static class TweenAccessors
{
    public static readonly ITweenAccessor<Vector3> Position = new PositionAccessor();
    public static readonly ITweenAccessor<Vector3> LocalPosition = new LocalPositionAccessor();
    public static readonly ITweenAccessor<float> PositionX = new PositionAxisAccessor(0);
    public static readonly ITweenAccessor<float> PositionY = new PositionAxisAccessor(1);
    public static readonly ITweenAccessor<float> PositionZ = new PositionAxisAccessor(2);
    public static readonly ITweenAccessor<float> LocalPositionX = new LocalPositionAxisAccessor(0);
    public static readonly ITweenAccessor<float> LocalPositionY = new LocalPositionAxisAccessor(1);
    public static readonly ITweenAccessor<float> LocalPositionZ = new LocalPositionAxisAccessor(2);
    public static readonly ITweenAccessor<Vector3> LocalScale = new LocalScaleAccessor();
    public static readonly ITweenAccessor<Quaternion> Rotation = new RotationAccessor();
    public static readonly ITweenAccessor<Quaternion> LocalRotation = new LocalRotationAccessor();
    /// <summary>Local Euler angles in degrees (rotation shakes and punches work on these).</summary>
    public static readonly ITweenAccessor<Vector3> LocalEulerAngles = new LocalEulerAccessor();
    /// <summary>Local rotation about Z in degrees, unwrapped: 0 to 720 turns twice.</summary>
    public static readonly ITweenAccessor<float> LocalRotationZ = new LocalRotationZAccessor();
    public static readonly ITweenAccessor<Color> MaterialColor = new MaterialColorAccessor();
    public static readonly ITweenAccessor<float> MaterialAlpha = new MaterialAlphaAccessor();
    public static readonly ITweenAccessor<float> CameraFieldOfView = new CameraFovAccessor();
    public static readonly ITweenAccessor<float> CameraOrthographicSize = new CameraOrthoAccessor();

    static readonly Dictionary<int, ITweenAccessor<float>> MaterialFloats = new();
    static readonly Dictionary<int, ITweenAccessor<Color>> MaterialColors = new();

    /// <summary>A named float property of a material ("_DeadValue"), by property id; cached per id.</summary>
    public static ITweenAccessor<float> MaterialFloat(int propertyId)
    {
        lock (MaterialFloats)
        {
            if (!MaterialFloats.TryGetValue(propertyId, out var a)) MaterialFloats[propertyId] = a = new MaterialFloatAccessor(propertyId);
            return a;
        }
    }

    /// <summary>A named colour property of a material, by property id; cached per id.</summary>
    public static ITweenAccessor<Color> MaterialColorProperty(int propertyId)
    {
        lock (MaterialColors)
        {
            if (!MaterialColors.TryGetValue(propertyId, out var a)) MaterialColors[propertyId] = a = new MaterialColorPropertyAccessor(propertyId);
            return a;
        }
    }

    sealed class PositionAccessor : ITweenAccessor<Vector3>
    {
        public Vector3 Get(object t) => ((Transform)t).Position;
        public void Set(object t, Vector3 v) => ((Transform)t).Position = v;
    }

    sealed class LocalPositionAccessor : ITweenAccessor<Vector3>
    {
        public Vector3 Get(object t) => ((Transform)t).LocalPosition;
        public void Set(object t, Vector3 v) => ((Transform)t).LocalPosition = v;
    }

    sealed class PositionAxisAccessor(int axis) : ITweenAccessor<float>
    {
        public float Get(object t) => Axis(((Transform)t).Position, axis);
        public void Set(object t, float v) { var tr = (Transform)t; tr.Position = WithAxis(tr.Position, axis, v); }
    }

    sealed class LocalPositionAxisAccessor(int axis) : ITweenAccessor<float>
    {
        public float Get(object t) => Axis(((Transform)t).LocalPosition, axis);
        public void Set(object t, float v) { var tr = (Transform)t; tr.LocalPosition = WithAxis(tr.LocalPosition, axis, v); }
    }

    sealed class LocalScaleAccessor : ITweenAccessor<Vector3>
    {
        public Vector3 Get(object t) => ((Transform)t).LocalScale;
        public void Set(object t, Vector3 v) => ((Transform)t).LocalScale = v;
    }

    sealed class RotationAccessor : ITweenAccessor<Quaternion>
    {
        public Quaternion Get(object t) => ((Transform)t).Rotation;
        public void Set(object t, Quaternion v) => ((Transform)t).Rotation = v;
    }

    sealed class LocalRotationAccessor : ITweenAccessor<Quaternion>
    {
        public Quaternion Get(object t) => ((Transform)t).LocalRotation;
        public void Set(object t, Quaternion v) => ((Transform)t).LocalRotation = v;
    }

    sealed class LocalEulerAccessor : ITweenAccessor<Vector3>
    {
        public Vector3 Get(object t) => ((Transform)t).LocalEulerAngles;
        public void Set(object t, Vector3 v) => ((Transform)t).LocalEulerAngles = v;
    }

    sealed class LocalRotationZAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((Transform)t).LocalEulerAngles.Z;
        public void Set(object t, float v)
        {
            var tr = (Transform)t;
            var e = tr.LocalEulerAngles;
            tr.LocalEulerAngles = new Vector3(e.X, e.Y, v);
        }
    }

    sealed class MaterialColorAccessor : ITweenAccessor<Color>
    {
        public Color Get(object t) => ((Material)t).Color;
        public void Set(object t, Color v) => ((Material)t).Color = v;
    }

    sealed class MaterialAlphaAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((Material)t).Color.A;
        public void Set(object t, float v) { var m = (Material)t; m.Color = m.Color.WithAlpha(v); }
    }

    sealed class MaterialFloatAccessor(int id) : ITweenAccessor<float>
    {
        public float Get(object t) => ((Material)t).GetFloat(id);
        public void Set(object t, float v) => ((Material)t).SetFloat(id, v);
    }

    sealed class MaterialColorPropertyAccessor(int id) : ITweenAccessor<Color>
    {
        public Color Get(object t) => ((Material)t).GetColor(id);
        public void Set(object t, Color v) => ((Material)t).SetColor(id, v);
    }

    sealed class CameraFovAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((Camera)t).FieldOfView;
        public void Set(object t, float v) => ((Camera)t).FieldOfView = v;
    }

    sealed class CameraOrthoAccessor : ITweenAccessor<float>
    {
        public float Get(object t) => ((Camera)t).OrthographicSize;
        public void Set(object t, float v) => ((Camera)t).OrthographicSize = v;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
