/*
 * Keeps the main camera's stack sorted by overlay order. The base camera collects overlays already
 * enabled when it is created; later ones add and remove themselves as they are enabled and
 * disabled. Both routes end in Add, which ignores an overlay already listed.
 */
using Engine.Rendering;
using Engine.Scenes;

namespace Vellum.Tools.CameraStack;

using Camera = Engine.Rendering.Camera;

/// <summary>
/// On the main camera: stacks the enabled overlay cameras over it, lowest <see cref="OverlayCamera.order"/>
/// first; equal orders keep the order in which they arrived.
/// </summary>
public class BaseCamera : Behaviour
{
    readonly List<OverlayCamera> _overlayCameras = new();
    List<Camera>? _cameraStack;

    public IReadOnlyList<OverlayCamera> OverlayCameras => _overlayCameras;

    protected override void OnCreate()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        _cameraStack = camera.Stack;
        var found = new List<OverlayCamera>();
        SceneObject.FindAll(found);
        foreach (var overlay in found)
            if (overlay.IsActiveAndEnabled) Add(overlay);
    }

    public void Add(OverlayCamera overlayCamera)
    {
        // An overlay that has not yet looked up its camera is skipped here; its own OnEnable can
        // add it later.
        if (_cameraStack == null || overlayCamera.Camera == null || _overlayCameras.Contains(overlayCamera)) return;
        overlayCamera.Camera.RenderType = CameraRenderType.Overlay;
        for (int i = 0; i < _overlayCameras.Count; i++)
        {
            var listed = _overlayCameras[i];
            // Passing equal orders keeps arrival order: with orders 1, 3 listed, a 2 goes before
            // the 3, and another 3 goes last.
            if (listed.order <= overlayCamera.order) continue;
            // The position is looked up by camera because the stack's indexes need not match this
            // list's.
            var at = listed.Camera == null ? -1 : _cameraStack.IndexOf(listed.Camera);
            _cameraStack.Insert(at < 0 ? _cameraStack.Count : at, overlayCamera.Camera);
            _overlayCameras.Insert(i, overlayCamera);
            return;
        }
        _cameraStack.Add(overlayCamera.Camera);
        _overlayCameras.Add(overlayCamera);
    }

    public void Remove(OverlayCamera overlayCamera)
    {
        _overlayCameras.Remove(overlayCamera);
        if (overlayCamera.Camera != null) _cameraStack?.Remove(overlayCamera.Camera);
    }
}

/// <summary>A camera drawn over the main camera while it is enabled.</summary>
public class OverlayCamera : Behaviour
{
    /// <summary>
    /// Read only when the overlay is added; changing it while enabled does not move the camera.
    /// </summary>
    public int order;

    public Camera? Camera { get; private set; }

    protected override void OnCreate() => Camera = GetComponent<Camera>();

    protected override void OnEnable() => Camera.Main?.GetComponent<BaseCamera>()?.Add(this);

    protected override void OnDisable() => Camera.Main?.GetComponent<BaseCamera>()?.Remove(this);
}
