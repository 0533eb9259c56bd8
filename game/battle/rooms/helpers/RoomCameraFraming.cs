using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Rooms.Layouts;

namespace Game.Scripts.Rooms.Helpers;

/// <summary>The floor a room camera keeps in view: its extent on the ground (x, z) and the height of its walls.</summary>
public readonly record struct RoomBounds(Vector2 Min, Vector2 Max, float WallHeight)
{
    /// <summary>The floor of a layout (centred on the origin), walled as high as its tallest wall.</summary>
    public static RoomBounds Of(RoomLayout layout)
    {
        var half = layout.floor.size * 0.5f;
        float wall = 0f;
        foreach (var w in layout.walls) wall = MathF.Max(wall, w.position.Y + w.size.Y);
        return new RoomBounds(-half, half, wall);
    }
}

/// <summary>
/// Where the middles of the screen's edges meet the room, relative to the point the camera follows: the top edge at
/// wall height (what lies beyond is behind the far wall), the others on the floor. Offsets in world x and z.
/// </summary>
public readonly record struct ViewFootprint(float MinX, float MaxX, float MinZ, float MaxZ, Vector3 Centre)
{
    public static ViewFootprint Of(Vector3 followOffset, Vector3 lookAtOffset, float fieldOfView, float aspect, float wallHeight)
    {
        var forward = lookAtOffset - followOffset;
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        var rotation = MathX.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        Span<Vector3> hits = stackalloc Vector3[4];
        hits[0] = Hit(followOffset, f + u * tan, wallHeight);
        hits[1] = Hit(followOffset, f - u * tan, 0f);
        hits[2] = Hit(followOffset, f - r * (tan * aspect), 0f);
        hits[3] = Hit(followOffset, f + r * (tan * aspect), 0f);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var h in hits)
        {
            minX = MathF.Min(minX, h.X);
            maxX = MathF.Max(maxX, h.X);
            minZ = MathF.Min(minZ, h.Z);
            maxZ = MathF.Max(maxZ, h.Z);
        }
        var centre = Hit(followOffset, f, 0f);
        return new ViewFootprint(minX, maxX, minZ, maxZ, new Vector3(centre.X, 0f, centre.Z));
    }

    // A ray at or above the horizon never meets the plane: it reaches as far as the camera could ever see.
    const float Horizon = 1000f;

    static Vector3 Hit(Vector3 origin, Vector3 direction, float height)
    {
        if (direction.Y > -1e-4f || origin.Y <= height)
        {
            var flat = new Vector3(direction.X, 0f, direction.Z);
            return origin + (flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero) * Horizon;
        }
        return origin + direction * ((height - origin.Y) / direction.Y);
    }
}

/// <summary>
/// Moves the point the room camera follows: the hero, with the middle of the screen drawn toward the enemies near
/// him so the fight stays in view, then held back so the view shows no more than the room and a margin, but never
/// so far that the hero leaves the middle of the screen. A room smaller than the view along an axis is centred
/// along it.
/// </summary>
public sealed class RoomCameraFraming : Behaviour
{
    /// <summary>How far beyond the room's edges the view may reach (metres).</summary>
    public float margin = 1.5f;
    /// <summary>Enemies farther than this from the hero do not draw the view.</summary>
    public float pullRange = 16f;
    /// <summary>The share of the way from the middle of the screen to the enemies' centre the view moves.</summary>
    public float pullWeight = 0.65f;
    public float maxPull = 8f;
    /// <summary>Seconds to close most of the way to a new pull, so a death or a spawn does not jolt the view.</summary>
    public float pullDamping = 0.5f;

    public Transform? Target { get; set; }
    public RoomBounds? Bounds { get; set; }
    public VirtualCamera? Camera { get; set; }
    /// <summary>The lens's width over height; the main camera's when framing a real room.</summary>
    public Func<float>? Aspect { get; set; }

    Vector3 _pull;
    readonly List<Vector3> _enemies = new(32);

    public Vector3 Pull => _pull;

    protected override void OnLateUpdate() => Place(Time.DeltaTime);

    /// <summary>Straight to the framing, without easing the pull (a cut).</summary>
    public void Snap() => Place(0f);

    void Place(float dt)
    {
        if (Target == null) return;
        var hero = Target.Position;
        GatherEnemies();
        var aspect = Aspect?.Invoke() ?? 16f / 9f;
        var bounds = Bounds ?? default;
        var view = Camera == null ? default : ViewFootprint.Of(Camera.FollowOffset, Camera.LookAtOffset, Camera.FieldOfView, aspect, bounds.WallHeight);
        var pull = PullToward(hero, view.Centre, CollectionsMarshal.AsSpan(_enemies), pullRange, pullWeight, maxPull);
        _pull = dt > 0f && pullDamping > 0f ? Vector3.Lerp(_pull, pull, 1f - MathF.Exp(-dt / pullDamping)) : pull;
        var focus = hero + _pull;
        if (Bounds != null && Camera != null)
        {
            focus = Clamp(focus, view, bounds, margin);
            focus = KeepInSight(focus, hero, Camera.FollowOffset, Camera.LookAtOffset, Camera.FieldOfView, aspect);
        }
        Transform.Position = focus;
    }

    void GatherEnemies()
    {
        _enemies.Clear();
        foreach (var enemy in Battle.BattleController.LiveEnemies) Add(enemy);
        Add(Core.Current.Battle?.BossController?.Operator);
    }

    void Add(CharacterOperator? enemy)
    {
        if (enemy.IsAlive() && !enemy!.IsDead && enemy.Owner.ActiveInHierarchy) _enemies.Add(enemy.Transform.Position);
    }

    /// <summary>
    /// The shift of the view that brings the middle of the screen (<paramref name="aim"/> from the hero: the rig looks
    /// ahead of him) <paramref name="weight"/> of the way to the centre of the enemies within range, at most
    /// <paramref name="maxPull"/> long; none without enemies. A fight behind the hero so pulls harder than one ahead.
    /// </summary>
    public static Vector3 PullToward(Vector3 hero, Vector3 aim, ReadOnlySpan<Vector3> enemies, float range, float weight, float maxPull)
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var e in enemies)
        {
            var d = new Vector3(e.X - hero.X, 0f, e.Z - hero.Z);
            if (d.LengthSquared() > range * range) continue;
            sum += d;
            count++;
        }
        if (count == 0) return Vector3.Zero;
        var pull = (sum / count - new Vector3(aim.X, 0f, aim.Z)) * weight;
        var length = pull.Length();
        return length > maxPull ? pull * (maxPull / length) : pull;
    }

    /// <summary>The focus moved the least so that the view's edges stay within the room plus the margin.</summary>
    public static Vector3 Clamp(Vector3 focus, ViewFootprint view, RoomBounds bounds, float margin)
    {
        focus.X = ClampAxis(focus.X, bounds.Min.X - margin - view.MinX, bounds.Max.X + margin - view.MaxX);
        focus.Z = ClampAxis(focus.Z, bounds.Min.Y - margin - view.MinZ, bounds.Max.Y + margin - view.MaxZ);
        return focus;
    }

    /// <summary>Where on screen the hero must stay, in viewport units from the top left: clear of the edges and the HUD's top strip.</summary>
    public static readonly (Vector2 Min, Vector2 Max) HeroBox = (new Vector2(0.12f, 0.22f), new Vector2(0.88f, 0.85f));

    /// <summary>
    /// The hero before the margin: a focus that leaves him outside <see cref="HeroBox"/> is moved back toward him
    /// (at the hero himself he stands where the rig aims, well inside).
    /// </summary>
    public static Vector3 KeepInSight(Vector3 focus, Vector3 hero, Vector3 followOffset, Vector3 lookAtOffset, float fieldOfView, float aspect)
    {
        var lens = new Lens(followOffset, lookAtOffset, fieldOfView, aspect);
        if (lens.Shows(hero - focus)) return focus;
        float inside = 1f, outside = 0f;
        for (int i = 0; i < 12; i++)
        {
            var t = (inside + outside) * 0.5f;
            if (lens.Shows(hero - Vector3.Lerp(focus, hero, t))) inside = t;
            else outside = t;
        }
        return Vector3.Lerp(focus, hero, inside);
    }

    readonly struct Lens
    {
        readonly Vector3 _position;
        readonly Quaternion _inverse;
        readonly float _tan, _aspect;

        public Lens(Vector3 followOffset, Vector3 lookAtOffset, float fieldOfView, float aspect)
        {
            _position = followOffset;
            var forward = lookAtOffset - followOffset;
            _inverse = Quaternion.Inverse(MathX.LookRotation(forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward), Vector3.UnitY));
            _tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
            _aspect = aspect;
        }

        /// <summary>True when a point, relative to the focus, shows inside <see cref="HeroBox"/>.</summary>
        public bool Shows(Vector3 point)
        {
            var local = Vector3.Transform(point - _position, _inverse);
            if (local.Z <= 1e-3f) return false;
            var x = (local.X / (local.Z * _tan * _aspect) + 1f) * 0.5f;
            var y = (1f - local.Y / (local.Z * _tan)) * 0.5f;
            return x >= HeroBox.Min.X && x <= HeroBox.Max.X && y >= HeroBox.Min.Y && y <= HeroBox.Max.Y;
        }
    }

    static float ClampAxis(float value, float low, float high) => low > high ? (low + high) * 0.5f : Math.Clamp(value, low, high);
}
