using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Vellum.Tools.Components;

/// <summary>Keeps a UI element over the screen point of its 3D target (health bars, name tags).</summary>
public class FollowTargetOnUI : FollowTarget
{
    public Vector2 offsetOnUI;
    Engine.Rendering.Camera? _camera;
    RectTransform? _canvasRect;
    Vector2 _canvasSize;
    Vector2 _canvasHalfSize;

    protected override void OnCreate() => FindCanvas();

    // A pooled element is made away from any canvas and put under one when taken.
    protected override void OnEnable()
    {
        base.OnEnable();
        FindCanvas();
    }

    void FindCanvas()
    {
        _canvasRect = CanvasRectAbove(Transform);
        _canvasSize = _canvasRect?.Size ?? Vector2.Zero;
        _canvasHalfSize = _canvasSize * 0.5f;
    }

    /// <summary>The camera that sees the target; the main camera when none is set.</summary>
    public Engine.Rendering.Camera? TargetCamera { get => _camera; set => _camera = value; }

    public override void UpdatePosition()
    {
        if (target == null) return;
        _camera ??= Engine.Rendering.Camera.Main;
        if (_camera == null) return;
        // Made off any canvas (a pool's template) and moved under one later; the canvas may also be resized.
        if (_canvasRect == null) FindCanvas();
        if (_canvasRect == null) return;
        _canvasSize = _canvasRect.Size;
        _canvasHalfSize = _canvasSize * 0.5f;
        var vp = _camera.WorldToViewportPoint(target.Position + offset);
        // Viewport y runs down from the top; the canvas's y runs up.
        Transform.LocalPosition = new Vector3(
            vp.X * _canvasSize.X - _canvasHalfSize.X + offsetOnUI.X,
            (1f - vp.Y) * _canvasSize.Y - _canvasHalfSize.Y + offsetOnUI.Y,
            0f);
    }

    internal static RectTransform? CanvasRectAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var c = p.Owner.GetComponent<Canvas>();
            if (c != null) return c.RectTransform;
        }
        return null;
    }
}

/// <summary>Turns a UI arrow so it points from its place on the canvas to where its 3D target shows on screen.</summary>
public class DirectionIndicatorOnUI : Behaviour
{
    public Transform? lookAt;
    Engine.Rendering.Camera? _camera;
    RectTransform? _canvasRect;
    Vector2 _canvasSize;
    Vector2 _canvasHalfSize;

    protected override void OnCreate()
    {
        _camera = Engine.Rendering.Camera.Main;
        _canvasRect = FollowTargetOnUI.CanvasRectAbove(Transform);
        _canvasSize = _canvasRect?.Size ?? Vector2.Zero;
        _canvasHalfSize = _canvasSize * 0.5f;
    }

    protected override void OnUpdate()
    {
        if (lookAt == null) return;
        _camera ??= Engine.Rendering.Camera.Main;
        if (_camera == null) return;
        var vp = _camera.WorldToViewportPoint(lookAt.Position);
        var local = Transform.LocalPosition;
        var up = new Vector2(
            vp.X * _canvasSize.X - _canvasHalfSize.X - local.X,
            (1f - vp.Y) * _canvasSize.Y - _canvasHalfSize.Y - local.Y);
        if (up.LengthSquared() < 1e-12f) return;
        // The rotation about z that turns +y onto the wanted direction.
        var angle = MathF.Atan2(-up.X, up.Y);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
