/*
 * Carries out the skill actions that finish within one call: effects, sound, vibration, damage
 * areas, layers, camera pushes, animation, speech, scene objects and healing.
 * SkillActionsController finds or makes the performer for a record, and Perform then reads its
 * settings from Action, set earlier by Init. Target and source may both be null, so a performer
 * checks those it needs and returns quietly without them. One performer serves all uses of its
 * record, whoever the characters are, so the fields here hold only a value derived from the record
 * or a scratch list that is emptied again. Both camera actions take their direction and shaker
 * from CameraPush.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Effects;
using Vellum.Tools.Logger;
using Vellum.Tools.ObjectsHolder;

namespace Game.Scripts.Characters.Skills.Actions;

/// <summary>A performer that acts at once and keeps nothing between performs, so one serves all of its record's uses.</summary>
public abstract class InstantSkillActionPerformer<T> : SkillActionPerformer<T> where T : SkillAction
{
    /// <summary>
    /// Sealed because the controller keeps the performer under its record on the strength of this
    /// answer. A subclass must therefore not store a target, a source or anything else belonging to
    /// one perform in its fields.
    /// </summary>
    public sealed override bool IsReusable => true;
}

public sealed class PlayFxSkillActionPerformer : InstantSkillActionPerformer<PlayFxSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null || string.IsNullOrEmpty(Action.fx)) return;
        target.FxManager.Play(Action.fx);
    }
}

public sealed class PlayFxSoundSkillActionPerformer : InstantSkillActionPerformer<PlayFxSoundSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        // The sound comes from the source's position; the target's is used only when there is no
        // source.
        var at = source ?? target;
        if (at == null) return;
        Core.Audio.FxSound?.PlayRandomAt(Action.sounds, at.Transform.Position);
    }
}

public sealed class VibrateSkillActionPerformer : InstantSkillActionPerformer<VibrateSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var vibrations = Core.Vibrations;
        if (vibrations == null) return;
        // A level outside these three requests nothing.
        switch (Action.vibrationLevel)
        {
            case VibrationLevel.Low: vibrations.RequestVibrationLow(); break;
            case VibrationLevel.Medium: vibrations.RequestVibrationMedium(); break;
            case VibrationLevel.High: vibrations.RequestVibrationHigh(); break;
        }
    }
}

public sealed class AddEffectSkillActionPerformer : InstantSkillActionPerformer<AddEffectSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var effect = Action.effect;
        if (target == null || effect == null) return;
        var manager = target.EffectsManager;
        // Without a source the effect is added with null stats, and without the override flag with
        // a null template.
        manager.AddEffect(effect, source?.StatsController.StatsStorage, Action.isOverrideTemplate ? Action.templateOverride : null);
        // The override names the effect by its record rather than by an instance, so it has to
        // follow the add.
        if (Action.isOverrideDuration) manager.OverrideDuration(effect, Action.overridenDuration);
    }
}

public sealed class RemoveEffectSkillActionPerformer : InstantSkillActionPerformer<RemoveEffectSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null || Action.effect == null) return;
        target.EffectsManager.RemoveEffect(Action.effect);
    }
}

public sealed class LeaveDashTrailSkillActionPerformer : InstantSkillActionPerformer<LeaveDashTrailSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null) return;
        var trail = Core.Pools.GetObject<DashTrail>(Action.template, RuntimeContainer.Transform);
        if (trail == null) return;
        trail.Transform.SetPositionAndRotation(target.Transform.Position, target.Transform.Rotation);
        // Read once, when the trail is made: a Damage stat of 40 with a dpsMod of 0.5 gives 20,
        // and that number is handed over, not the stat.
        var dps = target.StatsController.GetStatValue(StatId.Damage) * Action.dpsMod;
        trail.Init(target, Action.damageType, dps, Action.lifetime, Action.trailWidth);
        // The trail runs from where the dash began to the dasher: it hurts the other side, never the dasher's own.
        trail.SetLayerMask(target.CharacterType == Game.Scripts.Balance.Characters.CharacterType.Player
            ? 1 << Templates.CharacterLayers.Enemy
            : (1 << Templates.CharacterLayers.Player) | (1 << Templates.CharacterLayers.PlayerDash));
    }
}

public sealed class AttackAreaSkillActionPerformer : InstantSkillActionPerformer<AttackAreaSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null || source == null) return;
        var attacker = Core.Pools.GetObject<OneTimeAreaAttacker>(Action.template, RuntimeContainer.Transform);
        if (attacker == null) return;
        // The damage is built from the source's controller, while the area is placed at the
        // target, so both characters are required.
        var info = source.DamageController.CreateDamageInfo(attacker, Action.attack, AttackType.Area);
        var t = target.Transform;
        // The offset is in the target's own space: (0, 0, 2) on a target turned 90 degrees about Y
        // lands 2 units along world X. The area itself stays unrotated.
        attacker.Transform.SetPositionAndRotation(t.Position + Vector3.Transform(Action.offset, t.Rotation), Quaternion.Identity);
        attacker.SetDamageInfo(info);
        // The stat is a multiplier on the record's radius: 3 with a stat of 1.5 gives 4.5, and a
        // stat of 0 leaves no radius.
        attacker.SetRadius(Action.aoeRadius * source.StatsController.GetStatValue(StatId.AreaAttackAoeRadius));
    }
}

public sealed class SetEnableWeaponColliderSkillActionPerformer : InstantSkillActionPerformer<SetEnableWeaponColliderSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null) return;
        // The weapon index counts only when the action isn't meant for all weapons.
        if (Action.allWeapons) target.WeaponsManager.SetCollidersEnabled(Action.isEnable);
        else target.WeaponsManager.SetColliderEnabled(Action.weaponIndex, Action.isEnable);
    }
}

public sealed class DieSkillActionPerformer : InstantSkillActionPerformer<DieSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source) => target?.Die(Action.contextId);
}

public sealed class InterruptActiveSkillActionPerformer : InstantSkillActionPerformer<InterruptActiveSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source) => target?.SkillsManager.InterruptActiveBehavior();
}

public sealed class ChangeLayerSkillActionPerformer : InstantSkillActionPerformer<ChangeLayerSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null) return;
        // The mover is switched off and on so the physics world takes it up again on its new layer.
        target.MovementController.SetCharacterControllerEnabled(false);
        target.Owner.Layer = Action.layer;
        // The controller ends up enabled even if it was disabled before the action.
        target.MovementController.SetCharacterControllerEnabled(true);
    }
}

public sealed class CompleteAttackSkillActionPerformer : InstantSkillActionPerformer<CompleteAttackSkillAction>
{
    /// <summary>
    /// Does nothing when the target has no active behaviour.
    /// </summary>
    public override void Perform(CharacterOperator? target, CharacterOperator? source) => target?.SkillsManager.ActiveBehaviour?.CompleteAttack();
}

/// <summary>Where the camera actions push: from the source to the target, or the record's fixed direction.</summary>
static class CameraPush
{
    public static Vector3 Direction(bool overrideDirection, Vector3 overridden, CharacterOperator? target, CharacterOperator? source)
    {
        // A fixed direction needs neither character. Otherwise both must be present, and a missing
        // one gives zero, which makes the strength computed by the callers zero as well.
        if (overrideDirection) return overridden;
        if (target == null || source == null) return Vector3.Zero;
        return CharacterSkillsHelper.DirectionTo(source.Transform.Position, target.Transform.Position);
    }

    /// <summary>The room's camera shaker, or the kept room cameras' when no room is loaded.</summary>
    public static CameraShaker? Shaker
    {
        get
        {
            // The room and its camera are each checked for being alive, since either may be gone
            // while a reference remains. Null means there is nothing to shake, and the callers
            // then skip the action.
            var room = Core.Current.Room;
            if (room.IsAlive() && room!.Camera.IsAlive()) return room.Camera.Shaker;
            var cameras = Core.RoomCamera;
            return cameras.IsAlive() ? cameras!.Shaker : null;
        }
    }
}

public sealed class PunchCameraSkillActionPerformer : InstantSkillActionPerformer<PunchCameraSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var shaker = CameraPush.Shaker;
        if (shaker == null) return;
        var direction = CameraPush.Direction(Action.overrideDirection, Action.overridenDirection, target, source);
        // Direction and strength make one vector: (0, 0, 1) with a strength of 0.5 punches by (0,
        // 0, 0.5).
        shaker.Punch(direction * Action.strength, Action.duration, Action.vibrato, 1f);
    }
}

public sealed class ShakeCameraSkillActionPerformer : InstantSkillActionPerformer<ShakeCameraSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var shaker = CameraPush.Shaker;
        if (shaker == null) return;
        // The strength is a vector, so an axis on which the direction is zero gets zero strength.
        var strength = CameraPush.Direction(Action.overrideDirection, Action.overridenDirection, target, source) * Action.strength;
        var a = Action;
        // Any shake type other than Rotation shakes the position.
        if (a.shakeType == ShakeType.Rotation) shaker.ShakeRotation(a.duration, strength, a.vibrato, a.randomness, true, ShakeRandomness.Full);
        else shaker.ShakePosition(a.duration, strength, a.vibrato, a.randomness, true, ShakeRandomness.Full);
    }
}

public sealed class PlayAnimationSkillActionPerformer : InstantSkillActionPerformer<PlayAnimationSkillAction>
{
    int _hash;
    /// <summary>
    /// Tells whether the hash has been computed, so that no hash value, zero included, has to stand
    /// for "not yet". The name is read from the record only at the first perform that finds a view;
    /// a later change to it is not picked up.
    /// </summary>
    bool _hashed;

    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var view = target?.View;
        if (view == null) return;
        if (!_hashed)
        {
            _hash = AnimationHash.GetHash(Action.animationName);
            _hashed = true;
        }
        view.PlayAnimation(_hash, Action.instantTransition);
    }
}

public sealed class StartPlayableSkillActionPerformer : InstantSkillActionPerformer<StartPlayableSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        // Neither character is used, so the timeline plays even when both are null.
        if (!TimelineLibrary.TryGet(Action.playable, out var asset) || asset == null)
        {
            Log.Error(this, "There is no timeline named \"" + Action.playable + "\"");
            return;
        }
        // The new object is destroyed when its timeline stops.
        Timeline.PlayOnNewObject(asset, RuntimeContainer.Transform);
    }
}

public sealed class CreateDamagingAuraSkillActionPerformer : InstantSkillActionPerformer<CreateDamagingAuraSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        // The aura belongs to the source alone; the target is not looked at.
        if (source == null) return;
        var aura = Core.Pools.GetObject<DamagingAura>(Action.template, null);
        if (aura == null) return;
        aura.Transform.SetPositionAndRotation(source.Transform.Position, Quaternion.Identity);
        aura.Init(Action.damageType, source.StatsController.GetStatValue(StatId.Damage) * Action.dpsMod, Action.aosRadius);
        aura.SetTimer(Action.lifetime);
        aura.SetLayerMask(Action.layerMask);
        // The parent decides whether the aura travels with the source or stays where it was made,
        // under the runtime container.
        aura.Transform.SetParent(Action.followParent ? source.Transform : RuntimeContainer.Transform, true);
    }
}

public sealed class ReplaceAnimationSkillActionPerformer : InstantSkillActionPerformer<ReplaceAnimationSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target?.View is { } view) CharacterClips.Replace(view, Action.name, Action.clip, Action.speed, this);
    }
}

public sealed class SpeakPhraseSkillActionPerformer : InstantSkillActionPerformer<SpeakPhraseSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        // A roll above the probability stays silent: with 0.3, a roll of 0.45 stops here and one
        // of 0.2 goes on.
        if (Rng.Shared.Value > Action.probability) return;
        var room = Core.Current.Room;
        if (source == null || !room.IsAlive()) return;
        var phrase = PickPhrase(Action.phrases);
        if (phrase != null) room!.Speeches.SpeakPhrase(phrase, source.Transform);
    }

    /// <summary>The phrase of the highest priority whose conditions hold now (the first of equals); none when no phrase fits.</summary>
    static PhraseBalance? PickPhrase(PhraseBalance[] phrases)
    {
        PhraseBalance? best = null;
        var conditions = Core.ConditionsController;
        foreach (var p in phrases)
        {
            if (p == null) continue;
            // A phrase without conditions always fits. One with conditions needs the controller to
            // confirm them, so it is passed over while there is no controller.
            if (p.conditions.Length > 0 && (conditions == null || !conditions.GetCurrentState(p.conditions))) continue;
            // The strict comparison keeps the earlier of equals: priorities 1, 5, 5 give the
            // second phrase.
            if (best == null || p.priority > best.priority) best = p;
        }
        return best;
    }
}

public sealed class SetObjectActiveSkillActionPerformer : InstantSkillActionPerformer<SetObjectActiveSkillAction>
{
    /// <summary>
    /// Scratch space for the search, kept to avoid a new list each time. It is emptied before every
    /// exit that follows a search, so it holds no scene objects between performs.
    /// </summary>
    readonly List<ObjectId> _found = new();

    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        var id = Action.objectId;
        // The quick path, and the only one that can switch an object off.
        if (ObjectsHolder.TryGetObject(id, out var registered) && registered.IsAlive())
        {
            registered.Owner.SetActive(Action.isActive);
            return;
        }
        // An id that isn't registered has nothing to switch off, so this ends without the search
        // or the error.
        if (!Action.isActive) return;
        // An inactive object never registered its id: look through every one, inactive ones too.
        _found.Clear();
        SceneObject.FindAll(_found, includeInactive: true);
        foreach (var o in _found)
        {
            // Only the first object with the id is switched on.
            if (o.Id != id) continue;
            o.Owner.SetActive(true);
            _found.Clear();
            return;
        }
        _found.Clear();
        Log.Error(this, "There is no object with id \"" + id + "\"");
    }
}

public sealed class HealSkillActionPerformer : InstantSkillActionPerformer<HealSkillAction>
{
    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (target == null) return;
        var stats = target.StatsController;
        // RecoverHealth is given a share of maximum health. A relative quantity of 0.25 goes in as
        // it is; an absolute 50 on a maximum of 200 is divided to the same 0.25.
        var factor = Action.healthQuantity;
        if (Action.absoluteValue)
        {
            var max = stats.GetStatValue(StatId.Health);
            // Guards the division below: with no maximum health, an absolute amount has no share.
            if (max <= 0f) return;
            factor /= max;
        }
        stats.RecoverHealth(factor);
    }
}
