using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>The kinds of movement a primitive rig can show; states map to one each.</summary>
public enum RigMotion { Idle, Run, Attack, Cast, Dash, Hit, Stun, Death, Jump, Spawn, Daze, Draw }

/// <summary>
/// Joint angles of a primitive rig, in degrees. Pitch is positive forward for both the body (lean) and the limbs
/// (swing); arm roll is positive away from the body.
/// </summary>
public struct RigPose
{
    public Vector3 RootOffset;
    public float RootPitch, RootYaw, RootRoll;
    public float HipsHeight;
    public float SpinePitch, SpineYaw, SpineRoll;
    public float HeadPitch, HeadRoll;
    public float ArmLPitch, ArmLRoll, ArmRPitch, ArmRRoll;
    public float LegLPitch, LegRPitch;
    /// <summary>Extra vertical stretch of the body (breathing).</summary>
    public float Breath;

    public static RigPose Lerp(in RigPose a, in RigPose b, float t)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        return new RigPose
        {
            RootOffset = Vector3.Lerp(a.RootOffset, b.RootOffset, t),
            RootPitch = L(a.RootPitch, b.RootPitch, t), RootYaw = L(a.RootYaw, b.RootYaw, t), RootRoll = L(a.RootRoll, b.RootRoll, t),
            HipsHeight = L(a.HipsHeight, b.HipsHeight, t),
            SpinePitch = L(a.SpinePitch, b.SpinePitch, t), SpineYaw = L(a.SpineYaw, b.SpineYaw, t), SpineRoll = L(a.SpineRoll, b.SpineRoll, t),
            HeadPitch = L(a.HeadPitch, b.HeadPitch, t), HeadRoll = L(a.HeadRoll, b.HeadRoll, t),
            ArmLPitch = L(a.ArmLPitch, b.ArmLPitch, t), ArmLRoll = L(a.ArmLRoll, b.ArmLRoll, t),
            ArmRPitch = L(a.ArmRPitch, b.ArmRPitch, t), ArmRRoll = L(a.ArmRRoll, b.ArmRRoll, t),
            LegLPitch = L(a.LegLPitch, b.LegLPitch, t), LegRPitch = L(a.LegRPitch, b.LegRPitch, t),
            Breath = L(a.Breath, b.Breath, t),
        };
    }

    /// <summary>The pose of a motion at clip time <paramref name="t"/> in [0, 1].</summary>
    public static RigPose Evaluate(RigMotion motion, float t)
    {
        const float Tau = MathF.PI * 2f;
        var p = new RigPose { ArmLRoll = 6f, ArmRRoll = 6f };
        switch (motion)
        {
            case RigMotion.Idle:
            {
                var s = MathF.Sin(Tau * t);
                p.Breath = 0.03f * s;
                p.ArmLRoll = p.ArmRRoll = 6f + 2f * s;
                p.HeadPitch = 2f * s;
                p.SpinePitch = 1.5f * s;
                break;
            }
            case RigMotion.Run:
            {
                var s = MathF.Sin(Tau * t);
                p.LegLPitch = 40f * s;
                p.LegRPitch = -40f * s;
                p.ArmLPitch = -35f * s;
                p.ArmRPitch = 35f * s;
                p.ArmLRoll = p.ArmRRoll = 8f;
                p.RootOffset.Y = 0.06f * MathF.Abs(s);
                p.SpinePitch = 12f;
                p.HeadPitch = -6f;
                break;
            }
            case RigMotion.Attack:
            {
                // wind up over the shoulder, strike down and across, recover
                var up = Seg(t, 0f, 0.3f);
                var strike = Seg(t, 0.3f, 0.5f);
                var back = Seg(t, 0.55f, 1f);
                p.ArmRPitch = (160f * up - 120f * strike) * (1f - back);
                p.ArmRRoll = 6f + 20f * up * (1f - strike);
                p.SpineYaw = (-25f * up + 45f * strike) * (1f - back);
                p.SpinePitch = (-5f * up + 20f * strike) * (1f - back);
                p.ArmLPitch = 20f * (1f - back);
                p.LegLPitch = 20f * (1f - back);
                p.LegRPitch = -15f * (1f - back);
                break;
            }
            case RigMotion.Cast:
            {
                var raise = Seg(t, 0f, 0.35f);
                var release = Seg(t, 0.35f, 0.45f);
                var back = Seg(t, 0.6f, 1f);
                var k = (1f - back);
                p.ArmLPitch = p.ArmRPitch = (50f * raise + 40f * release) * k;
                p.SpinePitch = (-6f * raise + 14f * release) * k;
                break;
            }
            case RigMotion.Dash:
            {
                var pulse = 1f - 0.15f * MathF.Sin(MathF.PI * t);
                p.RootPitch = 10f;
                p.SpinePitch = 25f * pulse;
                p.ArmLPitch = p.ArmRPitch = -60f;
                p.ArmLRoll = p.ArmRRoll = 12f;
                p.LegLPitch = 35f;
                p.LegRPitch = -45f;
                p.RootOffset.Y = -0.05f;
                p.HeadPitch = -15f;
                break;
            }
            case RigMotion.Hit:
            {
                // sharp recoil, slow settle
                var f = t < 0.15f ? t / 0.15f : (1f - (t - 0.15f) / 0.85f) * (1f - (t - 0.15f) / 0.85f);
                p.SpinePitch = -20f * f;
                p.HeadPitch = -15f * f;
                p.ArmLPitch = p.ArmRPitch = 30f * f;
                p.ArmLRoll = p.ArmRRoll = 6f + 14f * f;
                p.RootOffset.Z = -0.1f * f;
                break;
            }
            case RigMotion.Stun:
            {
                var w = MathF.Sin(Tau * 2f * t);
                p.RootRoll = 7f * w;
                p.HeadRoll = 12f * MathF.Sin(Tau * t + 1f);
                p.HeadPitch = 15f;
                p.SpinePitch = 10f;
                p.ArmLRoll = p.ArmRRoll = 4f;
                p.HipsHeight = -0.04f;
                break;
            }
            case RigMotion.Death:
            {
                // topple backwards, speeding up, and lie still
                var f = Seg(t, 0f, 0.6f);
                f *= f;
                p.RootPitch = -88f * f;
                p.ArmLRoll = p.ArmRRoll = 6f + 40f * f;
                p.ArmLPitch = p.ArmRPitch = 30f * f;
                p.LegLPitch = 10f * f;
                p.HeadPitch = -20f * f;
                p.HipsHeight = -0.1f * Seg(t, 0f, 0.3f) * (1f - f);
                break;
            }
            case RigMotion.Jump:
            {
                var c = MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
                p.HipsHeight = -0.25f * c;
                p.SpinePitch = 20f * c;
                p.LegLPitch = p.LegRPitch = 40f * c;
                p.ArmLPitch = p.ArmRPitch = -30f * c;
                break;
            }
            case RigMotion.Daze:
            {
                // head lolling, arms hanging, a slow sway
                var w = MathF.Sin(Tau * t);
                p.HeadPitch = 28f;
                p.HeadRoll = 10f * w;
                p.SpinePitch = 14f;
                p.SpineRoll = 4f * w;
                p.ArmLRoll = p.ArmRRoll = 2f;
                p.ArmLPitch = p.ArmRPitch = 8f;
                p.HipsHeight = -0.06f;
                break;
            }
            case RigMotion.Draw:
            {
                // a bow: left arm out at the target, right hand pulls back to the chin and lets go
                var raise = Seg(t, 0f, 0.25f);
                var pull = Seg(t, 0.2f, 0.6f);
                var loose = Seg(t, 0.62f, 0.68f);
                var back = Seg(t, 0.75f, 1f);
                var k = 1f - back;
                p.ArmLPitch = 90f * raise * k;
                p.ArmLRoll = 6f - 4f * raise * k;
                p.ArmRPitch = (90f * raise + 20f * pull * (1f - loose)) * k;
                p.ArmRRoll = 6f - 30f * pull * (1f - loose) * k;
                p.SpineYaw = -20f * raise * k;
                p.HeadPitch = -4f * raise * k;
                break;
            }
            case RigMotion.Spawn:
            {
                var r = Seg(t, 0f, 0.8f);
                p.RootOffset.Y = -1.2f * (1f - r);
                p.ArmLRoll = p.ArmRRoll = 6f + 30f * (1f - r);
                break;
            }
        }
        return p;
    }

    static float Seg(float t, float a, float b)
    {
        var u = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}

/// <summary>
/// A character made of primitives (body, head, arms, legs, weapon) that poses itself after the frame's updates
/// from the animator on its object: the motion mapped to the current state at its clip time, blended into the
/// next state's during a cross-fade. Build one with <see cref="PrimitiveRigBuilder"/>.
/// </summary>
public sealed class PrimitiveRig : Component
{
    readonly Dictionary<int, RigMotion> _motions = new();
    readonly List<MeshRenderer> _renderers = new();
    // Parts added on a joint, with the joint they hang from (the rest sit on their joint's own object).
    readonly Dictionary<MeshRenderer, Transform> _partJoints = new();
    Animator? _animator;
    Matrix4x4 _bodyOffset;
    float _hipsHeight;
    // Once the body is merged with its joint's parts, breathing stretches the merged mesh about the body's centre.
    bool _bodyMerged;
    Vector3 _bodyCentre;

    public PrimitiveRig()
    {
        foreach (var (name, motion) in DefaultMotions) _motions[Animator.StringToHash(name)] = motion;
    }

    /// <summary>State names the rig knows without being told, and their motion.</summary>
    public static readonly (string name, RigMotion motion)[] DefaultMotions =
    {
        ("Idle", RigMotion.Idle), ("Run", RigMotion.Run), ("Attack", RigMotion.Attack), ("Dash", RigMotion.Dash),
        ("Hit", RigMotion.Hit), ("Stun", RigMotion.Stun), ("Death", RigMotion.Death),
        ("Melee Attack 1", RigMotion.Attack), ("Melee Attack 2", RigMotion.Attack), ("Melee Attack 3", RigMotion.Attack),
        ("Melee Attack 4", RigMotion.Attack), ("Dash Attack", RigMotion.Attack), ("Area Attack", RigMotion.Attack),
        ("Projectile Attack 1", RigMotion.Cast), ("Projectile Attack 2", RigMotion.Cast), ("Ray Attack", RigMotion.Cast),
        ("Special 1", RigMotion.Cast), ("Special 2", RigMotion.Cast), ("Special 3", RigMotion.Cast),
        ("Dash Loop", RigMotion.Dash), ("Dash End", RigMotion.Dash),
        ("Stun 1", RigMotion.Stun), ("Stun 2", RigMotion.Stun), ("Stun 3", RigMotion.Stun), ("Daze", RigMotion.Daze),
        ("Jump Start", RigMotion.Jump), ("Jump Land", RigMotion.Jump), ("Teleport Enter", RigMotion.Jump),
        ("Spawn", RigMotion.Spawn), ("Teleport Exit", RigMotion.Spawn),
    };

    public Transform Pivot { get; internal set; } = null!;
    public Transform Hips { get; internal set; } = null!;
    public Transform Spine { get; internal set; } = null!;
    public Transform Head { get; internal set; } = null!;
    public Transform ArmL { get; internal set; } = null!;
    public Transform ArmR { get; internal set; } = null!;
    public Transform LegL { get; internal set; } = null!;
    public Transform LegR { get; internal set; } = null!;
    public Transform? Weapon { get; internal set; }
    /// <summary>Points at the ends of the arms, where a hand would hold something.</summary>
    public Transform HandR { get; internal set; } = null!;
    public Transform HandL { get; internal set; } = null!;
    internal MeshRenderer BodyRenderer = null!;
    Transform[]? _bones;

    /// <summary>The joints, root first: Pivot, Hips, Spine, Head, ArmL, ArmR, LegL, LegR (attachments bind to them by name).</summary>
    public Transform[] Bones => _bones ??= new[] { Pivot, Hips, Spine, Head, ArmL, ArmR, LegL, LegR };

    /// <summary>Adds a lit primitive on a joint (horns, shoulder plates, a quiver); it flashes and swaps materials with the rest.</summary>
    public MeshRenderer AddPart(Transform joint, PrimitiveKind kind, Color color, Vector3 size, Vector3 centre, Vector3 eulerDegrees = default)
    {
        ArgumentNullException.ThrowIfNull(joint);
        var o = new SceneObject(joint.Owner.Name + " Part");
        o.Layer = joint.Owner.Layer;
        o.Transform.SetParent(joint, false);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = new Material(color, o.Name);
        var scale = kind is PrimitiveKind.Capsule or PrimitiveKind.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        r.LocalOffset = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z))
            * Matrix4x4.CreateTranslation(centre);
        _renderers.Add(r);
        _partJoints[r] = joint;
        return r;
    }

    /// <summary>
    /// Merges the lit parts on each joint into one vertex-coloured mesh on the joint (a character then draws as a
    /// few instances, not one per part), dropping the merged parts' objects. Call once the look is complete, before
    /// anything keeps hold of its renderers. Returns how many renderers are left.
    /// </summary>
    public int MergeStaticParts()
    {
        var groups = new List<(Transform joint, List<MeshRenderer> parts)>();
        foreach (var r in _renderers)
        {
            if (!Mergeable(r)) continue;
            var joint = _partJoints.TryGetValue(r, out var j) ? j : r.Transform;
            int g = groups.FindIndex(x => x.joint == joint);
            if (g < 0) groups.Add((joint, new List<MeshRenderer> { r }));
            else groups[g].parts.Add(r);
        }
        var placed = new List<MeshMerge.Part>();
        foreach (var (joint, parts) in groups)
        {
            if (parts.Count < 2) continue;
            placed.Clear();
            MeshRenderer? host = null;
            foreach (var r in parts)
            {
                // A part's own object sits at its joint with no turn or scale of its own.
                placed.Add(new MeshMerge.Part(r.Kind, r.Material.Color, r.LocalOffset));
                if (r.Owner == joint.Owner) host ??= r;
            }
            var mesh = MeshMerge.Build(placed);
            bool body = parts.Contains(BodyRenderer);
            host ??= joint.Owner.AddComponent<MeshRenderer>();
            host.Kind = PrimitiveKind.Custom;
            host.Mesh = mesh;
            host.Material = new Material(Color.White, joint.Owner.Name);
            host.LocalOffset = Matrix4x4.Identity;
            foreach (var r in parts)
            {
                if (r == host) continue;
                _renderers.Remove(r);
                _partJoints.Remove(r);
                SceneObject.DestroyImmediate(r.Owner);
            }
            if (!_renderers.Contains(host)) _renderers.Add(host);
            if (body)
            {
                BodyRenderer = host;
                _bodyMerged = true;
                _bodyCentre = _bodyOffset.Translation;
            }
        }
        Apply(Pose);
        return _renderers.Count;
    }

    // Only plain lit parts on their own objects merge: a glowing, see-through or shadowless part keeps its look.
    bool Mergeable(MeshRenderer r)
    {
        var m = r.Material;
        if (r.Kind == PrimitiveKind.Custom || !r.CastShadows || m.Unlit || m.RenderMode != RenderMode.Opaque || m.MainTexture != null) return false;
        if (m.Emission.R != 0f || m.Emission.G != 0f || m.Emission.B != 0f) return false;
        if (!_partJoints.ContainsKey(r)) return true;
        var t = r.Transform;
        return t.ChildCount == 0 && t.LocalPosition == Vector3.Zero && t.LocalRotation == Quaternion.Identity && t.LocalScale == Vector3.One;
    }

    /// <summary>Every renderer of the rig (for hit flashes, dissolves, material swaps).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public RigPose Pose { get; private set; }
    public RigMotion CurrentMotion { get; private set; }

    /// <summary>The animator followed; by default the one on this object or a parent.</summary>
    public Animator? Animator { get => _animator; set => _animator = value; }

    public void MapState(string stateName, RigMotion motion) => _motions[Animator.StringToHash(stateName)] = motion;
    public void MapState(int stateHash, RigMotion motion) => _motions[stateHash] = motion;
    public RigMotion MotionOf(int stateHash) => _motions.TryGetValue(stateHash, out var m) ? m : RigMotion.Idle;

    internal void Init(Matrix4x4 bodyOffset, float hipsHeight)
    {
        _bodyOffset = bodyOffset;
        _hipsHeight = hipsHeight;
    }

    internal void AddRenderer(MeshRenderer r) => _renderers.Add(r);

    protected internal override void OnLateUpdate()
    {
        if (_animator == null || _animator.IsDestroyed) _animator = GetComponent<Animator>() ?? Owner.GetComponentInParent<Animator>();
        if (_animator == null || !_animator.HasController) return;
        var cur = _animator.GetCurrentStateInfo(0);
        if (!cur.IsValid) return;
        CurrentMotion = MotionOf(cur.ShortNameHash);
        var pose = RigPose.Evaluate(CurrentMotion, cur.ClipTime);
        if (_animator.IsInTransition(0))
        {
            var next = _animator.GetNextStateInfo(0);
            var w = _animator.GetTransitionProgress(0);
            pose = RigPose.Lerp(pose, RigPose.Evaluate(MotionOf(next.ShortNameHash), next.ClipTime), w);
        }
        Apply(pose);
    }

    /// <summary>Sets the joints to a pose now.</summary>
    public void Apply(in RigPose p)
    {
        Pose = p;
        Pivot.LocalPosition = p.RootOffset;
        Pivot.LocalRotation = MathX.Euler(p.RootPitch, p.RootYaw, p.RootRoll);
        Hips.LocalPosition = new Vector3(0f, _hipsHeight + p.HipsHeight, 0f);
        Spine.LocalRotation = MathX.Euler(p.SpinePitch, p.SpineYaw, p.SpineRoll);
        Head.LocalRotation = MathX.Euler(p.HeadPitch, 0f, p.HeadRoll);
        // Limbs hang down, so a forward swing is a negative turn about X; the left arm rolls out toward -X.
        ArmL.LocalRotation = MathX.Euler(-p.ArmLPitch, 0f, -p.ArmLRoll);
        ArmR.LocalRotation = MathX.Euler(-p.ArmRPitch, 0f, p.ArmRRoll);
        LegL.LocalRotation = MathX.Euler(-p.LegLPitch, 0f, 0f);
        LegR.LocalRotation = MathX.Euler(-p.LegRPitch, 0f, 0f);
        if (_bodyMerged)
            BodyRenderer.LocalOffset = p.Breath == 0f ? Matrix4x4.Identity : Matrix4x4.CreateScale(1f, 1f + p.Breath, 1f, _bodyCentre);
        else BodyRenderer.LocalOffset = p.Breath == 0f ? _bodyOffset : Matrix4x4.CreateScale(1f, 1f + p.Breath, 1f) * _bodyOffset;
    }
}

/// <summary>Makes a <see cref="PrimitiveRig"/> of lit primitives under an object, about 1.8 units tall by default.</summary>
public sealed class PrimitiveRigBuilder
{
    public Color BodyColor { get; init; } = new(0.25f, 0.45f, 0.75f);
    public Color SkinColor { get; init; } = new(0.93f, 0.78f, 0.62f);
    public Color LimbColor { get; init; } = new(0.2f, 0.3f, 0.5f);
    public Color WeaponColor { get; init; } = new(0.8f, 0.82f, 0.86f);
    public float Height { get; init; } = 1f;
    /// <summary>Girth of body and limbs and the spacing of shoulders and hips (1 = the default build).</summary>
    public float Width { get; init; } = 1f;
    /// <summary>Length of the legs relative to the default (a squat build has short legs).</summary>
    public float LegLength { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
    public bool Weapon { get; init; } = true;

    /// <summary>Adds the rig's joints and renderers as children of <paramref name="owner"/> and the rig component to it.</summary>
    public PrimitiveRig Build(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var rig = owner.AddComponent<PrimitiveRig>();
        float h = Height, w = Width, lg = LegLength;
        var pivot = Child(owner.Transform, "Pivot", Vector3.Zero);
        float hipsHeight = 0.8f * h * lg;
        var hips = Child(pivot, "Hips", new Vector3(0f, hipsHeight, 0f));
        var legL = Child(hips, "LegL", new Vector3(-0.14f * h * w, 0f, 0f));
        var legR = Child(hips, "LegR", new Vector3(0.14f * h * w, 0f, 0f));
        var spine = Child(hips, "Spine", Vector3.Zero);
        var head = Child(spine, "Head", new Vector3(0f, 0.72f * h, 0f));
        var armL = Child(spine, "ArmL", new Vector3(-0.33f * h * w, 0.6f * h, 0f));
        var armR = Child(spine, "ArmR", new Vector3(0.33f * h * w, 0.6f * h, 0f));

        var bodyOffset = Capsule(new Vector3(0.5f * w, 0.7f, 0.32f * w) * h, new Vector3(0f, 0.34f, 0f) * h);
        rig.BodyRenderer = Renderer(rig, spine, PrimitiveKind.Capsule, BodyColor, bodyOffset);
        Renderer(rig, head, PrimitiveKind.Sphere, SkinColor, Box(new Vector3(0.34f * HeadSize) * h, new Vector3(0f, 0.16f * HeadSize, 0f) * h));
        float limb = MathF.Sqrt(w);
        var arm = Capsule(new Vector3(0.14f * limb, 0.6f, 0.14f * limb) * h, new Vector3(0f, -0.27f, 0f) * h);
        Renderer(rig, armL, PrimitiveKind.Capsule, LimbColor, arm);
        Renderer(rig, armR, PrimitiveKind.Capsule, LimbColor, arm);
        var leg = Capsule(new Vector3(0.18f * limb, 0.8f * lg, 0.18f * limb) * h, new Vector3(0f, -0.4f * lg, 0f) * h);
        Renderer(rig, legL, PrimitiveKind.Capsule, LimbColor, leg);
        Renderer(rig, legR, PrimitiveKind.Capsule, LimbColor, leg);
        rig.HandR = Child(armR, "HandR", new Vector3(0f, -0.56f * h, 0.04f * h));
        rig.HandL = Child(armL, "HandL", new Vector3(0f, -0.56f * h, 0.04f * h));
        if (Weapon)
        {
            var weapon = Child(armR, "Weapon", new Vector3(0f, -0.56f * h, 0.04f * h));
            Renderer(rig, weapon, PrimitiveKind.Cube, WeaponColor, Box(new Vector3(0.06f, 0.08f, 0.9f) * h, new Vector3(0f, 0f, 0.4f) * h));
            rig.Weapon = weapon;
        }
        rig.Pivot = pivot; rig.Hips = hips; rig.Spine = spine; rig.Head = head;
        rig.ArmL = armL; rig.ArmR = armR; rig.LegL = legL; rig.LegR = legR;
        rig.Init(bodyOffset, hipsHeight);
        rig.Apply(RigPose.Evaluate(RigMotion.Idle, 0f));
        return rig;
    }

    static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Layer = parent.Owner.Layer;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    static Matrix4x4 Box(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    // The unit capsule is 1 across and 2 tall.
    static Matrix4x4 Capsule(Vector3 size, Vector3 centre) => Box(new Vector3(size.X, size.Y * 0.5f, size.Z), centre);

    static MeshRenderer Renderer(PrimitiveRig rig, Transform on, PrimitiveKind kind, Color color, Matrix4x4 offset)
    {
        var r = on.Owner.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = new Material(color, on.Name);
        r.LocalOffset = offset;
        rig.AddRenderer(r);
        return r;
    }
}
