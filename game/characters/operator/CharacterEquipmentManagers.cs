/*
 * Handles what a character holds, wears and throws, in four components sharing one operator.
 * CharacterEquipmentController instantiates item visuals and hands weapons to
 * CharacterWeaponsManager, which arms them and switches their colliders; both use the same
 * container index. CharacterProjectilesManager creates a projectile at the muzzle, then throws it,
 * and takes its damage records from the damage controller just as the weapons do.
 * CharacterFxManager tracks its effects simply by their parent. The weapon slots have to exist
 * before a weapon item is equipped, so the weapons manager must be initialised before the
 * equipment controller.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Tools.Routines;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Operator;

/// <summary>The melee weapons in the view's weapon containers, one slot per container: armed with damage records, colliders switched.</summary>
public sealed class CharacterWeaponsManager : CharacterOperatorComponent
{
    /// <summary>
    /// info is the record the weapon carries at the moment of the switch.
    /// </summary>
    public delegate void ColliderEnabledHandler(DamageInfo info, bool isEnabled);

    /// <summary>
    /// Index is the container index, and the count is fixed at OnInit. A null or destroyed entry is
    /// a free slot.
    /// </summary>
    readonly List<WeaponController?> _weaponControllers = new();

    public event ColliderEnabledHandler? ColliderEnabledEvent;

    public int WeaponsCount => _weaponControllers.Count;
    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so a single comparison covers
    /// both ends: -1 becomes 4294967295 and gives null.
    /// </summary>
    public WeaponController? GetWeaponAt(int index) => (uint)index < (uint)_weaponControllers.Count ? _weaponControllers[index] : null;

    protected override void OnInit()
    {
        // Without a view there are no slots, and equipping a weapon then fails for want of a free
        // container.
        var containers = Operator.View?.meleeWeaponContainers;
        if (containers == null) return;
        for (int i = 0; i < containers.Length; i++) _weaponControllers.Add(null);
    }

    protected override void OnDeinit() => _weaponControllers.Clear();

    /// <summary>
    /// A weapon destroyed elsewhere is still referenced from its slot, so the null test alone would
    /// take the slot for occupied.
    /// </summary>
    static bool IsFree(WeaponController? w) => w == null || w.IsDestroyed;

    /// <summary>
    /// The lowest free index, or -1 when the slots are full or there are none.
    /// </summary>
    public int GetFreeWeaponContainerIndex()
    {
        for (int i = 0; i < _weaponControllers.Count; i++) if (IsFree(_weaponControllers[i])) return i;
        return -1;
    }

    /// <summary>
    /// Expects an index within the slots; the list throws otherwise, unlike SetColliderEnabled,
    /// which ignores it.
    /// </summary>
    public void SetWeaponAt(int index, WeaponController? weapon)
    {
        _weaponControllers[index] = weapon;
        // A weapon put into a slot starts with its collider off and hits nothing until an attack
        // switches it on.
        weapon?.SetColliderEnabled(false);
    }

    public void RemoveWeaponAt(int index) => SetWeaponAt(index, null);

    /// <summary>
    /// Gives the weapon a new record with itself as the damager, built from the character's stats
    /// at this moment; call it again for the next attack so that later stat changes count.
    /// </summary>
    public void InitWeapon(int index, AttackBalance attack, AttackType attackType)
    {
        var w = _weaponControllers[index];
        if (IsFree(w)) return;
        w!.SetDamageInfo(Operator.DamageController.CreateDamageInfo(w, attack, attackType));
    }

    public void InitWeapons(AttackBalance attack, AttackType attackType)
    {
        for (int i = 0; i < _weaponControllers.Count; i++) InitWeapon(i, attack, attackType);
    }

    public void SetColliderEnabled(int index, bool isEnabled)
    {
        // A call before init or with an index outside the slots is dropped, so callers need not
        // know how many weapons the view has.
        if (!IsInited || (uint)index >= (uint)_weaponControllers.Count) return;
        var w = _weaponControllers[index];
        if (IsFree(w)) return;
        w!.SetColliderEnabled(isEnabled);
        // Raised for an occupied slot on each call, even when the collider was already in that
        // state.
        ColliderEnabledEvent?.Invoke(w.DamageInfo, isEnabled);
    }

    public void SetCollidersEnabled(bool isEnabled)
    {
        for (int i = 0; i < _weaponControllers.Count; i++) SetColliderEnabled(i, isEnabled);
    }

    public void SpawnFx(string template)
    {
        foreach (var w in _weaponControllers) if (!IsFree(w)) w!.SpawnFx(template);
    }

    public void CleanAllWeaponsFx()
    {
        foreach (var w in _weaponControllers) if (!IsFree(w)) w!.CleanAllFx();
    }
}

/// <summary>Item visuals on the body: weapons into free weapon containers, armour pieces bound to the body's bones.</summary>
public sealed class CharacterEquipmentController : CharacterOperatorComponent
{
    /// <summary>Parent of armour pieces until they are bound to the body.</summary>
    public Transform equipmentParent = null!;

    /// <summary>
    /// One armour piece per slot id, already bound to the body; weapons are kept apart in the list
    /// below.
    /// </summary>
    readonly Dictionary<ItemEquipmentId, SkinnedMeshRenderer> _renderersByEquipmentId = new();
    /// <summary>
    /// Runs parallel to the weapon slots by index but grows on demand, so it can be shorter than
    /// they are.
    /// </summary>
    readonly List<WeaponController?> _weaponRenderers = new();

    public IReadOnlyList<WeaponController?> WeaponVisuals => _weaponRenderers;
    public SkinnedMeshRenderer? GetEquipment(ItemEquipmentId id) => _renderersByEquipmentId.TryGetValue(id, out var r) ? r : null;

    protected override void OnInit()
    {
        // Non-player characters are dressed from their balance record; the player's items arrive
        // through calls to EquipItem.
        if (Operator.CharacterType == CharacterType.Player) return;
        foreach (var item in Operator.balance.equippedItems)
            if (item?.item != null) EquipItem(item.item);
    }

    protected override void OnDeinit()
    {
        var shader = Operator.View?.DamageShaderController;
        foreach (var r in _renderersByEquipmentId.Values)
        {
            // Taken off the shader controller before the object is destroyed, so the controller
            // does not keep parts of a dead renderer.
            shader?.RemoveRenderers(r.Parts);
            if (r.IsAlive()) SceneObject.Destroy(r.Owner);
        }
        _renderersByEquipmentId.Clear();
        // An index loop, because DropWeaponVisual writes to the list and a foreach would throw on
        // that.
        for (int i = 0; i < _weaponRenderers.Count; i++) DropWeaponVisual(i, shader);
        _weaponRenderers.Clear();
    }

    /// <summary>
    /// Sorts the item by slot to the code that builds its look. A potion has none, and an unknown
    /// slot is logged and leaves the shader state alone.
    /// </summary>
    public void EquipItem(ItemBalance item)
    {
        switch (item.equipmentId)
        {
            case ItemEquipmentId.Weapon: CreateWeapon(item); break;
            case ItemEquipmentId.Shoulder or ItemEquipmentId.Gloves or ItemEquipmentId.Boots: CreateEquipment(item); break;
            case ItemEquipmentId.Potion: break;
            default:
                Log.Error(this, "Item " + item.Name + " has unknown item type ");
                return;
        }
        // Runs after the new parts were registered, so the reset covers them as well.
        Operator.View?.DamageShaderController.ResetState();
    }

    void CreateWeapon(ItemBalance item)
    {
        var weapons = Operator.WeaponsManager;
        // The weapons manager decides which slot is free; the same index then serves for the
        // container, the visual and the slot.
        var i = weapons.GetFreeWeaponContainerIndex();
        if (i < 0)
        {
            Log.Error(this, "Failed to create Weapon: there is no free container");
            return;
        }
        if (!Engine.Scenes.Templates.Exists(item.weaponTemplate))
        {
            Log.Error(this, "Item " + item.Name + " has no weapon template");
            return;
        }
        while (_weaponRenderers.Count <= i) _weaponRenderers.Add(null);
        var shader = Operator.View!.DamageShaderController;
        // The slot is free for the weapons manager, yet this list may still hold an entry for it,
        // which is cleared first.
        DropWeaponVisual(i, shader);
        var o = Engine.Scenes.Templates.Instantiate(item.weaponTemplate, Operator.View.meleeWeaponContainers[i]);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        var weapon = o.GetComponent<WeaponController>();
        // Registers the renderers of the whole object, children included, so the damage look
        // covers the weapon too.
        AddRenderersOf(o, shader);
        _weaponRenderers[i] = weapon;
        weapons.SetWeaponAt(i, weapon);
    }

    /// <summary>
    /// Reused by the two methods below to avoid a new list per call, and emptied after use so it
    /// holds on to no renderers.
    /// </summary>
    readonly List<MeshRenderer> _scratch = new();

    void AddRenderersOf(SceneObject o, Utils.DamageShaderController shader)
    {
        // Inactive children are included, since a part shown later must react to damage like the
        // rest.
        o.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var r in _scratch) shader.AddRenderer(r);
        _scratch.Clear();
    }

    void RemoveRenderersOf(SceneObject o, Utils.DamageShaderController? shader)
    {
        if (shader == null) return;
        o.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var r in _scratch) shader.RemoveRenderer(r);
        _scratch.Clear();
    }

    /// <summary>
    /// Takes the renderers off the shader controller while the object still exists to be searched,
    /// then destroys it. The entry becomes null even when the weapon was already gone; the index
    /// must lie within the list.
    /// </summary>
    void DropWeaponVisual(int i, Utils.DamageShaderController? shader)
    {
        var w = _weaponRenderers[i];
        if (w.IsAlive())
        {
            RemoveRenderersOf(w!.Owner, shader);
            SceneObject.Destroy(w.Owner);
        }
        _weaponRenderers[i] = null;
    }

    void CreateEquipment(ItemBalance item)
    {
        var view = Operator.View!;
        var shader = view.DamageShaderController;
        // One piece per slot: the old one comes off before the new one is looked up.
        if (_renderersByEquipmentId.TryGetValue(item.equipmentId, out var old))
        {
            shader.RemoveRenderers(old.Parts);
            if (old.IsAlive()) SceneObject.Destroy(old.Owner);
        }
        if (!Engine.Scenes.Templates.Exists(item.equipmentTemplate))
        {
            // a piece with no look of its own yet: its stats still count, the body shows nothing
            Log.Warning(this, "Item " + item.Name + " has no equipment template");
            return;
        }
        var o = Engine.Scenes.Templates.Instantiate(item.equipmentTemplate, equipmentParent);
        var piece = o.GetComponent<SkinnedMeshRenderer>();
        if (piece == null)
        {
            // Without a skinned renderer the piece cannot follow the body, so the fresh object is
            // destroyed and not recorded.
            Log.Error(this, "Equipment template " + item.equipmentTemplate + " has no skinned renderer");
            SceneObject.Destroy(o);
            return;
        }
        var body = view.Renderer;
        // Binds the piece to the body's skeleton so that it moves with the body's animation. Skin
        // weights refer to bones by index, so the piece's mesh must be made for the same bone
        // order.
        piece.SetBones(body.RootBone, body.Bones);
        shader.AddRenderers(piece.Parts);
        _renderersByEquipmentId[item.equipmentId] = piece;
    }

    /// <summary>Takes the armour piece of a slot off the body; a slot showing nothing stays as it is.</summary>
    public void UnEquipItem(ItemEquipmentId equipmentId)
    {
        if (!_renderersByEquipmentId.Remove(equipmentId, out var piece)) return;
        var shader = Operator.View?.DamageShaderController;
        shader?.RemoveRenderers(piece.Parts);
        if (piece.IsAlive()) SceneObject.Destroy(piece.Owner);
        shader?.ResetState();
    }

    /// <summary>
    /// Clears the visual and the weapon slot separately, as the two lists can differ in length:
    /// with two containers and one weapon at 0, index 1 passes the second check alone. An index
    /// past both changes nothing but still resets the shader.
    /// </summary>
    public void UnEquipWeaponAt(int i)
    {
        if (i < 0)
        {
            Log.Error(this, string.Format("Can't remove weapon at index {0}", i));
            return;
        }
        var shader = Operator.View?.DamageShaderController;
        if (i < _weaponRenderers.Count) DropWeaponVisual(i, shader);
        if (i < Operator.WeaponsManager.WeaponsCount) Operator.WeaponsManager.SetWeaponAt(i, null);
        shader?.ResetState();
    }
}

/// <summary>One-shot effects attached to the character, all given back when the character goes back to its pool.</summary>
public sealed class CharacterFxManager : CharacterOperatorComponent
{
    /// <summary>
    /// Whatever is a child of this transform is released with the character, so nothing that should
    /// outlive it belongs here.
    /// </summary>
    public Transform fxParent = null!;
    readonly Action<IPoolableObject> _releaseAll;

    public CharacterFxManager() => _releaseAll = _ => ReleaseAll();

    /// <summary>
    /// The effects go back when the operator returns to its pool; OnDeinit releases them as well,
    /// for an end that comes another way.
    /// </summary>
    protected override void OnInit() => Operator.ReleasedEvent += _releaseAll;

    protected override void OnDeinit()
    {
        Operator.ReleasedEvent -= _releaseAll;
        ReleaseAll();
    }

    /// <summary>
    /// Keeps no reference: the parent given here is what lets ReleaseAll find the effect again.
    /// </summary>
    public void Play(string template) => Core.Pools.GetObject<PoolableBehaviour>(template, fxParent);

    void ReleaseAll() => TransformUtils.ReleaseChildren(fxParent);
}

/// <summary>The projectile held for a projectile attack (and a double shot's second), thrown at the target; free projectiles for actions.</summary>
public sealed class CharacterProjectilesManager : CharacterOperatorComponent
{
    /// <summary>
    /// Seconds between the first and the second throw of a double shot.
    /// </summary>
    public const float DoubleShotDelay = 0.3f;

    ProjectileController? _mainProjectile;
    /// <summary>
    /// Stays set after the first throw until the delayed one is done, which is how the waiting
    /// callback knows it is still wanted.
    /// </summary>
    ProjectileController? _secondProjectile;
    readonly Action<CharacterOperator> _releaseOnDeath;
    /// <summary>
    /// A getter and not a value, so a projectile asking in flight gets the operator's target of
    /// that moment.
    /// </summary>
    readonly Func<CharacterOperator.Target?> _targetGetter;

    public event Action<ProjectileController>? ProjectileCreatedEvent;
    public event Action<ProjectileController>? ProjectileThrownEvent;

    public CharacterProjectilesManager()
    {
        _releaseOnDeath = _ => ReleaseProjectiles();
        _targetGetter = () => Operator.nearestTarget;
    }

    public ProjectileController? MainProjectile => _mainProjectile;
    public ProjectileController? SecondProjectile => _secondProjectile;

    protected override void OnInit() => Operator.DiedEvent += _releaseOnDeath;

    protected override void OnDeinit()
    {
        Operator.DiedEvent -= _releaseOnDeath;
        ReleaseProjectiles();
    }

    /// <summary>
    /// Gives back what is still held, on death and on OnDeinit. A main projectile already thrown
    /// has been forgotten by then and flies on.
    /// </summary>
    public void ReleaseProjectiles()
    {
        _mainProjectile?.Release();
        _secondProjectile?.Release();
        _mainProjectile = _secondProjectile = null;
    }

    /// <summary>
    /// Combines the character's stats with the record: a speed modifier of 1.2 on a speed of 10
    /// gives 12. Both counts are rounded with halves going to the even number, so a penetration of
    /// 2.5 becomes 2, and a double-shot stat of 0.5 becomes 0 (off) while 0.6 becomes 1 (on).
    /// </summary>
    public ProjectileInfo CreateProjectileInfo(ProjectileBalance balance)
    {
        var stats = Operator.StatsController;
        var speed = stats.GetStatValue(StatId.ProjectileSpeedMod) * balance.speed;
        var penetration = (int)MathF.Round(stats.GetStatValue(StatId.ProjectilePenetration), MidpointRounding.ToEven);
        var doubleShot = MathF.Round(stats.GetStatValue(StatId.ProjectileDoubleShot), MidpointRounding.ToEven) > 0f;
        return new ProjectileInfo(speed, penetration, doubleShot, balance.collisionActions, balance.timeoutActions);
    }

    /// <summary>
    /// Takes a projectile from the pool, puts it at the muzzle point and arms it. Its damage is
    /// fixed here, so stats changed between creation and throw do not count. Null when the pool
    /// gives none.
    /// </summary>
    ProjectileController? CreateHeld(ProjectileBalance balance)
    {
        var parent = Operator.View?.GetMuzzlePointById(balance.muzzlePlaceId);
        var p = Core.Pools.GetObject<ProjectileController>(balance.template, parent);
        if (p == null) return null;
        p.Transform.LocalPosition = Vector3.Zero;
        p.Transform.LocalRotation = Quaternion.Identity;
        p.SetDamageInfo(Operator.DamageController.CreateDamageInfo(p, balance.attack, AttackType.Projectile));
        p.SetTargetGetter(_targetGetter);
        return p;
    }

    /// <summary>
    /// Prepares the projectile that ThrowProjectile will throw, plus a twin with the same info for
    /// a double shot. The event is raised for the main one, before the twin exists.
    /// </summary>
    public void CreateProjectile(ProjectileBalance balance)
    {
        var info = CreateProjectileInfo(balance);
        _mainProjectile = CreateHeld(balance);
        if (_mainProjectile == null) return;
        _mainProjectile.SetProjectileInfo(info);
        ProjectileCreatedEvent?.Invoke(_mainProjectile);
        if (!info.IsDoubleShot) return;
        _secondProjectile = CreateHeld(balance);
        _secondProjectile?.SetProjectileInfo(info);
    }

    /// <summary>
    /// Does nothing when no projectile is held, for instance after a death released it.
    /// </summary>
    public void ThrowProjectile()
    {
        var main = _mainProjectile;
        if (main == null) return;
        var doubleShot = main.IsDoubleShot;
        // Worked out while the projectile still sits at the muzzle; a double shot reuses the same
        // point.
        var target = GetTargetPosition(main);
        // Leaves the character's hierarchy with its world pose kept, so it no longer moves with
        // the hand that threw it.
        main.Transform.SetParent(RuntimeContainer.Transform, true);
        main.Throw(target, true);
        ProjectileThrownEvent?.Invoke(main);
        // Forgotten after the event, so handlers can still read MainProjectile, and a later
        // ReleaseProjectiles leaves the flying projectile alone.
        _mainProjectile = null;
        if (doubleShot && _secondProjectile != null) ThrowSecondLater(_secondProjectile, target);
    }

    // Its own method: the waiting callback's captures would otherwise be allocated on every throw.
    void ThrowSecondLater(ProjectileController second, Vector3 target)
    {
        // The target was captured at the first throw, so the second projectile goes to that point
        // even if the enemy has moved since.
        Routines.WaitForSeconds(DoubleShotDelay, () =>
        {
            // Death or a trip back to the pool releases the held projectile and forgets it.
            if (!IsInited || !Owner.ActiveInHierarchy || !ReferenceEquals(_secondProjectile, second)) return;
            second.Transform.SetParent(RuntimeContainer.Transform, true);
            second.Throw(target, true);
            _secondProjectile = null;
        });
    }

    Vector3 GetTargetPosition(ProjectileController main)
    {
        // Without aiming, a point one unit ahead of the projectile gives the direction.
        if (!main.aimToTarget) return main.Transform.Position + main.Transform.Forward;
        var target = Operator.nearestTarget;
        if (target.character != null && target.IsExist) return target.character.Transform.Position;
        var p = main.Transform.Position;
        // With no target, the aim is one unit ahead of the character at the character's own
        // height: a projectile at (1, 1.5, 2), an operator at height 0 and a forward of (0, 0, 1)
        // give (1, 0, 3).
        return new Vector3(p.X, Operator.Transform.Position.Y, p.Z) + Operator.Transform.Forward;
    }

    /// <summary>
    /// A free projectile for the caller to throw: the manager does not hold it, so the character's
    /// death does not release it, and ProjectileCreatedEvent is not raised. Null when the pool
    /// gives none.
    /// </summary>
    public ProjectileController? CreateProjectile(string template, AttackBalance attack, ProjectileInfo info, Vector3 position)
    {
        var p = Core.Pools.GetObject<ProjectileController>(template, RuntimeContainer.Transform);
        if (p == null) return null;
        var damage = Operator.DamageController.CreateDamageInfo(p, attack, AttackType.Projectile);
        p.Transform.Position = position;
        p.SetDamageInfo(damage);
        p.SetProjectileInfo(info);
        p.SetTargetGetter(_targetGetter);
        return p;
    }

    /// <summary>
    /// Damage comes from the given attack, not from balance.attack; the balance supplies speed,
    /// penetration and the collision and timeout actions.
    /// </summary>
    public ProjectileController? CreateProjectile(string template, AttackBalance attack, ProjectileBalance balance, Vector3 position) =>
        CreateProjectile(template, attack, CreateProjectileInfo(balance), position);

    public ProjectileController? CreateProjectile(ProjectileBalance balance, Vector3 position) =>
        CreateProjectile(balance.template, balance.attack, CreateProjectileInfo(balance), position);
}
