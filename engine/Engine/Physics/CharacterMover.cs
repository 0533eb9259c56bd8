using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// An upright capsule moved by the game, not by forces: <see cref="Move"/> slides it along solid colliders, climbs
/// ledges up to <see cref="StepOffset"/> and reports what it touched. It is a collider too, so triggers see it and
/// rays hit it. The default placement puts the object's origin at the feet (centre 0, 1, 0, height 2).
/// </summary>
public sealed class CharacterMover : Collider
{
    const int MaxSlides = 4;
    const float MinMove = 1e-5f;

    float _radius = 0.5f;
    float _height = 2f;
    Vector3 _fallVelocity;

    public CharacterMover() => Center = new Vector3(0f, 1f, 0f);

    public float Radius
    {
        get => _radius;
        set { value = MathF.Max(0f, value); if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>Total height, caps included.</summary>
    public float Height
    {
        get => _height;
        set { value = MathF.Max(0f, value); if (_height != value) { _height = value; ShapeChanged(); } }
    }

    /// <summary>Ledges up to this height are climbed while walking on the ground.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap the mover keeps from surfaces, so touching contacts stay stable.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest ground (degrees) that counts as floor; steeper faces are walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Whether the last move touched ground below.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    private protected override Shape BuildShape(Transform t) => Capsule(t, 0f);

    Shape Capsule(Transform t, float grow)
    {
        var s = Vector3.Abs(t.LossyScale);
        var radius = _radius * MathF.Max(s.X, s.Z);
        var half = MathF.Max(0f, _height * s.Y * 0.5f - radius);
        var c = t.TransformPoint(Center);
        return Shape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, radius + grow);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, world space), sliding along what blocks it. Does nothing while the
    /// mover is disabled. Add gravity yourself, or use <see cref="SimpleMove"/>.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || World == null || !IsFinite(motion)) return CollisionFlags.None;
        var world = World;
        world.Sync();
        var skin = MathF.Max(0f, SkinWidth);
        var start = Transform.Position;
        var shape = Capsule(Transform, 0f);
        var flags = CollisionFlags.None;
        var total = Depenetrate(world, ref shape, skin);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var up = MathF.Max(0f, motion.Y);
        var down = MathF.Max(0f, -motion.Y);
        // Step up only when walking on the ground; in the air the extra sweeps would change nothing.
        var step = IsGrounded && horizontal.LengthSquared() > MinMove * MinMove ? MathF.Max(0f, StepOffset) : 0f;

        if (up + step > 0f)
        {
            var rose = Slide(world, ref shape, Vector3.UnitY * (up + step), skin, false, ref flags);
            // The step is what the up pass achieved beyond the requested rise.
            step = MathF.Max(0f, MathF.Min(step, rose.Y - up));
            total += rose;
        }
        if (horizontal.LengthSquared() > 0f) total += Slide(world, ref shape, horizontal, skin, false, ref flags, horizontalOnly: true);
        if (down + step > 0f) total += Slide(world, ref shape, -Vector3.UnitY * (down + step), skin, true, ref flags);

        Transform.Position = start + total;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? total / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (metres per second) across the ground, ignoring its vertical part, with the
    /// world's gravity building up while airborne. Returns whether the mover is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled) return false;
        var dt = Time.DeltaTime;
        _fallVelocity += (World?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * dt;
        Move((new Vector3(speed.X, 0f, speed.Z) + _fallVelocity) * dt);
        if (IsGrounded) _fallVelocity = Vector3.Zero;
        return IsGrounded;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Moves along <paramref name="delta"/>, projecting the rest of the motion onto each surface struck.</summary>
    Vector3 Slide(PhysicsWorld world, ref Shape shape, Vector3 delta, float skin, bool stopOnGround, ref CollisionFlags flags,
        bool horizontalOnly = false)
    {
        var moved = Vector3.Zero;
        var groundCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f);
        var first = delta;
        for (int i = 0; i < MaxSlides; i++)
        {
            var len = delta.Length();
            if (len < MinMove) break;
            var dir = delta / len;
            if (!Sweep(world, shape, dir, len, skin, out var dist, out var normal))
            {
                shape = shape.Translated(delta);
                moved += delta;
                break;
            }
            var step = dir * dist;
            shape = shape.Translated(step);
            moved += step;
            if (normal.Y >= groundCos) flags |= CollisionFlags.Below;
            else if (normal.Y <= -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (stopOnGround && normal.Y >= groundCos) break;
            var rest = delta - step;
            var n = normal;
            if (horizontalOnly && normal.Y < groundCos)
            {
                // Walls and edges turn a walk sideways, never upwards: otherwise rounded contacts let it climb.
                n = new Vector3(normal.X, 0f, normal.Z);
                var len2 = n.LengthSquared();
                if (len2 < 1e-8f) break;
                n /= MathF.Sqrt(len2);
            }
            rest -= n * MathF.Min(0f, Vector3.Dot(rest, n));
            // Never turn the slide back against the motion that was asked for (corners would jitter).
            if (Vector3.Dot(rest, first) < 0f) break;
            delta = rest;
        }
        return moved;
    }

    bool Blocks(Collider c) =>
        !ReferenceEquals(c, this) && !c.IsTrigger && !c.IsDestroyed && World!.CanCollide(this, c)
        && !c.Transform.IsChildOf(Transform) && !PhysicsWorld.SameBody(this, c);

    /// <summary>
    /// First contact of the capsule grown by the skin. Surfaces already within the skin block only when the
    /// motion heads into them, so sliding along a wall or floor keeps going.
    /// </summary>
    bool Sweep(PhysicsWorld world, in Shape shape, Vector3 dir, float len, float skin, out float dist, out Vector3 normal)
    {
        dist = len;
        normal = default;
        var grown = shape;
        grown.Radius += skin;
        var sb = grown.ComputeBounds();
        var end = sb;
        end.Center += dir * len;
        var swept = sb;
        swept.Encapsulate(end.Min);
        swept.Encapsulate(end.Max);
        int n = world.Candidates(swept);
        bool found = false;
        for (int k = 0; k < n; k++)
        {
            var c = world.CandidateAt(k);
            if (!swept.Intersects(c.CachedBounds) || !Blocks(c)) continue;
            ref readonly var target = ref c.WorldShape;
            var core = Geometry.CoreDistance(grown, target, out var pm, out var pt);
            if (core <= grown.Radius + target.Radius)
            {
                // Within the skin: blocks only if moving closer.
                var away = core > 1e-6f ? (pm - pt) / core : -dir;
                if (Vector3.Dot(dir, away) >= -1e-4f) continue;
                if (!found || 0f < dist) { dist = 0f; normal = away; found = true; }
                continue;
            }
            if (Geometry.Sweep(grown, dir, dist, target, out var hit) && (!found || hit.Distance < dist))
            {
                dist = hit.Distance;
                normal = hit.Normal;
                found = true;
            }
        }
        if (found) dist = MathF.Max(0f, dist - 1e-4f);
        return found;
    }

    /// <summary>Pushes the capsule out of solid colliders it starts inside, to the skin distance.</summary>
    Vector3 Depenetrate(PhysicsWorld world, ref Shape shape, float skin)
    {
        var pushed = Vector3.Zero;
        for (int iter = 0; iter < 4; iter++)
        {
            var b = shape.ComputeBounds();
            int n = world.Candidates(b);
            var push = Vector3.Zero;
            for (int k = 0; k < n; k++)
            {
                var c = world.CandidateAt(k);
                if (!b.Intersects(c.CachedBounds) || !Blocks(c)) continue;
                ref readonly var target = ref c.WorldShape;
                var core = Geometry.CoreDistance(shape, target, out var pm, out var pt);
                var need = shape.Radius + target.Radius;
                if (core >= need - 1e-5f) continue;
                Vector3 dir;
                float depth;
                if (core > 1e-5f) { dir = (pm - pt) / core; depth = need - core + skin; }
                else if (target.Kind == CoreKind.Box) (dir, depth) = BoxExit(shape, target, skin);
                else { dir = Vector3.UnitY; depth = need + skin; }
                push += dir * depth;
                // One push per pass keeps overlapping walls from adding up twice.
                break;
            }
            if (push == Vector3.Zero) break;
            shape = shape.Translated(push);
            pushed += push;
        }
        return pushed;
    }

    /// <summary>Shortest way out of a box for a capsule whose axis is inside it.</summary>
    static (Vector3 dir, float depth) BoxExit(in Shape capsule, in Shape box, float skin)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(capsule.A - box.A, inv);
        var b = Vector3.Transform(capsule.B - box.A, inv);
        var best = float.MaxValue;
        var bestDir = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            var h = box.Half[i] + capsule.Radius + skin;
            var plus = h - MathF.Min(a[i], b[i]);
            var minus = h + MathF.Max(a[i], b[i]);
            var axis = Vector3.Zero;
            axis[i] = 1f;
            if (plus < best) { best = plus; bestDir = axis; }
            if (minus < best) { best = minus; bestDir = -axis; }
        }
        return (Vector3.Transform(bestDir, box.Rotation), best);
    }
}
