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

/// <summary>A skill that goes on to its next combo hit when asked while it runs.</summary>
public interface IComboAttackSkill
{
    void RequestNextComboAttack();
}

/// <summary>A skill with a limited number of uses.</summary>
public interface IChargedSkill
{
    int ChargesLimit { get; }
    int CurrentCharges { get; }
    event Action? ChargesNumberChangedEvent;
}

/// <summary>A skill that fires once its button has been held long enough.</summary>
public interface IHoldSkill
{
    float HoldTime { get; }
}

/// <summary>The skill that drinks the run's potion.</summary>
public interface IPotionSkill : IChargedSkill
{
    bool HasPotion { get; }
    string PotionIcon { get; }
}

/// <summary>
/// Binds one action button to one skill of the room's hero: uses the skill when the button is pressed and its
/// content lock is open, and mirrors the skill on the button (cooldown fill, charges). A hero without the skill
/// gets no button: the presenter hides its object rather than wait for a skill that is not there.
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
    readonly Action _onPressed;

    protected PlayerInputPresenter()
    {
        _onRemoved = OnBehaviorRemoved;
        _onAdded = OnBehaviorAdded;
        _onPressed = OnPressed;
    }

    public abstract SkillId SkillId { get; }
    public SkillBehavior? SkillBehavior { get; private set; }
    protected abstract InstantActionButton Button { get; }
    public bool IsBound => _player != null;

    public virtual bool IsUnlocked => contentLock == null || (Core.Models.ContentLocks?.IsContentUnlocked(contentLock) ?? true);

    protected override void OnStart()
    {
        base.OnStart();
        Button.InstantActionEvent += _onPressed;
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
        if (hero == null || !hero.StatsController.IsInited) return false;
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

    protected virtual void OnPressed() => TryUseSkill();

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
        Button.InstantActionEvent -= _onPressed;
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

/// <summary>The attack button: a press while the attack runs asks for its next combo hit.</summary>
public sealed class PlayerMeleeAttackInputPresenter : PlayerInputPresenter
{
    public InstantActionButton comboAttackButton = null!;

    public override SkillId SkillId => SkillId.MeleeAttack;
    protected override InstantActionButton Button => comboAttackButton;

    protected override void OnPressed()
    {
        if (SkillBehavior is { IsActive: true } and IComboAttackSkill combo) combo.RequestNextComboAttack();
        else TryUseSkill();
    }
}

public sealed class PlayerDashInputPresenter : PlayerInputPresenter
{
    public InstantActionButton dashButton = null!;

    public override SkillId SkillId => SkillId.Dash;
    protected override InstantActionButton Button => dashButton;
}

/// <summary>
/// The whirl: on a charge button it fires once the hold completes, the hero showing the charge circle meanwhile;
/// on a plain button a press fires it.
/// </summary>
public sealed class PlayerAreaAttackInputPresenter : PlayerInputPresenter
{
    public InstantActionButton chargeAttackButton = null!;
    readonly Action _onCharged;

    public PlayerAreaAttackInputPresenter() => _onCharged = TryUseSkill;

    public override SkillId SkillId => SkillId.AreaAttack;
    protected override InstantActionButton Button => chargeAttackButton;
    ChargeActionButton? Charge => chargeAttackButton as ChargeActionButton;

    protected override void OnSkillBehaviorBound() => OnSkillBehaviorAdded();

    protected override void OnSkillBehaviorAdded()
    {
        if (Charge is not { } charge) return;
        if (SkillBehavior is IHoldSkill hold) charge.chargeDuration = hold.HoldTime;
        charge.ChargeActionEvent -= _onCharged;
        charge.ChargeActionEvent += _onCharged;
    }

    protected override void OnPressed()
    {
        if (Charge == null) TryUseSkill();
    }

    protected override void OnFrame()
    {
        if (_player != null && Charge is { } charge) _player.IsPrepearingAreaAttack = charge.IsHold;
    }

    protected override void OnUnbind()
    {
        if (Charge is { } charge) charge.ChargeActionEvent -= _onCharged;
    }
}

/// <summary>A button whose skill has charges: the button counts what is left.</summary>
public abstract class PlayerChargedSkillInputPresenter : PlayerInputPresenter
{
    readonly Action _refresh;
    readonly Action<SkillBehavior> _onActivated;
    IChargedSkill? _charged;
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
        _charged = SkillBehavior as IChargedSkill;
        if (_subscribed != null) _subscribed.ActivatedEvent += _onActivated;
        if (_charged != null) _charged.ChargesNumberChangedEvent += _refresh;
        Refresh();
    }

    void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.ActivatedEvent -= _onActivated;
        if (_charged != null) _charged.ChargesNumberChangedEvent -= _refresh;
        _subscribed = null;
        _charged = null;
    }

    protected virtual void Refresh()
    {
        if (_charged == null) return;
        LimitedButton.ActionsLimit = _charged.ChargesLimit;
        LimitedButton.ActionsLeft = _charged.CurrentCharges;
    }
}

public sealed class PlayerProjectileAttackInputPresenter : PlayerChargedSkillInputPresenter
{
    public LimitedActionButton throwProjectileButton = null!;

    public override SkillId SkillId => SkillId.ProjectileAttack;
    protected override LimitedActionButton LimitedButton => throwProjectileButton;
}

/// <summary>The potion button: shown only while the run has a potion, with its icon and the sips left.</summary>
public sealed class PlayerPotionInputPresenter : PlayerChargedSkillInputPresenter
{
    public LimitedActionButton usePotionButton = null!;
    public Image? potionIcon;

    public override SkillId SkillId => SkillId.UsePotion;
    protected override LimitedActionButton LimitedButton => usePotionButton;

    protected override void OnSkillBehaviorBound()
    {
        if (SkillBehavior is IPotionSkill { HasPotion: false })
        {
            Owner.SetActive(false);
            return;
        }
        base.OnSkillBehaviorBound();
    }

    protected override void Refresh()
    {
        base.Refresh();
        if (potionIcon != null && SkillBehavior is IPotionSkill potion && SpriteAtlas.Default.TryGet(potion.PotionIcon, out var sprite)) potionIcon.Sprite = sprite;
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
