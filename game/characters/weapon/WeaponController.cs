using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Weapon;

/// <summary>
/// Whatever deals damage by touching: it hands the damage record it was last armed with to each receiver its hit
/// collider touches on an interactable layer, once per switch of the collider, never to its own bearer.
/// </summary>
public abstract class WeaponController : PoolableBehaviour, IDamager, ITriggerHandler
{
    [NotRequiredField] public Collider? weaponCollider;
    [NotRequiredField] public Transform? fxParent;
    /// <summary>Layers whose colliders the weapon reacts to.</summary>
    public int interactableLayers = Physics3D.AllLayers;

    // Sized up front: a weapon's first hit or effect comes mid-fight, when nothing may allocate.
    readonly HashSet<IDamageReceiver> _damagedReceivers = new(8, ReferenceEqualityComparer.Instance);
    readonly List<FxView> _fxes = new(4);
    int _initialInteractableLayers;
    Mesh[] _meshes = Array.Empty<Mesh>();
    DamageInfo _damageInfo;

    public abstract DamagerType DamagerType { get; }
    public DamageInfo DamageInfo { get => _damageInfo; set => _damageInfo = value; }
    public Collider? WeaponCollider => weaponCollider;
    public int FxCount => _fxes.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _initialInteractableLayers = interactableLayers;
        _meshes = CollectMeshes(Owner);
    }

    static Mesh[] CollectMeshes(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: false);
        var meshes = new List<Mesh>(renderers.Count);
        foreach (var r in renderers)
            if (r.SharedMesh is { } m) meshes.Add(m);
        return meshes.ToArray();
    }

    public void SetDamageInfo(DamageInfo info) => _damageInfo = info;

    public virtual void SetColliderEnabled(bool isEnabled)
    {
        if (weaponCollider != null) weaponCollider.Enabled = isEnabled;
        _damagedReceivers.Clear();
    }

    public void SpawnFx(string template)
    {
        var fx = Core.Pools.GetObject<FxView>(template, fxParent ?? Transform);
        if (fx == null) return;
        if (_meshes.Length > 0)
        {
            fx.SetMeshShape(_meshes[0]);
            fx.SetMeshesToRenderer(_meshes);
        }
        _fxes.Add(fx);
    }

    public void CleanAllFx()
    {
        foreach (var fx in _fxes) if (fx.IsAlive() && !fx.IsReleased) fx.Release();
        _fxes.Clear();
    }

    /// <summary>False while contacts must be ignored (a projectile that already stopped).</summary>
    protected virtual bool AcceptsContacts => true;

    public void OnTriggerEnter(Collider other)
    {
        if (!AcceptsContacts || !PhysicsUtils.CheckLayer(interactableLayers, other.Owner)) return;
        var receiver = other.Owner.GetComponent<IDamageReceiver>();
        if (receiver != null && receiver.Enabled && !IsBearer(receiver, other) && _damagedReceivers.Add(receiver))
            receiver.TakeDamage(_damageInfo);
        OnTriggeredWith(other);
    }

    // A swing or a fresh throw never hurts whoever holds the weapon, and a swing hurts the other side only:
    // enemies do not cut each other down.
    bool IsBearer(IDamageReceiver receiver, Collider other)
    {
        var attacker = _damageInfo.AttackInfo.Attacker;
        if (ReferenceEquals(attacker?.DamageController, receiver)) return true;
        return SparesOwnSide && attacker != null && other.Owner.Layer == attacker.Owner.Layer;
    }

    /// <summary>True when the bearer's own side is never hurt; a projectile's layers choose its side instead (a reflection turns it).</summary>
    protected virtual bool SparesOwnSide => true;

    /// <summary>Every collider on an interactable layer the weapon touched, after the damage step.</summary>
    protected virtual void OnTriggeredWith(Collider other) { }

    protected override void OnRelease()
    {
        _damageInfo = default;
        interactableLayers = _initialInteractableLayers;
        SetColliderEnabled(false);
        CleanAllFx();
    }
}

/// <summary>A weapon held in hand; its trail collider, when it has one, sweeps the blade while the collider is on.</summary>
public class MeleeWeaponController : WeaponController
{
    [NotRequiredField] public TrailCollider? trailCollider;

    public override DamagerType DamagerType => DamagerType.MeleeWeapon;

    public override void SetColliderEnabled(bool isEnabled)
    {
        base.SetColliderEnabled(isEnabled);
        if (trailCollider == null) return;
        if (isEnabled) trailCollider.StartGeneration();
        else trailCollider.StopGeneration();
    }
}

/// <summary>
/// A ribbon collider swept by the blade between the two end points over the last physics steps, so that a fast swing
/// cannot pass through a target between two steps. It sits on a child of the weapon's body, so its contacts reach the weapon.
/// </summary>
public sealed class TrailCollider : BaseBehaviour
{
    const float SamePointSqr = 9.9999994e-11f;

    public Transform point1 = null!;
    public Transform point2 = null!;
    public MeshCollider meshCollider = null!;
    public int framesCount = 2;

    Mesh? _mesh;
    readonly List<Vector3> _positions = new();
    Vector3[] _positionsArray = Array.Empty<Vector3>();
    ushort[] _indices = Array.Empty<ushort>();
    bool _isMeshCreated, _isGenerationActive;
    int _framesLeft;

    public bool IsGenerationActive => _isGenerationActive;
    public bool IsMeshCreated => _isMeshCreated;
    public Mesh? Mesh => _mesh;
    public IReadOnlyList<Vector3> Positions => _positions;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (meshCollider != null) meshCollider.Enabled = false;
    }

    public void StartGeneration()
    {
        _isGenerationActive = true;
        CreateMesh();
        meshCollider.Enabled = true;
    }

    public void StopGeneration()
    {
        _isGenerationActive = false;
        _framesLeft = framesCount;
    }

    void CreateMesh()
    {
        _mesh = new Mesh { Name = "Trail" };
        var capacity = framesCount * 2 + 2;
        _positions.Clear();
        for (int i = 0; i < capacity; i++) _positions.Add(i % 2 == 0 ? point1.Position : point2.Position);
        _positionsArray = new Vector3[capacity];
        _mesh.Vertices = _positionsArray;
        meshCollider.SharedMesh = _mesh;
        _isMeshCreated = true;
    }

    protected override void OnFixedUpdate()
    {
        if (meshCollider == null || !meshCollider.Enabled) return;
        if (!_isGenerationActive && --_framesLeft <= 0)
        {
            _isMeshCreated = false;
            meshCollider.Enabled = false;
            return;
        }
        if (_mesh == null) return;
        RefreshMesh();
    }

    void RefreshMesh()
    {
        _positions.RemoveRange(0, 2);
        _positions.Add(point1.Position);
        _positions.Add(point2.Position);
        var n = _positions.Count;
        if (Vector3.DistanceSquared(_positions[n - 1], _positions[n - 3]) < SamePointSqr
            && Vector3.DistanceSquared(_positions[n - 2], _positions[n - 4]) < SamePointSqr) return;
        for (int i = 0; i < n; i++) _positionsArray[i] = Transform.InverseTransformPoint(_positions[i]);
        var p = n - 2;
        if (_indices.Length != 3 * p) _indices = new ushort[3 * p];
        for (int k = 0, j = 0; k < p / 2; k++)
        {
            var c = (ushort)(2 * k);
            _indices[j++] = c; _indices[j++] = (ushort)(c + 1); _indices[j++] = (ushort)(c + 3);
            _indices[j++] = c; _indices[j++] = (ushort)(c + 3); _indices[j++] = (ushort)(c + 2);
        }
        _mesh!.Vertices = _positionsArray;
        _mesh.Indices = _indices;
        _mesh.MarkChanged();
        meshCollider.SharedMesh = _mesh;
    }
}
