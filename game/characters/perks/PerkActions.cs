/*
 * Turns the action records of a perk into changes on the hero: skills, stats, speeds, cooldowns,
 * an aura, reactive behaviours and animations. The controller registers one performer type per
 * kind of record; a performer gets its record through Init, then acts in Perform. What an undo
 * needs must come from the record or from state outside the performer, which is why speed
 * multipliers are remembered in the controller. Kinds that do not override UndoIfPossible leave
 * their change in place. The aura performer instead lives on through its event subscriptions until
 * the hero is released.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Characters.Logic;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Player;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;
using Game.Scripts.Battle.Entities;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Perks.Actions;

/// <summary>Carries out one perk action on the hero; a fresh one is made for every use.</summary>
public abstract class PerkActionPerformer : IDataHandler<PerkAction>, IHeroActionPerformer
{
    public abstract void Init(PerkAction data);
    public abstract void Perform(PlayerController player);
    /// <summary>
    /// Does nothing by default, so an action is permanent unless its performer overrides this.
    /// </summary>
    public virtual void UndoIfPossible(PlayerController player) { }
}

public abstract class PerkActionPerformer<T> : PerkActionPerformer where T : PerkAction
{
    protected T Action { get; private set; } = null!;
    /// <summary>
    /// Must run before Perform, which reads Action. A record of another type fails at this cast.
    /// </summary>
    public override void Init(PerkAction data) => Action = (T)data;
}

/// <summary>Performs and undoes the actions of a perk's quality on the hero.</summary>
public sealed class PerkActionsController : HeroActionsController<PerkAction, PerkActionPerformer>
{
    // Per action record and hero: the two multipliers a speed perk put on.
    internal readonly Dictionary<(ModSpeedPerkAction, CharacterOperator), (StatValue run, StatValue attack)> SpeedMods = new();

    public PerkActionsController()
    {
        // The factory learns its performers here, so a new kind of action needs a line of its own.
        Factory.Register<AddSkillPerkActionPerformer>();
        Factory.Register<RemoveSkillPerkActionPerformer>();
        Factory.Register<ReplaceSkillPerkActionPerformer>();
        Factory.Register<BonusStatsPerkActionPerformer>();
        Factory.Register<DamagingAuraPerkActionPerformer>();
        Factory.Register<ModSkillCooldownPerkActionPerformer>();
        Factory.Register<ModSpeedPerkActionPerformer>();
        Factory.Register<AddBehaviorPerkActionPerformer>();
        Factory.Register<ReplaceAnimationPerkActionPerformer>();
    }
}

public sealed class AddSkillPerkActionPerformer : PerkActionPerformer<AddSkillPerkAction>
{
    /// <summary>
    /// Without an operator the whole chain is skipped, arguments included, and nothing is reported.
    /// </summary>
    public override void Perform(PlayerController player) => player.Operator?.SkillsManager.AddSkill(Action.skill);
}

public sealed class RemoveSkillPerkActionPerformer : PerkActionPerformer<RemoveSkillPerkAction>
{
    public override void Perform(PlayerController player) => player.Operator?.SkillsManager.RemoveSkill(Action.skillId, Action.index);
}

public sealed class ReplaceSkillPerkActionPerformer : PerkActionPerformer<ReplaceSkillPerkAction>
{
    public override void Perform(PlayerController player) => player.Operator?.SkillsManager.ReplaceSkill(Action.skill, Action.index);
}

public sealed class BonusStatsPerkActionPerformer : PerkActionPerformer<BonusStatsPerkAction>
{
    public override void Perform(PlayerController player) => player.Operator?.StatsController.AddBonus(Action.bonusStats);
    /// <summary>
    /// The record's own bonusStats serves both ways, so nothing has to be remembered between the
    /// two calls.
    /// </summary>
    public override void UndoIfPossible(PlayerController player) => player.Operator?.StatsController.RemoveBonus(Action.bonusStats);
}

/// <summary>An aura around the hero, dealing a share of the hero's damage each second; it goes with a death and comes back with the resurrection.</summary>
public sealed class DamagingAuraPerkActionPerformer : PerkActionPerformer<DamagingAuraPerkAction>
{
    /// <summary>
    /// The hero's events hold these handlers and so keep this performer alive after Perform
    /// returns; the state below belongs to that one hero.
    /// </summary>
    CharacterOperator? _hero;
    DamagingAura? _aura;
    Action<CharacterOperator>? _onDied;
    Action<CharacterOperator>? _onResurrected;
    Action<IPoolableObject>? _onHeroReleased;


    public override void Perform(PlayerController player)
    {
        _hero = player.Operator;
        if (_hero == null) return;
        _onDied = OnDied;
        _onResurrected = OnResurrected;
        _onHeroReleased = OnHeroReleased;
        // The hero goes back to its pool with the room: this aura's life ends there, not with the next hero's.
        _hero.ReleasedEvent += _onHeroReleased;
        // Runs after the handlers are set, because Create subscribes _onDied.
        Create();
    }

    void OnHeroReleased(IPoolableObject _)
    {
        var hero = _hero!;
        hero.ReleasedEvent -= _onHeroReleased;
        // Death and resurrection handlers take turns, and either may be the live one now. Removing
        // one that is not subscribed does nothing, so both are removed.
        hero.DiedEvent -= _onDied;
        hero.ResurrectedEvent -= _onResurrected;
        _aura?.Release();
        _aura = null;
    }

    void Create()
    {
        var hero = _hero!;
        // Damage is read once per aura: 50 with dpsMod 0.4 gives 20. A later change of the stat
        // shows only in the aura made after a resurrection.
        var damage = hero.StatsController.GetStatValue(StatId.Damage);
        _aura = Core.Pools.GetObject<DamagingAura>(Action.template, hero.Transform);
        // With no aura the death handler is not subscribed, so the cycle of death and resurrection
        // ends here.
        if (_aura == null) return;
        _aura.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _aura.Init(Action.damageType, damage * Action.dpsMod, Action.radius);
        _aura.GetComponent<HeroAuraLook>()?.SetDamageType(Action.damageType);
        hero.DiedEvent += _onDied;
    }

    void OnDied(CharacterOperator hero)
    {
        // Swaps the death subscription for the resurrection one, so each death is handled once;
        // Create swaps them back.
        hero.DiedEvent -= _onDied;
        _aura?.Release();
        _aura = null;
        hero.ResurrectedEvent += _onResurrected;
    }

    void OnResurrected(CharacterOperator hero)
    {
        hero.ResurrectedEvent -= _onResurrected;
        Create();
    }
}

public sealed class ModSkillCooldownPerkActionPerformer : PerkActionPerformer<ModSkillCooldownPerkAction>
{
    public override void Perform(PlayerController player)
    {
        var skills = player.Operator?.SkillsManager;
        // The index picks one behaviour among those of the skill, so the list must be longer than
        // the index.
        if (skills == null || !skills.TryGetBehaviors(Action.skillId, out var list) || list.Count <= Action.index)
        {
            Log.Error(this, string.Format("No skill behavior for {0} on {1}", Action.skillId, player));
            return;
        }
        // Factors multiply, so several perks stack in any order: 0.8 and 0.5 make 0.4, and undoing
        // 0.8 leaves 0.5.
        list[Action.index].CooldownMod *= Action.cooldownMod;
    }

    public override void UndoIfPossible(PlayerController player)
    {
        var skills = player.Operator?.SkillsManager;
        if (skills == null || !skills.TryGetBehaviors(Action.skillId, out var list) || list.Count <= Action.index) return;
        // A zero factor cannot be divided out, as 0 / 0 is not a number; the modifier then stays
        // at zero.
        if (Action.cooldownMod != 0f) list[Action.index].CooldownMod /= Action.cooldownMod;
    }
}

/// <summary>Run and attack speed multipliers; speeds drive the animations, so those speed up too.</summary>
public sealed class ModSpeedPerkActionPerformer : PerkActionPerformer<ModSpeedPerkAction>
{
    public override void Perform(PlayerController player)
    {
        var hero = player.Operator;
        if (hero == null) return;
        var run = new StatValue(StatId.MovementSpeed, Action.runSpeedMod);
        var attack = new StatValue(StatId.AttackSpeedMod, Action.attackSpeedMod);
        hero.StatsController.AddModStat(run);
        hero.StatsController.AddModStat(attack);
        // Kept in the controller because the performer that undoes this may be another instance.
        // The hero is part of the key, so the same record can act on several heroes.
        Core.Perks.Actions.SpeedMods[(Action, hero)] = (run, attack);
    }

    public override void UndoIfPossible(PlayerController player)
    {
        var hero = player.Operator;
        // Looks up and removes in one step, so a second undo, or one for a hero who never got the
        // action, changes nothing.
        if (hero == null || !Core.Perks.Actions.SpeedMods.Remove((Action, hero), out var mods)) return;
        hero.StatsController.RemoveModStat(mods.run);
        hero.StatsController.RemoveModStat(mods.attack);
    }
}

public sealed class AddBehaviorPerkActionPerformer : PerkActionPerformer<AddBehaviorPerkAction>
{
    /// <summary>
    /// The lasting work is done by a behaviour from PerkLogicsController; this performer only
    /// passes on the record and the player.
    /// </summary>
    public override void Perform(PlayerController player) => Core.Perks.Logics.AddBehavior(Action.logic, player);
    public override void UndoIfPossible(PlayerController player) => Core.Perks.Logics.RemoveBehavior(Action.logic, player);
}

/// <summary>Swaps one animation of the hero's view for a character clip, the way the skill action of the same name does.</summary>
public sealed class ReplaceAnimationPerkActionPerformer : PerkActionPerformer<ReplaceAnimationPerkAction>
{
    public override void Perform(PlayerController player)
    {
        if (player.Operator?.View is { } view) CharacterClips.Replace(view, Action.name, Action.clip, Action.speed, this);
    }
}

public static class PerkTemplates
{
    public const string HeroDamagingAura = "DamagingAura_Hero";

    /// <summary>The hero's aura: a trigger sphere that hurts enemies only, each second they stay inside.</summary>
    public static void Register()
    {
        // Stands before the early return, so it runs on every call, whether or not the aura
        // template exists.
        ShieldPerkTemplates.Register();
        if (Engine.Scenes.Templates.Exists(HeroDamagingAura)) return;
        Engine.Scenes.Templates.Register(HeroDamagingAura, static () =>
        {
            var o = new Engine.Scenes.SceneObject(HeroDamagingAura);
            // Stays inactive until its parts are wired together, and is switched on as the last
            // step before it is returned.
            o.SetActive(false);
            var sphere = o.AddComponent<Engine.Physics.SphereCollider>();
            sphere.IsTrigger = true;
            var listener = o.AddComponent<Vellum.Tools.Triggers.TriggerStayListener>();
            // The mask takes one bit per layer, so the layer number is shifted: layer 3 would
            // become 8.
            listener.layerMask = 1 << Game.Scripts.Characters.Templates.CharacterLayers.Enemy;
            // Scaled to the radius; the aura's look hangs under it.
            var visual = new Engine.Scenes.SceneObject("Visual");
            visual.Transform.SetParent(o.Transform, false);
            var aura = o.AddComponent<DamagingAura>();
            aura.triggerStayListener = listener;
            aura.auraCollider = sphere;
            aura.visualTransform = visual.Transform;
            HeroAuraLook.Build(o, visual.Transform);
            o.SetActive(true);
            return o;
        });
    }
}
