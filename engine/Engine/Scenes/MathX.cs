using System.Numerics;

namespace Engine.Scenes;

/// <summary>Maths helpers in degrees, for a world where +Z is forward, +X right and +Y up.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return from + (to - from) * t; }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDistance || len < Epsilon ? target : current + d / len * maxDistance;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        var adjustedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = adjustedTarget + (change + temp) * exp;
        if (target - current > 0f == output > target) { output = target; velocity = (output - target) / MathF.Max(deltaTime, 1e-6f); }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, positive when it turns the way a positive rotation about <paramref name="axis"/> does (forward to right about up).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign == 0 ? angle : sign * angle;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        // Positive angles turn clockwise about the axis as seen looking down it from its tip (left-handed rule),
        // so a positive yaw turns +Z (forward) toward +X (right).
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> with up as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees (0–360) matching <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Doubles: near the pole y and z come from entries of size cos(x), which floats would drown in rounding.
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        var len = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        if (!(len > 1e-30)) return Vector3.Zero;
        qx /= len; qy /= len; qz /= len; qw /= len;
        // Entries of the row-vector rotation matrix for q = Ry * Rx * Rz (Matrix4x4.CreateFromQuaternion's layout).
        var m11 = 1 - 2 * (qy * qy + qz * qz);
        var m12 = 2 * (qx * qy + qw * qz);
        var m13 = 2 * (qx * qz - qw * qy);
        var m22 = 1 - 2 * (qx * qx + qz * qz);
        var m31 = 2 * (qx * qz + qw * qy);
        var m32 = 2 * (qy * qz - qw * qx); // -sin(x)
        var m33 = 1 - 2 * (qx * qx + qy * qy);
        var cx = Math.Sqrt(m31 * m31 + m33 * m33);
        var x = Math.Atan2(-m32, cx);
        double y, z;
        // Gimbal lock only where a float rotation cannot tell the pitch from ±90°: above that, y and z stay exact.
        if (cx > 1e-7)
        {
            y = Math.Atan2(m31, m33);
            z = Math.Atan2(m12, m22);
        }
        else
        {
            y = Math.Atan2(-m13, m11);
            z = 0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(x * toDeg)), Wrap360((float)(y * toDeg)), Wrap360((float)(z * toDeg)));
    }

    static float Wrap360(float a) { a %= 360f; if (a < 0) a += 360f; if (a >= 359.9995f) a = 0; return a; }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Turns a direction toward another by at most the given angle (radians) and length change.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        var lc = current.Length(); var lt = target.Length();
        if (lc < Epsilon || lt < Epsilon) return MoveTowards(current, target, maxMagnitudeDelta);
        var a = current / lc; var b = target / lt;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        var len = MoveTowards(lc, lt, maxMagnitudeDelta);
        if (angle < 1e-6f) return b * len;
        var t = MathF.Min(1f, maxRadians / angle);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Normalize(Vector3.Transform(a, q)) * len;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l2 = v.LengthSquared();
        return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    public static Vector3 SafeNormalize(Vector3 v) { var l = v.Length(); return l < Epsilon ? Vector3.Zero : v / l; }
}
