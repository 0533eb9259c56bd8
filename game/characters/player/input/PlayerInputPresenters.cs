using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Input;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;

namespace Game.Scripts.Characters.Player.Input;

/// <summary>
/// Binds one control of the room's HUD to one skill of the room's hero: a press asks the hero's skills manager to
/// use the skill when the skill's content lock is open, and the button mirrors the skill (cooldown fill, charges,
/// icon, a padlock while locked). A hero without the skill gets no button: the presenter hides its object rather
/// than wait for a skill that is not there.
/// </summary>
public abstract class PlayerInputPresenter : BaseBehaviour
{
    /// <summary>The content lock that opens the skill; none means always open.</summary>
    [NotRequiredField] public ContentLockBalance? contentLock;
    /// <summary>The button's icon, dimmed by the cooldown; and the sweep drawn over it while the skill cools down.</summary>
    [NotRequiredField] public Image? iconImage;
    [NotRequiredField] public Image? cooldownProgressImage;
    /// <summary>Shown over the button while the content lock is closed.</summary>
    [NotRequiredField] public Image? lockedImage;

    protected CharacterOperator? _player;
    readonly Action<Type> _onRemoved, _onAdded;
    bool _isListening;
    bool? _shownLocked;

    protected PlayerInputPresenter()
    {
        _onRemoved = OnBehaviorRemoved;
        _onAdded = OnBehaviorAdded;
    }

    public SkillBehavior? SkillBehavior { get; private set; }
    protected virtual InstantActionButton? Button => null;
    public bool IsBound => _player != null;
    /// <summary>False for a presenter that shares its control with another skill: the control stays without this skill.</summary>
    protected virtual bool HidesWithoutSkill => true;

    public virtual bool IsUnlocked => contentLock == null || (Core.Models.ContentLocks?.IsContentUnlocked(contentLock) ?? true);

    protected abstract Type SkillType { get; }
    protected abstract SkillBehavior? FindSkill(CharacterSkillsManager skills);
    /// <summary>The skills manager's own use: it refuses a dead, stunned, frozen or dazed hero.</summary>
    protected abstract void UseSkill(CharacterSkillsManager skills);

    protected override void OnStart()
    {
        base.OnStart();
        if (cooldownProgressImage != null) cooldownProgressImage.Owner.SetActive(false);
        // Presses are taken from the start, in the order the presenters were added (the dash attack before the swing).
        if (!_isListening) Listen();
        _isListening = true;
        TryBind();
    }

    /// <summary>The room spawns the hero after its controls: bind as soon as the hero stands.</summary>
    protected override void OnUpdate()
    {
        if (_player == null && !TryBind()) return;
        if (_player!.IsDestroyed) return;
        UpdateLockedLook();
        UpdateCooldown();
        OnFrame();
    }

    bool TryBind()
    {
        if (_player != null) return true;
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        if (hero == null || !hero.StatsController.IsInited || !hero.SkillsManager.IsInited) return false;
        _player = hero;
        SkillBehavior = FindSkill(hero.SkillsManager);
        hero.SkillsManager.BehaviorRemovedEvent += _onRemoved;
        hero.SkillsManager.BehaviorAddedEvent += _onAdded;
        if (SkillBehavior == null)
        {
            // A hero without this skill (a challenge, a perk that takes it): no button for it.
            if (HidesWithoutSkill) Owner.SetActive(false);
            return true;
        }
        OnSkillBehaviorBound();
        return true;
    }

    void OnBehaviorRemoved(Type type)
    {
        if (SkillBehavior == null || type != SkillType) return;
        OnSkillBehaviorRemoved();
        if (FindSkill(_player!.SkillsManager) == null)
        {
            SkillBehavior = null;
            if (HidesWithoutSkill) Owner.SetActive(false);
        }
    }

    void OnBehaviorAdded(Type type)
    {
        if (type != SkillType) return;
        var found = FindSkill(_player!.SkillsManager);
        if (found == null || ReferenceEquals(found, SkillBehavior)) return;
        SkillBehavior = found;
        Owner.SetActive(true);
        OnSkillBehaviorAdded();
    }

    protected virtual void Listen() { }
    protected virtual void Unlisten() { }
    protected virtual void OnSkillBehaviorBound() { }
    protected virtual void OnSkillBehaviorRemoved() { }
    protected virtual void OnSkillBehaviorAdded() { }
    protected virtual void OnFrame() { }

    public bool CanUseSkill => SkillBehavior != null && _player != null && _player.SkillsManager.CanUseSkill(SkillBehavior);

    public void TryUseSkill()
    {
        if (!IsUnlocked || SkillBehavior == null || _player == null) return;
        UseSkill(_player.SkillsManager);
    }

    /// <summary>A closed lock dims the icon under a padlock: the button is there but does nothing yet.</summary>
    void UpdateLockedLook()
    {
        if (lockedImage == null) return;
        var locked = !IsUnlocked;
        if (_shownLocked == locked) return;
        _shownLocked = locked;
        lockedImage.Owner.SetActive(locked);
        if (iconImage == null) return;
        var c = iconImage.Color;
        iconImage.Color = new Color(c.R, c.G, c.B, locked ? 0.3f : 1f);
    }

    /// <summary>While the skill cools down the icon fills back up and the sweep shrinks; the button refuses presses.</summary>
    void UpdateCooldown()
    {
        var skill = SkillBehavior;
        var button = Button;
        if (skill == null || cooldownProgressImage == null || button == null) return;
        var cooldown = skill.Balance.cooldown * skill.CooldownMod;
        if (skill.IsInCooldown && cooldown > 0f)
        {
            var r = Math.Clamp(skill.CooldownTimeLeft / cooldown, 0f, 1f);
            if (iconImage != null) iconImage.FillAmount = 1f - r;
            cooldownProgressImage.FillAmount = r;
            if (!cooldownProgressImage.Owner.ActiveSelf) cooldownProgressImage.Owner.SetActive(true);
            button.IsActionAllow = false;
            return;
        }
        if (!cooldownProgressImage.Owner.ActiveSelf) return;
        cooldownProgressImage.Owner.SetActive(false);
        if (iconImage != null) iconImage.FillAmount = 1f;
        button.IsActionAllow = true;
    }

    protected override void OnDestroy()
    {
        if (_player.IsAlive())
        {
            _player!.SkillsManager.BehaviorRemovedEvent -= _onRemoved;
            _player.SkillsManager.BehaviorAddedEvent -= _onAdded;
        }
        if (_isListening) Unlisten();
        _isListening = false;
        OnUnbind();
        base.OnDestroy();
    }

    protected virtual void OnUnbind() { }
}

/// <summary>A presenter of the hero's first skill of type <typeparamref name="T"/>.</summary>
public abstract class PlayerInputPresenter<T> : PlayerInputPresenter where T : SkillBehavior
{
    public T? Skill => SkillBehavior as T;
    protected sealed override Type SkillType => typeof(T);
    protected sealed override SkillBehavior? FindSkill(CharacterSkillsManager skills) => skills.TryGetBehavior<T>(out var b) ? b : null;
    protected sealed override void UseSkill(CharacterSkillsManager skills) => skills.TryUseSkill<T>();
}

/// <summary>
/// The stick runs the hero, seen from the room's camera: up goes away from the camera on the ground. The movement
/// skill is asked for every frame the stick is held, so a closed movement lock keeps the hero where he stands;
/// a released stick or a window that blocks input makes him stay.
/// </summary>
public sealed class PlayerMovementInputPresenter : PlayerInputPresenter<MovementSkillBehavior>
{
    public PlayerDirectionInput directionInput = null!;
    bool _isStaying = true;

    protected override bool HidesWithoutSkill => false;

    protected override void OnFrame()
    {
        var movement = Skill;
        var hero = _player;
        if (movement == null || hero == null) return;
        if (!directionInput.HasDirection || InteractiveBlockers.Counter.Any || hero.IsDead)
        {
            Stay(movement);
            return;
        }
        _isStaying = false;
        var direction = ToWorld(directionInput.Direction);
        TryUseSkill();
        movement.SetDirection(direction);
        movement.Run();
    }

    void Stay(MovementSkillBehavior movement)
    {
        if (!_isStaying) movement.Stay();
        _isStaying = true;
        // No stale direction: a dash from standing goes where the hero faces.
        movement.SetDirection(Vector3.Zero);
    }

    /// <summary>Where the stick's up points on the ground: the room camera's look, flattened (+Z without one).</summary>
    public static Vector3 GroundForward()
    {
        var cam = Core.Current.Room?.Camera?.MainCamera;
        if (cam == null) return Vector3.UnitZ;
        var f = cam.Transform.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>The stick's (x, y) on the ground plane, turned with the camera's look.</summary>
    static Vector3 ToWorld(Vector2 d)
    {
        var forward = GroundForward();
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var dir = right * d.X + forward * d.Y;
        return dir.LengthSquared() > 1f ? Vector3.Normalize(dir) : dir;
    }

    protected override void OnDisable()
    {
        // Hidden controls hold no stick.
        if (Skill is { } movement && _player.IsAlive()) Stay(movement);
        base.OnDisable();
    }
}

/// <summary>The attack button: a press mid-combo asks for the next hit, otherwise it starts the combo.</summary>
public sealed class PlayerMeleeAttackInputPresenter : PlayerInputPresenter<MeleeAttackSkillBehavior>
{
    public InstantActionButton comboAttackButton = null!;
    readonly Action _onPress;

    public PlayerMeleeAttackInputPresenter() => _onPress = OnPress;

    protected override InstantActionButton Button => comboAttackButton;
    protected override void Listen() => comboAttackButton.InstantActionEvent += _onPress;
    protected override void Unlisten() { if (comboAttackButton.IsAlive()) comboAttackButton.InstantActionEvent -= _onPress; }

    void OnPress()
    {
        if (Skill is { IsActive: true } melee)
        {
            if (IsUnlocked) melee.RequestNextComboAttack();
            return;
        }
        TryUseSkill();
    }
}

/// <summary>The dash button: a tap (or a hold) dashes; after a dash it sweeps the cooldown.</summary>
public sealed class PlayerDashInputPresenter : PlayerInputPresenter<DashSkillBehavior>
{
    public InstantActionButton dashButton = null!;
    readonly Action _onPress;

    public PlayerDashInputPresenter() => _onPress = TryUseSkill;

    protected override InstantActionButton Button => dashButton;

    protected override void Listen()
    {
        dashButton.InstantActionEvent += _onPress;
        if (dashButton is ChargeActionButton charge) charge.ChargeActionEvent += _onPress;
    }

    protected override void Unlisten()
    {
        if (!dashButton.IsAlive()) return;
        dashButton.InstantActionEvent -= _onPress;
        if (dashButton is ChargeActionButton charge) charge.ChargeActionEvent -= _onPress;
    }
}

/// <summary>
/// The dash attack shares the attack button: a press while the dash attack can go strikes it (before the swing is
/// asked for). While its window is open the button swaps its sword for the dash-strike mark and its backdrop
/// swells; holding the whirl's charge puts the plain sword back.
/// </summary>
public sealed class PlayerDashAttackInputPresenter : PlayerInputPresenter<DashAttackSkillBehavior>
{
    public const float LitThornsScale = 1.15f;

    public InstantActionButton dashAttackButton = null!;
    [NotRequiredField] public ChargeActionButton? chargeActionButton;
    [NotRequiredField] public Transform? thornsTransform;
    [NotRequiredField] public SceneObject? defaultAttackIndicator;
    [NotRequiredField] public SceneObject? dashAttackIndicator;
    readonly Action _onPress;
    bool? _shownLit, _thornsLit;

    public PlayerDashAttackInputPresenter() => _onPress = TryUseSkill;

    /// <summary>The dash attack opens with every dash: no lock of its own.</summary>
    public override bool IsUnlocked => true;
    protected override bool HidesWithoutSkill => false;
    /// <summary>Whether the dash-strike mark is showing.</summary>
    public bool IsLit => _shownLit == true;

    protected override void Listen() => dashAttackButton.InstantActionEvent += _onPress;
    protected override void Unlisten() { if (dashAttackButton.IsAlive()) dashAttackButton.InstantActionEvent -= _onPress; }

    protected override void OnStart()
    {
        base.OnStart();
        ShowLit(false);
    }

    // After the frame's updates: a dash started by this frame's press lights the mark on this very frame.
    protected override void OnLateUpdate()
    {
        if (Skill == null || _player == null || _player.IsDestroyed) return;
        // While the whirl charges the button is the whirl's: the plain sword, the backdrop as it was.
        bool held = chargeActionButton != null && chargeActionButton.IsHold;
        ShowLit(!held && CanUseSkill, !held);
    }

    void ShowLit(bool lit, bool scaleThorns = true)
    {
        if (scaleThorns && _thornsLit != lit && thornsTransform != null)
        {
            _thornsLit = lit;
            thornsTransform.LocalScale = new Vector3(lit ? LitThornsScale : 1f);
        }
        if (_shownLit == lit) return;
        _shownLit = lit;
        if (dashAttackIndicator != null) dashAttackIndicator.SetActive(lit);
        if (defaultAttackIndicator != null) defaultAttackIndicator.SetActive(!lit);
    }

    protected override void OnDisable()
    {
        ShowLit(false);
        base.OnDisable();
    }
}

/// <summary>
/// The whirl is a charged hold: it fires when a hold of the skill's <c>HoldTime</c> is let go (a tap or a shorter
/// hold does nothing), the hero showing the charge circle while the button is held.
/// </summary>
public sealed class PlayerAreaAttackInputPresenter : PlayerInputPresenter<AreaAttackSkillBehavior>
{
    public ChargeActionButton chargeAttackButton = null!;
    readonly Action _onCharged;

    public PlayerAreaAttackInputPresenter() => _onCharged = TryUseSkill;

    protected override InstantActionButton Button => chargeAttackButton;
    protected override void Listen() => chargeAttackButton.ChargeActionEvent += _onCharged;
    protected override void Unlisten() { if (chargeAttackButton.IsAlive()) chargeAttackButton.ChargeActionEvent -= _onCharged; }

    protected override void OnSkillBehaviorBound() => OnSkillBehaviorAdded();

    protected override void OnSkillBehaviorAdded()
    {
        if (Skill is { } area) chargeAttackButton.chargeDuration = area.HoldTime;
    }

    protected override void OnFrame()
    {
        if (_player != null) _player.IsPrepearingAreaAttack = chargeAttackButton.IsHold;
    }

    protected override void OnDisable()
    {
        // A hidden button holds nothing: the circle goes with it.
        if (_player.IsAlive()) _player!.IsPrepearingAreaAttack = false;
        base.OnDisable();
    }
}

/// <summary>A button whose skill has charges: a press uses the skill, the button counts what is left.</summary>
public abstract class PlayerChargedSkillInputPresenter<T> : PlayerInputPresenter<T> where T : SkillBehavior
{
    readonly Action _refresh, _onPress;
    readonly Action<SkillBehavior> _onActivated;
    SkillBehavior? _subscribed;

    protected PlayerChargedSkillInputPresenter()
    {
        _refresh = Refresh;
        _onPress = TryUseSkill;
        _onActivated = _ => Refresh();
    }

    protected abstract LimitedActionButton LimitedButton { get; }
    protected override InstantActionButton Button => LimitedButton;
    protected override void Listen() => LimitedButton.InstantActionEvent += _onPress;
    protected override void Unlisten() { if (LimitedButton.IsAlive()) LimitedButton.InstantActionEvent -= _onPress; }

    protected override void OnSkillBehaviorBound() => Subscribe();
    protected override void OnSkillBehaviorAdded() => Subscribe();
    protected override void OnSkillBehaviorRemoved() => Unsubscribe();
    protected override void OnUnbind() => Unsubscribe();

    protected void Subscribe()
    {
        Unsubscribe();
        _subscribed = SkillBehavior;
        if (_subscribed != null) _subscribed.ActivatedEvent += _onActivated;
        if (_subscribed != null) SubscribeCharges(_refresh);
        Refresh();
    }

    void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.ActivatedEvent -= _onActivated;
        if (_subscribed != null) UnsubscribeCharges(_refresh);
        _subscribed = null;
    }

    protected abstract void SubscribeCharges(Action refresh);
    protected abstract void UnsubscribeCharges(Action refresh);
    protected abstract bool TryGetCharges(out int limit, out int left);

    protected virtual void Refresh()
    {
        if (!TryGetCharges(out var limit, out var left)) return;
        LimitedButton.ActionsLimit = limit;
        LimitedButton.ActionsLeft = left;
    }
}

/// <summary>The fire button: a press throws the hero's projectile; the counter shows the charges left.</summary>
public sealed class PlayerProjectileAttackInputPresenter : PlayerChargedSkillInputPresenter<ProjectileAttackSkillBehavior>
{
    public LimitedActionButton throwProjectileButton = null!;

    protected override LimitedActionButton LimitedButton => throwProjectileButton;

    protected override void SubscribeCharges(Action refresh)
    {
        if (Skill is { } s) s.ChargesNumberChangedEvent += refresh;
    }

    protected override void UnsubscribeCharges(Action refresh)
    {
        if (Skill is { } s) s.ChargesNumberChangedEvent -= refresh;
    }

    protected override bool TryGetCharges(out int limit, out int left)
    {
        limit = Skill?.ChargesLimit ?? 0;
        left = Skill?.CurrentChargesNumber ?? 0;
        return Skill != null;
    }
}

/// <summary>
/// The potion button: shown only while the run has a potion, with its icon and the sips left. A potion equipped
/// while the room is up brings the button and its icon.
/// </summary>
public sealed class PlayerPotionInputPresenter : PlayerChargedSkillInputPresenter<UsePotionSkillBehaviour>
{
    public LimitedActionButton usePotionButton = null!;
    public Image? potionIcon;
    readonly Action<PotionBalance> _onPotionEquipped;
    IPotionsModel? _potions;
    bool _isShown;

    public PlayerPotionInputPresenter() => _onPotionEquipped = OnPotionEquipped;

    protected override LimitedActionButton LimitedButton => usePotionButton;

    protected override void OnSkillBehaviorBound()
    {
        FollowPotions();
        if (Skill is { HasPotion: false })
        {
            Owner.SetActive(false);
            return;
        }
        _isShown = true;
        base.OnSkillBehaviorBound();
        SetIcon(Skill?.PotionIcon);
    }

    void FollowPotions()
    {
        if (_potions != null) return;
        _potions = HeroPotions.Model;
        _potions.PotionEquippedEvent += _onPotionEquipped;
    }

    void OnPotionEquipped(PotionBalance potion)
    {
        if (Skill == null) return;
        if (!_isShown)
        {
            _isShown = true;
            Owner.SetActive(true);
            Subscribe();
        }
        else Refresh();
        SetIcon(potion.icon);
    }

    void SetIcon(string? icon)
    {
        if (potionIcon != null && !string.IsNullOrEmpty(icon) && SpriteAtlas.Default.TryGet(icon, out var sprite)) potionIcon.Sprite = sprite;
    }

    protected override void SubscribeCharges(Action refresh)
    {
        if (Skill is { } p) p.ChargesNumberChangedEvent += refresh;
    }

    protected override void UnsubscribeCharges(Action refresh)
    {
        if (Skill is { } p) p.ChargesNumberChangedEvent -= refresh;
    }

    protected override bool TryGetCharges(out int limit, out int left)
    {
        limit = Skill?.ChargesLimit ?? 0;
        left = Skill?.ChargesLeft ?? 0;
        return Skill != null;
    }

    protected override void OnUnbind()
    {
        if (_potions != null) _potions.PotionEquippedEvent -= _onPotionEquipped;
        _potions = null;
        base.OnUnbind();
    }
}

/// <summary>
/// Puts the presenters on the room's controls, each with the content lock of its skill: the stick's, then on each
/// skill button a cooldown sweep and a padlock, and on the attack button the dash-strike mark.
/// </summary>
public static class PlayerInputPresenters
{
    public const string MovementLock = "Lock_Movement", MeleeAttackLock = "Lock_MeleeAttack", DashLock = "Lock_Dash",
        AreaAttackLock = "Lock_AreaAttack", ProjectileAttackLock = "Lock_ProjectileAttack", PotionLock = "Lock_Potion";

    public static void Attach(PlayerControls controls)
    {
        var movement = controls.direction.Owner.AddComponent<PlayerMovementInputPresenter>();
        movement.directionInput = controls.direction;
        movement.contentLock = Lock(MovementLock);
        // Before the swing's presenter: a press in the dash attack's window strikes it rather than the combo.
        AddDashAttack(controls);
        Add<PlayerMeleeAttackInputPresenter>(controls.melee, MeleeAttackLock).comboAttackButton = controls.melee;
        Add<PlayerDashInputPresenter>(controls.dash, DashLock).dashButton = controls.dash;
        Add<PlayerProjectileAttackInputPresenter>(controls.projectile, ProjectileAttackLock).throwProjectileButton = controls.projectile;
        Add<PlayerAreaAttackInputPresenter>(controls.areaAttack, AreaAttackLock).chargeAttackButton = controls.areaAttack;
        var potion = Add<PlayerPotionInputPresenter>(controls.potion, PotionLock);
        potion.usePotionButton = controls.potion;
        potion.potionIcon = potion.iconImage;
    }

    static ContentLockBalance? Lock(string id) => Core.Balance?.contentLocks is { } locks ? locks.GetEntryById(id) : null;

    static T Add<T>(InstantActionButton button, string lockId) where T : PlayerInputPresenter, new()
    {
        var icon = button.Owner.Transform.Find("Icon")?.Owner.GetComponent<Image>();
        if (icon != null)
        {
            icon.Type = ImageType.Filled;
            icon.FillMethod = FillMethod.Vertical;
        }
        var size = button.Owner.Rect()!.SizeDelta;
        var sweep = UiObject.Create("Cooldown", button.Owner.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var image = sweep.AddComponent<Image>();
        image.Sprite = Shape("Circle");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.Color = new Color(0f, 0f, 0f, 0.55f);
        image.RaycastTarget = false;
        sweep.SetActive(false);
        var padlock = UiObject.Create("Locked", button.Owner.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size * 0.5f);
        var padlockImage = padlock.AddComponent<Image>();
        padlockImage.Sprite = Shape("Lock");
        padlockImage.PreserveAspect = true;
        padlockImage.RaycastTarget = false;
        padlock.SetActive(false);
        var presenter = button.Owner.AddComponent<T>();
        presenter.iconImage = icon;
        presenter.cooldownProgressImage = image;
        presenter.lockedImage = padlockImage;
        presenter.contentLock = Lock(lockId);
        return presenter;
    }

    /// <summary>
    /// The attack button's dash-strike mark, in place of the plain sword: the dash arrow driving the sword over a
    /// bright halo that swells.
    /// </summary>
    static void AddDashAttack(PlayerControls controls)
    {
        var button = controls.melee;
        var root = button.Owner.Transform;
        var size = button.Owner.Rect()!.SizeDelta.X;
        var icon = root.Find("Icon");
        var mark = UiObject.Create("DashStrike", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        // Over the icon, under the key's name.
        if (icon != null) mark.Transform.SetSiblingIndex(icon.GetSiblingIndex() + 1);
        var halo = UiObject.Create("Halo", mark.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        var haloImage = halo.AddComponent<Image>();
        haloImage.Sprite = Shape("Circle");
        haloImage.Color = new Color(0.45f, 0.85f, 1f, 0.5f);
        haloImage.RaycastTarget = false;
        var dash = UiObject.Create("Dash", mark.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-size * 0.14f, 0), new Vector2(size * 0.5f));
        var dashImage = dash.AddComponent<Image>();
        dashImage.Sprite = Shape("Dash");
        dashImage.RaycastTarget = false;
        var sword = UiObject.Create("Sword", mark.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(size * 0.1f, 0), new Vector2(size * 0.5f));
        var swordImage = sword.AddComponent<Image>();
        swordImage.Sprite = Shape("Attack");
        swordImage.RaycastTarget = false;
        var presenter = button.Owner.AddComponent<PlayerDashAttackInputPresenter>();
        presenter.dashAttackButton = button;
        presenter.chargeActionButton = controls.areaAttack;
        presenter.thornsTransform = halo.Transform;
        presenter.dashAttackIndicator = mark;
        presenter.defaultAttackIndicator = icon?.Owner;
        mark.SetActive(false);
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
