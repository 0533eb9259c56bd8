/*
 * Holds the settings of the things a skill can do while it runs, such as playing an effect,
 * shaking the camera, moving or healing. Each sealed record is plain data plus a Label; performing
 * the action is not done here. CoreSkillActionKinds.Register makes the records known to an asset
 * database, so that a balance file can pick one by "$kind". Records can nest, because
 * PerformActionSkillAction carries an array of further actions. The two animation records share
 * AnimationNames to test a name against the character's list.
 */
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Game.Scripts.Audio;
using Game.Scripts.Balance.Characters.Death;

namespace Game.Scripts.Balance.Characters.Skills.Actions
{
    /// <summary>How strongly a vibration action shakes the device.</summary>
    public enum VibrationLevel { Unknown = 0, Low = 1, Medium = 2, High = 3 }

    /// <summary>What a camera shake moves.</summary>
    public enum ShakeType { Position = 0, Rotation = 1 }

    [Serializable]
    public sealed class PlayFxSkillAction : SkillAction
    {
        /// <summary>Object template of the effect view.</summary>
        [Template] public string fx = "";
        public override string Label => "Play Fx";
    }

    [Serializable]
    public sealed class PlayFxSoundSkillAction : SkillAction
    {
        /// <summary>
        /// Starts as an empty array and not null, so a record without sounds can be looped over
        /// directly.
        /// </summary>
        public FxSoundData[] sounds = Array.Empty<FxSoundData>();
        public override string Label => "Play Fx Sound";
    }

    [Serializable]
    public sealed class VibrateSkillAction : SkillAction
    {
        /// <summary>
        /// Stays Unknown when the file sets nothing, because that is the zero member; a forgotten
        /// level can therefore be told apart from Low.
        /// </summary>
        public VibrationLevel vibrationLevel;
        public override string Label => "Vibrate";
    }

    [Serializable]
    public sealed class AddEffectSkillAction : SkillAction
    {
        /// <summary>Kept for the editor's lists; the effect record names itself.</summary>
        public string effectId = "";
        /// <summary>
        /// May be null, so test it before use; effectId being filled in does not mean the record is
        /// there.
        /// </summary>
        public EffectBalance? effect;
        /// <summary>
        /// Decides whether overridenDuration counts. That field is 0 when left out and 0 is also
        /// within its range, so the number alone cannot show that no override was given.
        /// </summary>
        public bool isOverrideDuration;
        [Min(0)] public float overridenDuration;
        /// <summary>
        /// Same pairing as the duration: read this flag before templateOverride.
        /// </summary>
        public bool isOverrideTemplate;
        [Template] public string templateOverride = "";
        public override string Label => "Add Effect";
    }

    [Serializable]
    public sealed class RemoveEffectSkillAction : SkillAction
    {
        /// <summary>
        /// Independent of the effect field below: nothing here keeps the two in step, and either
        /// can be left at its default.
        /// </summary>
        public string effectId = "";
        public EffectBalance? effect;
        public override string Label => "Remove Effect";
    }

    [Serializable]
    public sealed class LeaveDashTrailSkillAction : SkillAction
    {
        public float dpsMod;
        public DamageType damageType;
        /// <summary>
        /// Has no initial value, so a trail whose file omits it gets 0, unlike the damaging aura,
        /// whose lifetime starts at 2.
        /// </summary>
        [Min(0)] public float lifetime;
        [Min(0)] public float trailWidth;
        /// <summary>Object template of the dash trail.</summary>
        [Template] public string template = "";
        public override string Label => "Leave Dash Trail";
    }

    [Serializable]
    public sealed class AttackAreaSkillAction : SkillAction
    {
        /// <summary>
        /// Created with the record, so its figures can be read even when the file gives no attack
        /// block.
        /// </summary>
        public AttackBalance attack = new();
        [Min(0)] public float aoeRadius;
        /// <summary>In the target's own axes.</summary>
        public Vector3 offset;
        /// <summary>Object template of the one-time area attacker.</summary>
        [Template] public string template = "";
        public override string Label => "Attack Area";
    }

    [Serializable]
    public sealed class SetEnableWeaponColliderSkillAction : SkillAction
    {
        public bool isEnable;
        /// <summary>
        /// True unless the file says otherwise. To address one weapon, a file has to clear this as
        /// well as set weaponIndex, whose default of 0 is itself a valid index.
        /// </summary>
        public bool allWeapons = true;
        [Min(0)] public int weaponIndex;
        public override string Label => "Enable Weapon Collider";
    }

    [Serializable]
    public sealed class DieSkillAction : SkillAction
    {
        public DeathContextId contextId;
        public override string Label => "Die";
    }

    /// <summary>
    /// Has no settings: naming the kind is the whole instruction.
    /// </summary>
    [Serializable]
    public sealed class InterruptActiveSkillAction : SkillAction
    {
        public override string Label => "Interrupt Active Skill";
    }

    [Serializable]
    public sealed class ChangeLayerSkillAction : SkillAction
    {
        /// <summary>
        /// A layer index, not a mask: 0 to 31 are the bit positions of a 32-bit mask, so layer 3
        /// corresponds to the mask value 8. The aura record's layerMask takes the mask form.
        /// </summary>
        [Min(0), Max(31)] public int layer;
        public override string Label => "Change Layer";
    }

    [Serializable]
    public sealed class CompleteAttackSkillAction : SkillAction
    {
        public override string Label => "Complete Attack";
    }

    [Serializable]
    public sealed class PunchCameraSkillAction : SkillAction
    {
        public float strength;
        [Min(0)] public float duration;
        [Min(0)] public int vibrato;
        /// <summary>
        /// Tells whether overridenDirection applies; the vector is zero when omitted, which gives
        /// no direction to punch along.
        /// </summary>
        public bool overrideDirection;
        public Vector3 overridenDirection;
        public override string Label => "Punch Camera";
    }

    [Serializable]
    public sealed class ShakeCameraSkillAction : SkillAction
    {
        /// <summary>
        /// Position is the zero member, so a file that omits this asks for a position shake; there
        /// is no unknown value to catch the omission.
        /// </summary>
        public ShakeType shakeType;
        public float strength;
        [Min(0)] public float duration;
        [Min(0)] public int vibrato;
        [Min(0), Max(180)] public float randomness;
        public bool overrideDirection;
        public Vector3 overridenDirection;
        public override string Label => "Shake Camera";
    }

    [Serializable]
    public sealed class PlayAnimationSkillAction : SkillAction
    {
        public string animationName = "";
        public bool instantTransition;
        public override string Label => "Play Animation";

        /// <summary>
        /// The same list that IsNameNotValid searches, so a name picked from it passes the check.
        /// </summary>
        public static IReadOnlyList<string> Names => CharacterAnimationName.All;
        /// <summary>
        /// Phrased in the negative: true means the name is missing from the list and the record
        /// needs correcting.
        /// </summary>
        public bool IsNameNotValid() => !AnimationNames.Contains(animationName);
    }

    [Serializable]
    public sealed class StartPlayableSkillAction : SkillAction
    {
        /// <summary>Name of the timeline asset.</summary>
        [Timeline] public string playable = "";
        public override string Label => "StartPlayable";
    }

    [Serializable]
    public sealed class CreateDamagingAuraSkillAction : SkillAction
    {
        public DamageType damageType;
        public float dpsMod;
        [Min(0)] public float aosRadius;
        /// <summary>
        /// Starts at 2, so an aura whose file omits the lifetime still lasts a while.
        /// </summary>
        [Min(0)] public float lifetime = 2f;
        public bool followParent;
        /// <summary>The layers it hurts.</summary>
        public int layerMask;
        /// <summary>Object template of the damaging aura.</summary>
        [Template] public string template = "";
        public override string Label => "Create Damaging Aura";
    }

    [Serializable]
    public sealed class ReplaceAnimationSkillAction : SkillAction
    {
        public string name = "";
        /// <summary>Name of the character clip.</summary>
        [Game.Scripts.Characters.CharacterClip] public string clip = "";
        /// <summary>
        /// 1 is the clip's own pace; 2 would play it in half the time.
        /// </summary>
        public float speed = 1f;
        public override string Label => "Replace Animation";

        public static IReadOnlyList<string> Names => CharacterAnimationName.All;
        /// <summary>
        /// Checks the name to be replaced, not the clip that takes its place.
        /// </summary>
        public bool IsNameNotValid() => !AnimationNames.Contains(name);
    }

    [Serializable]
    public sealed class SetTimeScaleSkillAction : SkillAction
    {
        /// <summary>
        /// Defaults to 0, which is stopped time, so normal speed has to be written as 1. Because
        /// duration is in real time, it can still run out at scale 0; at 0.5, a duration of 2
        /// covers 1 second of game time.
        /// </summary>
        [Min(0)] public float timeScale;
        /// <summary>Seconds of real time.</summary>
        [Min(0)] public float duration;
        public override string Label => "Set Time Scale";
    }

    [Serializable]
    public sealed class MoveForwardSkillAction : SkillAction
    {
        /// <summary>
        /// With the default linear curve, half the duration covers half the distance: 0.5 of the
        /// default 1. Unlike duration, this has no declared lower bound.
        /// </summary>
        public float distance = 1f;
        [Min(0)] public float duration = 1f;
        /// <summary>The share of the distance covered by each moment of the move (0..1 on both axes).</summary>
        public AnimationCurve timeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public bool autoMinDistanceToTarget = true;
        public float minDistanceToTarget = 1f;
        public override string Label => "Move Forward";
    }

    [Serializable]
    public sealed class SpeakPhraseSkillAction : SkillAction
    {
        /// <summary>
        /// A share from 0 to 1; the default of 1 means the phrase is not left to luck.
        /// </summary>
        [Min(0), Max(1)] public float probability = 1f;
        public PhraseBalance[] phrases = Array.Empty<PhraseBalance>();
        public override string Label => "Speak Phrase";
    }

    [Serializable]
    public sealed class PerformActionSkillAction : SkillAction
    {
        /// <summary>
        /// Typed as the base class, so an entry may be another PerformActionSkillAction. Chances
        /// then compound: a wrapper at 0.5 inside another at 0.5 lets its actions through a quarter
        /// of the time when the rolls are independent.
        /// </summary>
        public SkillAction[] actions = Array.Empty<SkillAction>();
        /// <summary>
        /// Read this before chance, and withDelay before delay: both numbers have non-zero
        /// defaults, 0.5 and 1, that are present even when the flags are off.
        /// </summary>
        public bool withChance;
        [Min(0), Max(1)] public float chance = 0.5f;
        public bool withDelay;
        [Min(0)] public float delay = 1f;
        public override string Label => "Perform Action";
    }

    [Serializable]
    public sealed class SetObjectActiveSkillAction : SkillAction
    {
        public string objectId = "";
        public bool isActive;
        public override string Label => "Set Object Active";
    }

    [Serializable]
    public sealed class HealSkillAction : SkillAction
    {
        /// <summary>A share of maximum health, or an amount with <see cref="absoluteValue"/>.</summary>
        public float healthQuantity;
        /// <summary>
        /// Changes the unit of healthQuantity. For a maximum of 200, a quantity of 0.25 means 50
        /// health while this is false, but only a quarter of a point once it is true.
        /// </summary>
        public bool absoluteValue;
        public override string Label => "Heal";
    }

    static class AnimationNames
    {
        /// <summary>
        /// Scans the list and compares by exact, case-sensitive text, so "run" does not match
        /// "Run". A null name is accepted and simply finds no match among non-null entries.
        /// </summary>
        public static bool Contains(string? name)
        {
            var all = CharacterAnimationName.All;
            for (int i = 0; i < all.Count; i++) if (all[i] == name) return true;
            return false;
        }
    }

    /// <summary>The skill action kinds a balance file may name in "$kind", the ones built with the skill core.</summary>
    public static class CoreSkillActionKinds
    {
        /// <summary>
        /// Lists the classes by hand, unlike the talent and perk kinds, which are found by scanning
        /// the assembly. A new action class in this group therefore needs its own line here before
        /// a file can name it through this registration.
        /// </summary>
        public static void Register(AssetDatabase db)
        {
            db.RegisterKind<PlayFxSkillAction>();
            db.RegisterKind<PlayFxSoundSkillAction>();
            db.RegisterKind<VibrateSkillAction>();
            db.RegisterKind<AddEffectSkillAction>();
            db.RegisterKind<RemoveEffectSkillAction>();
            db.RegisterKind<LeaveDashTrailSkillAction>();
            db.RegisterKind<AttackAreaSkillAction>();
            db.RegisterKind<SetEnableWeaponColliderSkillAction>();
            db.RegisterKind<DieSkillAction>();
            db.RegisterKind<InterruptActiveSkillAction>();
            db.RegisterKind<ChangeLayerSkillAction>();
            db.RegisterKind<CompleteAttackSkillAction>();
            db.RegisterKind<PunchCameraSkillAction>();
            db.RegisterKind<ShakeCameraSkillAction>();
            db.RegisterKind<PlayAnimationSkillAction>();
            db.RegisterKind<StartPlayableSkillAction>();
            db.RegisterKind<CreateDamagingAuraSkillAction>();
            db.RegisterKind<ReplaceAnimationSkillAction>();
            db.RegisterKind<SetTimeScaleSkillAction>();
            db.RegisterKind<MoveForwardSkillAction>();
            db.RegisterKind<SpeakPhraseSkillAction>();
            db.RegisterKind<PerformActionSkillAction>();
            db.RegisterKind<SetObjectActiveSkillAction>();
            db.RegisterKind<HealSkillAction>();
        }
    }
}
