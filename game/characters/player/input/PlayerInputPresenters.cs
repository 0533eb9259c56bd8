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

namespace Game.Scripts.Characters.Player.Input;

/// <summary>
/// Binds one action button to one skill of the room's hero and mirrors the skill on it (cooldown fill, charges,
/// icon). A hero without the skill gets no button: the presenter hides its object rather than wait for a skill
/// that is not there. The hero's input (<see cref="Game.Scripts.Player.HeroInputMover"/>) uses the skills on the
/// presses, all but the charged area attack, which its presenter fires; <see cref="TryUseSkill"/> is the same use
/// with the content lock asked first.
/// </summary>
public abstract class PlayerInputPresenter : BaseBehaviour
{
    /// <summary>The content lock that opens the skill; none means always open.</summary>
    [NotRequiredField] public ContentLockBalance? contentLock;
    /// <summary>The button's icon, dimmed by the cooldown; and the sweep drawn over it while the skill cools down.</summary>
    public Image? iconImage;
    public Image? cooldownProgressImage;

    protected CharacterOperator? _player;
    readonly Action<Type> _onRemoved, _onAdded;

    protected PlayerInputPresenter()
    {
        _onRemoved = OnBehaviorRemoved;
        _onAdded = OnBehaviorAdded;
    }

    public abstract SkillId SkillId { get; }
    public SkillBehavior? SkillBehavior { get; private set; }
    protected abstract InstantActionButton Button { get; }
    public bool IsBound => _player != null;

    public virtual bool IsUnlocked => contentLock == null || (Core.Models.ContentLocks?.IsContentUnlocked(contentLock) ?? true);

    protected override void OnStart()
    {
        base.OnStart();
        if (cooldownProgressImage != null) cooldownProgressImage.Owner.SetActive(false);
        TryBind();
    }

    /// <summary>The room spawns the hero after its controls: bind as soon as the hero stands.</summary>
    protected override void OnUpdate()
    {
        if (_player == null && !TryBind()) return;
        if (_player!.IsDestroyed) return;
        UpdateCooldown();
        OnFrame();
    }

    bool TryBind()
    {
        if (_player != null) return true;
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        if (hero == null || !hero.StatsController.IsInited || !hero.SkillsManager.IsInited) return false;
        _player = hero;
        SkillBehavior = Find(hero, SkillId);
        hero.SkillsManager.BehaviorRemovedEvent += _onRemoved;
        hero.SkillsManager.BehaviorAddedEvent += _onAdded;
        if (SkillBehavior == null)
        {
            // A hero without this skill (a challenge, a perk that takes it): no button for it.
            Owner.SetActive(false);
            return true;
        }
        OnSkillBehaviorBound();
        return true;
    }

    static SkillBehavior? Find(CharacterOperator hero, SkillId id) =>
        hero.SkillsManager.TryGetBehaviors(id, out var list) && list.Count > 0 ? list[0] : null;

    void OnBehaviorRemoved(Type type)
    {
        if (SkillBehavior == null || type != SkillBehavior.GetType()) return;
        OnSkillBehaviorRemoved();
        if (Find(_player!, SkillId) == null)
        {
            SkillBehavior = null;
            Owner.SetActive(false);
        }
    }

    void OnBehaviorAdded(Type type)
    {
        var found = Find(_player!, SkillId);
        if (found == null || ReferenceEquals(found, SkillBehavior)) return;
        SkillBehavior = found;
        Owner.SetActive(true);
        OnSkillBehaviorAdded();
    }

    protected virtual void OnSkillBehaviorBound() { }
    protected virtual void OnSkillBehaviorRemoved() { }
    protected virtual void OnSkillBehaviorAdded() { }
    protected virtual void OnFrame() { }

    public bool CanUseSkill => SkillBehavior != null && _player != null && _player.SkillsManager.CanUseSkill(SkillBehavior);

    public void TryUseSkill()
    {
        if (!IsUnlocked || SkillBehavior == null || _player == null) return;
        _player.SkillsManager.TryUseSkill(SkillBehavior);
    }

    /// <summary>While the skill cools down the icon fills back up and the sweep shrinks; the button refuses presses.</summary>
    void UpdateCooldown()
    {
        var skill = SkillBehavior;
        if (skill == null || cooldownProgressImage == null) return;
        var cooldown = skill.Balance.cooldown * skill.CooldownMod;
        if (skill.IsInCooldown && cooldown > 0f)
        {
            var r = Math.Clamp(skill.CooldownTimeLeft / cooldown, 0f, 1f);
            if (iconImage != null) iconImage.FillAmount = 1f - r;
            cooldownProgressImage.FillAmount = r;
            if (!cooldownProgressImage.Owner.ActiveSelf) cooldownProgressImage.Owner.SetActive(true);
            Button.IsActionAllow = false;
            return;
        }
        if (!cooldownProgressImage.Owner.ActiveSelf) return;
        cooldownProgressImage.Owner.SetActive(false);
        if (iconImage != null) iconImage.FillAmount = 1f;
        Button.IsActionAllow = true;
    }

    protected override void OnDestroy()
    {
        if (_player.IsAlive())
        {
            _player!.SkillsManager.BehaviorRemovedEvent -= _onRemoved;
            _player.SkillsManager.BehaviorAddedEvent -= _onAdded;
        }
        OnUnbind();
        base.OnDestroy();
    }

    protected virtual void OnUnbind() { }
}

public sealed class PlayerMeleeAttackInputPresenter : PlayerInputPresenter
{
    public InstantActionButton comboAttackButton = null!;

    public override SkillId SkillId => SkillId.MeleeAttack;
    protected override InstantActionButton Button => comboAttackButton;
}

public sealed class PlayerDashInputPresenter : PlayerInputPresenter
{
    public InstantActionButton dashButton = null!;

    public override SkillId SkillId => SkillId.Dash;
    protected override InstantActionButton Button => dashButton;
}

/// <summary>
/// The whirl is a charged hold: it fires when a hold of the skill's <c>HoldTime</c> is let go (a tap or a shorter
/// hold does nothing), the hero showing the charge circle while the button is held. This is the one place that
/// uses the area attack.
/// </summary>
public sealed class PlayerAreaAttackInputPresenter : PlayerInputPresenter
{
    public ChargeActionButton chargeAttackButton = null!;
    readonly Action _onCharged;
    bool _subscribed;

    public PlayerAreaAttackInputPresenter() => _onCharged = TryUseSkill;

    public override SkillId SkillId => SkillId.AreaAttack;
    protected override InstantActionButton Button => chargeAttackButton;

    protected override void OnSkillBehaviorBound() => OnSkillBehaviorAdded();

    protected override void OnSkillBehaviorAdded()
    {
        if (SkillBehavior is AreaAttackSkillBehavior area) chargeAttackButton.chargeDuration = area.HoldTime;
        if (_subscribed) return;
        chargeAttackButton.ChargeActionEvent += _onCharged;
        _subscribed = true;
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

    protected override void OnUnbind()
    {
        if (_subscribed && chargeAttackButton.IsAlive()) chargeAttackButton.ChargeActionEvent -= _onCharged;
        _subscribed = false;
    }
}

/// <summary>A button whose skill has charges: the button counts what is left.</summary>
public abstract class PlayerChargedSkillInputPresenter : PlayerInputPresenter
{
    readonly Action _refresh;
    readonly Action<SkillBehavior> _onActivated;
    SkillBehavior? _subscribed;

    protected PlayerChargedSkillInputPresenter()
    {
        _refresh = Refresh;
        _onActivated = _ => Refresh();
    }

    protected abstract LimitedActionButton LimitedButton { get; }
    protected override InstantActionButton Button => LimitedButton;

    protected override void OnSkillBehaviorBound() => Subscribe();
    protected override void OnSkillBehaviorAdded() => Subscribe();
    protected override void OnSkillBehaviorRemoved() => Unsubscribe();
    protected override void OnUnbind() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        _subscribed = SkillBehavior;
        if (_subscribed != null) _subscribed.ActivatedEvent += _onActivated;
        SubscribeCharges(_refresh);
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
public sealed class PlayerProjectileAttackInputPresenter : PlayerChargedSkillInputPresenter
{
    public LimitedActionButton throwProjectileButton = null!;
    readonly Action _onPress;
    LimitedActionButton? _listened;

    public PlayerProjectileAttackInputPresenter() => _onPress = TryUseSkill;

    public override SkillId SkillId => SkillId.ProjectileAttack;
    protected override LimitedActionButton LimitedButton => throwProjectileButton;
    ProjectileAttackSkillBehavior? Shot => SkillBehavior as ProjectileAttackSkillBehavior;

    protected override void OnSkillBehaviorBound()
    {
        if (_listened == null)
        {
            _listened = throwProjectileButton;
            _listened.InstantActionEvent += _onPress;
        }
        base.OnSkillBehaviorBound();
    }

    protected override void OnUnbind()
    {
        if (_listened.IsAlive()) _listened!.InstantActionEvent -= _onPress;
        _listened = null;
        base.OnUnbind();
    }

    protected override void SubscribeCharges(Action refresh)
    {
        if (Shot is { } s) s.ChargesNumberChangedEvent += refresh;
    }

    protected override void UnsubscribeCharges(Action refresh)
    {
        if (Shot is { } s) s.ChargesNumberChangedEvent -= refresh;
    }

    protected override bool TryGetCharges(out int limit, out int left)
    {
        limit = Shot?.ChargesLimit ?? 0;
        left = Shot?.CurrentChargesNumber ?? 0;
        return Shot != null;
    }
}

/// <summary>The potion button: shown only while the run has a potion, with its icon and the sips left.</summary>
public sealed class PlayerPotionInputPresenter : PlayerChargedSkillInputPresenter
{
    public LimitedActionButton usePotionButton = null!;
    public Image? potionIcon;

    public override SkillId SkillId => SkillId.UsePotion;
    protected override LimitedActionButton LimitedButton => usePotionButton;

    UsePotionSkillBehaviour? Potion => SkillBehavior as UsePotionSkillBehaviour;

    protected override void OnSkillBehaviorBound()
    {
        if (Potion is { HasPotion: false })
        {
            Owner.SetActive(false);
            return;
        }
        base.OnSkillBehaviorBound();
    }

    protected override void SubscribeCharges(Action refresh)
    {
        if (Potion is { } p) p.ChargesNumberChangedEvent += refresh;
    }

    protected override void UnsubscribeCharges(Action refresh)
    {
        if (Potion is { } p) p.ChargesNumberChangedEvent -= refresh;
    }

    protected override bool TryGetCharges(out int limit, out int left)
    {
        limit = Potion?.ChargesLimit ?? 0;
        left = Potion?.ChargesLeft ?? 0;
        return Potion != null;
    }

    protected override void Refresh()
    {
        base.Refresh();
        if (potionIcon != null && Potion is { } potion && SpriteAtlas.Default.TryGet(potion.PotionIcon, out var sprite)) potionIcon.Sprite = sprite;
    }
}

/// <summary>Puts the presenters on the room's controls, with a cooldown sweep over each skill button.</summary>
public static class PlayerInputPresenters
{
    public static void Attach(PlayerControls controls)
    {
        Add<PlayerMeleeAttackInputPresenter>(controls.melee).comboAttackButton = controls.melee;
        Add<PlayerDashInputPresenter>(controls.dash).dashButton = controls.dash;
        Add<PlayerProjectileAttackInputPresenter>(controls.projectile).throwProjectileButton = controls.projectile;
        Add<PlayerAreaAttackInputPresenter>(controls.areaAttack).chargeAttackButton = controls.areaAttack;
        var potion = Add<PlayerPotionInputPresenter>(controls.potion);
        potion.usePotionButton = controls.potion;
        potion.potionIcon = potion.iconImage;
    }

    static T Add<T>(InstantActionButton button) where T : PlayerInputPresenter, new()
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
        image.Sprite = SpriteAtlas.Default.TryGet("Circle", out var circle) ? circle : null;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.Color = new Color(0f, 0f, 0f, 0.55f);
        image.RaycastTarget = false;
        sweep.SetActive(false);
        var presenter = button.Owner.AddComponent<T>();
        presenter.iconImage = icon;
        presenter.cooldownProgressImage = image;
        return presenter;
    }
}
