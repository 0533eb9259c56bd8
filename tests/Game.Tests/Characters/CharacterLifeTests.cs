/*
 * Drives whole characters through spawn, movement, hits, death and return to the pool inside a
 * headless arena, where time moves only when a test steps frames. One test writes a fresh
 * character's visible state to text, wears that character out until its pool takes it back, and
 * demands the same text from the next spawn. The other scripts a hero and three enemies through
 * walking, a stun and four kinds of death, reading animator states and materials after enough
 * frames for each change. Health and armour figures rely on the enemy stats pinned by the kit.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

/// <summary>Characters living in the arena: pooled lives that start fresh, walking, hits, stuns and the death sequences.</summary>
public class CharacterLifeTests
{
    /// <summary>Everything a fresh character shows: flags, stats, pools, effects, skills, weapons, processors, animator and look.</summary>
    static string Snapshot(CharacterOperator op)
    {
        // One "name=value" line per fact, written in the invariant culture, so a single string
        // comparison covers everything and the result does not depend on the machine's locale. A
        // null value leaves nothing after the equals sign.
        var sb = new StringBuilder();
        void Add(string name, object? v) => sb.Append(name).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append('\n');
        Add("dead", op.IsDead); Add("stun", op.IsStun); Add("frozen", op.IsFrozen); Add("dazed", op.IsDazed);
        Add("invulnerable", op.IsInvulnerable); Add("attack", op.IsAttack); Add("dash", op.IsDash); Add("run", op.IsRun);
        Add("context", op.DeathContextId); Add("target", op.nearestTarget.character?.Name);
        foreach (var id in Enum.GetValues<StatId>())
            if (id != StatId.Unknown) Add(id.ToString(), op.StatsController.GetStatValue(id));
        Add("health", op.StatsController.CurrentHealth); Add("armor", op.StatsController.CurrentArmor); Add("maxArmor", op.StatsController.MaxArmor);
        Add("effects", op.EffectsManager.EffectsCount); Add("skills", op.SkillsManager.SkillsCount); Add("active", op.SkillsManager.ActiveBehaviour);
        Add("weapons", op.WeaponsManager.WeaponsCount);
        for (int i = 0; i < op.WeaponsManager.WeaponsCount; i++) Add("weapon" + i, op.WeaponsManager.GetWeaponAt(i)?.Name);
        Add("takeProcessors", op.DamageController.TakeDamageProcessorsCount); Add("deadlyProcessors", op.DamageController.DeadlyDamageProcessorsCount);
        Add("accepting", op.DamageController.Enabled); Add("extraDamage", op.DamageController.extraDamageMod);
        Add("position", op.Transform.Position); Add("localY", op.Transform.LocalPosition.Y);
        // Needs a character that is out of its pool: a released one has given its view back, and
        // the reads below would fail on null.
        var view = op.View!;
        var a = view.animator;
        var state = a.GetCurrentStateInfo(0);
        Add("state", state.Name); Add("stateTime", state.NormalizedTime); Add("transition", a.IsInTransition(0)); Add("speed", a.Speed);
        for (int i = 0; i < a.ParameterCount; i++)
        {
            var p = a.GetParameter(i);
            // Float parameters are read as numbers and the other types as flags, so a leftover
            // parameter from an earlier life shows up here.
            Add("param " + p.Name, p.Type == Engine.Animation.AnimatorParameterType.Float ? a.GetFloat(p.Name) : a.GetBool(p.Name));
        }
        Add("clip Death", a.OverrideController()?[CharacterAnimationName.Death]?.Name);
        foreach (var r in view.Renderer.Parts)
            Add("part " + r.Owner.Name, r.Material.Name + " " + r.Material.Color + " " + r.Material.Emission + " " + r.GetFloat(Material.DamageId) + " " + r.GetFloat(Material.DeadValueId));
        Add("flash", view.DamageShaderController.Damage); Add("dead value", view.DamageShaderController.DeadValue);
        Add("added renderers", view.DamageShaderController.AdditionalRenderers.Count);
        // Counts what hangs under the parents as well as what the managers list, so a node left
        // behind by a removed effect or skill still makes the text differ.
        Add("effects nodes", op.EffectsManager.effectsParent.ChildCount); Add("skill nodes", op.SkillsManager.skillsParent.Components.Count);
        return sb.ToString();
    }

    /// <summary>
    /// Compares two snapshots taken right after Spawn, before any frame runs. Whatever the first
    /// life adds must be undone on release or on the next spawn; a new kind of per-life state
    /// belongs both in Snapshot and in the busy life below.
    /// </summary>
    [Fact]
    public void A_character_taken_again_after_a_killed_and_released_life_starts_exactly_like_a_fresh_one()
    {
        using var kit = new CharacterKit();
        SkillBehaviourKinds.Bind<DashAttackSkillBalance, TestDashSkill>();
        var start = new Vector3(2f, 0f, 3f);
        var fresh = kit.Arena.Spawn("Enemy_Charger", start);
        var expected = Snapshot(fresh);

        // a busy life: hits, a stun, effects, bonuses, a skill, listeners, a frozen fiery death
        fresh.nearestTarget.character = kit.Spawn("Hero", 0, -4);
        fresh.nearestTarget.distance = 4f;
        var heard = 0;
        fresh.DamageController.DamageTakenEvent += (_, _, _) => heard++;
        fresh.EffectsManager.EffectChangedEvent += (_, _) => heard++;
        fresh.DamageController.RegisterTakeDamageProcessor((_, i) => i);
        fresh.StatsController.AddBonus(new BonusStats([new StatValue(StatId.Damage, 5f)], null));
        fresh.EffectsManager.AddEffect(kit.Effect("Effect_BonusStats"), null, null);
        fresh.EffectsManager.AddEffect(kit.Effect("Effect_Burning"), fresh.StatsController.StatsStorage, null);
        fresh.SkillsManager.TryUseSkill(SkillId.DashAttack, 0);
        fresh.DamageController.extraDamageMod = 2f;
        kit.Step(20);
        // 45 is more than the pinned 30 armour, so none is left to hold off the stun, yet less
        // than the 100 of armour and health together, so the charger survives to be frozen.
        CharacterArena.Hit(fresh, 45f, DamageType.Hit, new AttackBalance { power = 9, stunAnimationName = CharacterAnimationName.Stun2, stunKnockBack = 1f });
        kit.Step(5);
        Assert.True(fresh.IsStun);
        fresh.EffectsManager.AddEffect(kit.Effect("Effect_Freeze"), null, null);
        // Being frozen outranks the type of the killing hit: a fire hit on a frozen body gives an
        // Ice death, not a Fire one.
        CharacterArena.Hit(fresh, 500f, DamageType.Fire);
        Assert.Equal(DeathContextId.Ice, fresh.DeathContextId);
        Assert.True(kit.Host.RunUntil(() => fresh.IsReleased, 600), "the body sinks and goes back to its pool");

        var again = kit.Arena.Spawn("Enemy_Charger", start);
        // Proves that the pool really handed back the used object; with a new one, equal snapshots
        // would show nothing about resetting.
        Assert.Same(fresh, again);
        // The first life's own hits raised this count, so it is cleared before checking that its
        // listeners stay silent in the second life.
        heard = 0;
        Assert.Equal(expected, Snapshot(again));
        kit.Step();
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// The phases build on each other: the chaser's and charger's earlier hits, the positions after
    /// walking and the order of the kills all feed later asserts, so moving a step changes the
    /// numbers after it.
    /// </summary>
    [Fact]
    public void Hero_and_three_enemies_walk_the_walkable_area_take_scripted_hits_and_die_their_deaths()
    {
        using var kit = new CharacterKit(seed: 3);
        var hero = kit.Spawn("Hero", 0f, -6f);
        var chaser = kit.Spawn("Enemy_Melee", -6f, 6f);
        var archer = kit.Spawn("Enemy_Archer", 0f, 7f);
        var charger = kit.Spawn("Enemy_Charger", 6f, 6f);
        var all = new[] { hero, chaser, archer, charger };
        foreach (var c in all) c.BrainTasksManager.DisableBrain(); // scripted here: no thinking in between
        var died = new List<string>();
        foreach (var c in all) c.DiedEvent += op => died.Add(op.balance.Id + " " + op.DeathContextId);
        var starts = all.Select(c => c.Transform.Position).ToArray();

        // walking: to the far side, round the pillars
        var goals = new[] { new Vector3(0f, 0f, 6f), new Vector3(6f, 0f, -6f), new Vector3(0f, 0f, -7f), new Vector3(-6f, 0f, -6f) };
        // Goals lie at least 12 units from the starts. The 260 frames stepped below are a little
        // over four seconds at 60 a second, ample for the 4 units of displacement asserted
        // afterwards.
        for (int i = 0; i < all.Length; i++) all[i].RunToTarget(goals[i], all[i].StatsController.GetStatValue(StatId.MovementSpeed));
        kit.Step(20);
        foreach (var c in all) Assert.True(AnimationHash.Run == c.View!.animator.GetCurrentStateInfo(0).ShortNameHash, c.balance.Id + " " + c.View.animator.GetCurrentStateInfo(0).Name);
        // Checked after every frame rather than at the end, since cutting through a pillar would
        // last only a few frames.
        for (int f = 0; f < 240; f++)
        {
            kit.Step();
            foreach (var c in all) Assert.True(kit.Arena.IsWalkable(c.Transform.Position), c.Name + " left the walkable area at " + c.Transform.Position);
        }
        for (int i = 0; i < all.Length; i++) Assert.True(Vector3.Distance(starts[i], all[i].Transform.Position) > 4f, all[i].balance.Id + " walked");
        foreach (var c in all) c.Stay();
        kit.Step(20);
        foreach (var c in all) Assert.True(AnimationHash.Idle == c.View!.animator.GetCurrentStateInfo(0).ShortNameHash, c.balance.Id + " " + c.View.animator.GetCurrentStateInfo(0).Name + " at " + c.Transform.Position);

        // a heavy hit stuns the chaser, which recovers when its stun ends; the charger's armour takes the same hit
        var heavy = new AttackBalance { power = 2, stunAnimationName = CharacterAnimationName.Stun1 };
        CharacterArena.Hit(chaser, 10f, DamageType.Hit, heavy);
        CharacterArena.Hit(charger, 10f, DamageType.Hit, heavy);
        Assert.True(chaser.IsStun);
        Assert.False(charger.IsStun);
        // The pinned 30 armour less the hit of 10. Armour that survives a hit also prevents its
        // stun, which is why the same attack stuns only the chaser.
        Assert.Equal(20f, charger.StatsController.CurrentArmor);
        kit.Step(15); // past the cross-fade into the stun
        Assert.Equal(Engine.Animation.Animator.StringToHash(CharacterAnimationName.Stun1), chaser.View!.animator.GetCurrentStateInfo(0).ShortNameHash);
        Assert.True(kit.Host.RunUntil(() => !chaser.IsStun, 120));
        Assert.True(chaser.View.DamageShaderController.Damage < 1f);

        // deaths: plain, by fire (charred), frozen (ice, a replaced clip), and the hero, who stays
        CharacterArena.Hit(chaser, 100f);
        CharacterArena.Hit(archer, 100f, DamageType.Fire);
        // Set before the hit, because the death context is chosen at the moment of dying. The hit
        // of 500 then goes well beyond the 20 armour and 70 health left.
        charger.IsFrozen = true;
        CharacterArena.Hit(charger, 500f);
        kit.Step(15);
        Assert.Equal(AnimationHash.Death, chaser.View.animator.GetCurrentStateInfo(0).ShortNameHash);
        Assert.Equal(CharacterMaterials.Charred, archer.View!.Renderer.Parts[0].Material.Name);
        Assert.Equal(CharacterMaterials.Frozen, charger.View!.Renderer.Parts[0].Material.Name);
        // The animator is still in its ordinary death state; it is the clip behind that state
        // which the override controller swaps.
        Assert.Equal(CharacterClips.DeathCollapse, charger.View.animator.GetCurrentStateInfo(0).Clip!.Name);
        // A corpse stops taking hits and steering while it still lies in the arena, before its
        // release.
        Assert.False(chaser.DamageController.Enabled);
        Assert.False(chaser.MovementController.NavMeshAgent.Enabled);

        float lowest = 0f;
        Assert.True(kit.Host.RunUntil(() =>
        {
            // The wait condition doubles as a probe for the lowest height reached. Height is read
            // only before release, so a pooled body's position never counts.
            if (!chaser.IsReleased) lowest = MathF.Min(lowest, chaser.Transform.LocalPosition.Y);
            return chaser.IsReleased && archer.IsReleased && charger.IsReleased;
        }, 600));
        Assert.True(lowest < -1.4f, "the body sank before it went back: " + lowest);
        Assert.Equal(0f, chaser.View == null ? 0f : 1f); // back in its pool, the view went back too

        CharacterArena.Hit(hero, 1000f);
        // Longer than the hero needs to fall, to show that it holds the death state and stays out
        // of the pool, as Resurrect needs it to.
        kit.Step(200);
        Assert.False(hero.IsReleased);
        Assert.Equal(AnimationHash.Death, hero.View!.animator.GetCurrentStateInfo(0).ShortNameHash);
        Assert.Equal(["Enemy_Melee Default", "Enemy_Archer Fire", "Enemy_Charger Ice", "Hero Default"], died);
        // Dying twice must do nothing: the count stays at four, one entry for each character.
        hero.Die(DeathContextId.Fire);
        Assert.Equal(4, died.Count);
        hero.Resurrect();
        kit.Step(20);
        Assert.Equal(AnimationHash.Idle, hero.View.animator.GetCurrentStateInfo(0).ShortNameHash);
    }
}

static class AnimatorOverrides
{
    /// <summary>
    /// Gives null when the animator runs a plain controller, which the snapshot then records as a
    /// death clip without a name.
    /// </summary>
    public static Engine.Animation.AnimatorOverrideController? OverrideController(this Engine.Animation.Animator a) => a.Controller as Engine.Animation.AnimatorOverrideController;
}
