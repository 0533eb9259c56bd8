using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.App.Demo;

/// <summary>Demo wiring for the camera rig: a damped third-person camera that shakes on impulses.</summary>
public static class CameraDemo
{
    /// <summary>
    /// Puts a brain on <paramref name="camera"/> (if it has none) and a follow camera behind and above
    /// <paramref name="target"/>, looking at it. Returns nothing; the rig runs by itself from the next frame.
    /// </summary>
    public static void AddFollowCamera(Camera camera, Transform target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        var brain = camera.GetComponent<CameraBrain>() ?? camera.Owner.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(0.8f, Ease.InOutCubic);

        var vcam = new SceneObject("Follow Camera").AddComponent<VirtualCamera>();
        vcam.Priority = 10;
        vcam.Follow = target;
        vcam.LookAt = target;
        vcam.FollowOffset = new Vector3(0f, 9f, -7f);
        vcam.LookAtOffset = new Vector3(0f, 1f, 0f);
        vcam.PositionDamping = 0.25f;
        vcam.RotationDamping = 0.1f;
        vcam.FieldOfView = camera.FieldOfView;
        vcam.OrthographicSize = camera.OrthographicSize;
        vcam.Owner.AddComponent<CameraOffset>();       // shakes and punches write here
        vcam.Owner.AddComponent<CameraImpulseListener>(); // explosions and hits via CameraImpulse.Raise
    }
}
