using System.Numerics;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;
using Vellum.Tools.Components;

namespace Game.Scripts.Effects;

/// <summary>
/// Shakes and punches the room camera through the rig's offset on the follow camera. Calls are neither queued nor
/// merged: a second shake runs alongside the first on the same value, and each one puts the value back to none
/// when it ends.
/// </summary>
public sealed class CameraShaker : BaseBehaviour
{
    public CameraOffset cameraOffset = null!;

    Action? _resetOffset, _resetRotation;

    protected override void OnCreate()
    {
        base.OnCreate();
        _resetOffset = ResetOffset;
        _resetRotation = ResetRotation;
    }

    public void ShakePosition(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
    {
        if (cameraOffset == null) return;
        cameraOffset.ShakeOffset(duration, strength, vibrato, randomness, fadeOut, mode).OnComplete(_resetOffset ??= ResetOffset);
    }

    public void ShakeRotation(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
    {
        if (cameraOffset == null) return;
        cameraOffset.ShakeRotation(duration, strength, vibrato, randomness, fadeOut, mode).OnComplete(_resetRotation ??= ResetRotation);
    }

    public void ShakeAll(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
    {
        ShakePosition(duration, strength, vibrato, randomness, fadeOut, mode);
        ShakeRotation(duration, strength, vibrato, randomness, fadeOut, mode);
    }

    public void Punch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (cameraOffset == null) return;
        cameraOffset.PunchOffset(punch, duration, vibrato, elasticity).OnComplete(_resetOffset ??= ResetOffset);
    }

    /// <summary>Makes the tweens of that many punches at once and puts them by, so blows landing together grow nothing.</summary>
    public void Warmup(int punches)
    {
        if (cameraOffset == null || punches <= 0) return;
        var offset = cameraOffset.Offset;
        var made = new Tween[punches];
        for (int i = 0; i < punches; i++) made[i] = cameraOffset.PunchOffset(Vector3.Zero, 1f, 1, 1f);
        foreach (var t in made) t.Kill();
        cameraOffset.Offset = offset;
    }

    void ResetOffset()
    {
        if (cameraOffset.IsAlive()) cameraOffset.Offset = Vector3.Zero;
    }

    void ResetRotation()
    {
        if (cameraOffset.IsAlive()) cameraOffset.Rotation = Quaternion.Identity;
    }
}
