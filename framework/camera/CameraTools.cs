using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Components;

namespace Vellum.Tools.Camera;

using Camera = Engine.Rendering.Camera;

/// <summary>Keeps the object facing a camera (the main one unless set), for billboards.</summary>
public class LookAtCamera : Behaviour
{
    public Camera? targetCamera;
    public Vector3 worldUp = Vector3.UnitY;

    protected override void OnStart()
    {
        if (targetCamera == null) targetCamera = Camera.Main;
    }

    protected override void OnUpdate()
    {
        if (targetCamera == null || targetCamera.IsDestroyed) return;
        Transform.LookAt(targetCamera.Transform.Position, worldUp);
    }
}

/// <summary>Sizes orthographic cameras so that the visible half-width is <see cref="orthographicWidth"/> on any screen.</summary>
public class OrthographicWidth : BaseBehaviour
{
    public Camera[] targetCameras = Array.Empty<Camera>();
    public float orthographicWidth;
    /// <summary>Bounds of the size; 0 or less means none.</summary>
    public float orthographicSizeMin = -1f;
    public float orthographicSizeMax = -1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateCameraSize(Screen.Width, Screen.Height);
    }

    public void UpdateCameraSize() { }

    public void UpdateCameraSize(float width, float height)
    {
        var size = height / width * orthographicWidth;
        if (orthographicSizeMin > 0f && size < orthographicSizeMin) size = orthographicSizeMin;
        else if (orthographicSizeMax > 0f && size > orthographicSizeMax) size = orthographicSizeMax;
        foreach (var camera in targetCameras)
            if (camera != null) camera.OrthographicSize = size;
    }
}
