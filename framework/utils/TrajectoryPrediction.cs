using System.Numerics;

namespace Vellum.Tools.Utils;

/// <summary>Where to aim a straight shot so that it meets a target moving at constant velocity.</summary>
public static class TrajectoryPrediction
{
    /// <summary>
    /// Always writes an aim point; true when an interception time was found, false when the aim point is only the
    /// target's place after the bullet's straight flight time.
    /// </summary>
    public static bool TryPredictTargetPosition(Vector3 targetPosition, Vector3 targetVelocity, Vector3 muzzlePosition,
        float bulletSpeed, out Vector3 predictedPosition)
    {
        var d = targetPosition - muzzlePosition;
        var speedSq = targetVelocity.LengthSquared();
        // dx is the offset along the velocity line, positive when the target comes towards the muzzle and
        // negative when it moves away; the sign decides which root is the real meeting.
        float dx;
        Vector3 dPar;
        if (speedSq < float.Epsilon)
        {
            dPar = Vector3.Zero;
            dx = 0f;
        }
        else
        {
            var along = Vector3.Dot(targetVelocity, d) / speedSq;
            dPar = targetVelocity * along;
            dx = along > 0f ? -dPar.Length() : dPar.Length();
        }
        var ts = MathF.Sqrt(speedSq);
        var dy = (d - dPar).Length();

        bool solved;
        if (TryGetTime(ts, bulletSpeed, dx, dy, out var t))
        {
            predictedPosition = targetPosition + targetVelocity * t;
            solved = true;
        }
        else
        {
            t = d.Length() / bulletSpeed;
            predictedPosition = targetPosition + targetVelocity * t;
            solved = false;
        }
        if (!float.IsNormal(predictedPosition.LengthSquared())) predictedPosition = targetPosition;
        return solved;
    }

    /// <summary>Solves |D + V·t| = s·t written along (dx) and across (dy) the target's path.</summary>
    public static bool TryGetTime(float ts, float s, float dx, float dy, out float t)
    {
        var a = s * s - ts * ts;
        if (MathF.Abs(a) <= 0.001f)
        {
            // Equal speeds: the bullet only catches a target that comes towards it.
            if (dx < 0f) { t = float.NaN; return false; }
            t = (dx * dx + dy * dy) / (2f * dx) / ts;
            return true;
        }
        t = float.NaN;
        var b = 2f * dx * ts;
        var c = dx * dx + dy * dy;
        var disc = b * b + 4f * a * c;
        if (!(disc >= 0f)) return false;
        float t1, t2;
        if (disc == 0f) t1 = t2 = -b / (2f * a);
        else
        {
            var root = MathF.Sqrt(disc);
            t1 = (-b - root) / (2f * a);
            t2 = (-b + root) / (2f * a);
        }
        if (t1 > 0f && t1 < t2) t = t1;
        else if (t2 > 0f) t = t2;
        else return false; // both meetings lie in the past: the target outruns the bullet
        return true;
    }
}
