using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Brain.Common;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;

namespace Game.Scripts.Balance.Characters.Brain
{
    /// <summary>One task of an enemy's brain, chosen by weight.</summary>
    [Serializable]
    public abstract class BrainTaskBalance : LabeledElement
    {
        /// <summary>Seconds a task runs before it may be left.</summary>
        [Min(0)] public float minDuration = 1f;
        /// <summary>Seconds after the task ends during which it is on cooldown, inclusive.</summary>
        [Min(0)] public float cooldown;
        public float baseWeight;
        public BrainTaskWeightModifierBalance[] weightModifiers = Array.Empty<BrainTaskWeightModifierBalance>();
    }

    /// <summary>A file cannot write a reference to another task of the same brain, so it writes the task again and is linked on load.</summary>
    public static class BrainTaskLinks
    {
        /// <summary>
        /// Points each brain-task-timeout modifier among <paramref name="tasks"/> at the very task of <paramref name="tasks"/>
        /// whose label its written task has; throws, naming the character, when no task or more than one has that label.
        /// </summary>
        public static void Link(string character, BrainTaskBalance[] tasks)
        {
            foreach (var task in tasks)
            {
                if (task == null) continue;
                foreach (var modifier in task.weightModifiers)
                {
                    if (modifier is not WeightModifiers.BrainTaskTimeoutWeightModifierBalance timeout || timeout.brainTask == null) continue;
                    if (Array.IndexOf(tasks, timeout.brainTask) >= 0) continue;
                    var label = timeout.brainTask.Label;
                    BrainTaskBalance? found = null;
                    foreach (var other in tasks)
                    {
                        if (other == null || other.Label != label) continue;
                        if (found != null) throw new InvalidDataException($"{character}: the timeout of task \"{task.Label}\" names \"{label}\", a label more than one of its tasks has");
                        found = other;
                    }
                    timeout.brainTask = found ?? throw new InvalidDataException($"{character}: the timeout of task \"{task.Label}\" names \"{label}\", which is none of its tasks");
                }
            }
        }
    }

    /// <summary>Adds weight to a task as a measured quantity moves through its thresholds.</summary>
    [Serializable]
    public abstract class BrainTaskWeightModifierBalance : LabeledElement
    {
        public WeightCurve weightCurve = new();
        public float multiplier = 1f;

        public float GetWeight(float progress) => weightCurve.Evaluate(progress) * multiplier;
    }

    /// <summary>A keyframed curve over 0..1 as the balance writes it: keys of time and value, with cubic segments between.</summary>
    [Serializable]
    public sealed class WeightCurve
    {
        public CurveKey[] keys = Array.Empty<CurveKey>();
        AnimationCurve? _curve;

        public float Evaluate(float x)
        {
            if (keys.Length == 0) return 0f;
            Prepare();
            return _curve!.Evaluate(x);
        }

        /// <summary>Builds the curve from its keys, once: a brain builds it when it is set up, not in a fight's choice.</summary>
        public void Prepare()
        {
            if (_curve != null || keys.Length == 0) return;
            var frames = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].time, keys[i].value, keys[i].inTangent, keys[i].outTangent);
            _curve = new AnimationCurve(frames);
        }

        [Serializable]
        public sealed class CurveKey
        {
            public float time, value, inTangent, outTangent;
        }
    }
}

namespace Game.Scripts.Balance.Characters.Brain.Common
{
    public static class Thresholds
    {
        /// <summary>Progress of a value from min to max in [0, 1]; 0 when they are equal. A min above max makes it fall as the value rises.</summary>
        public static float Progress(float value, float min, float max)
        {
            if (min == max) return 0f;
            var p = (value - min) / (max - min);
            if (p < 0f) return 0f;
            return MathF.Min(p, 1f);
        }

        [Serializable]
        public sealed class Int
        {
            public int min, max;
            public float GetProgress(int value) => Progress(value, min, max);
            public float GetProgress(float value) => Progress(value, min, max);
        }

        [Serializable]
        public sealed class Float
        {
            public float min, max;
            public float GetProgress(float value) => Progress(value, min, max);
        }
    }
}

namespace Game.Scripts.Balance.Characters.Brain.WeightModifiers
{
    [Serializable] public sealed class AngleToPlayerWeightModifierBalance : BrainTaskWeightModifierBalance
    { public bool signedAngle; public Thresholds.Float thresholds = new(); public override string Label => "Angle to Player"; }
    /// <summary>
    /// Weighs the seconds since another task of the same brain ended. A file writes <see cref="brainTask"/> as that
    /// task's kind with the fields that make its label (a skill's id and index, a sequence's name); on load it is
    /// replaced by the character's own task of that label, as the brain finds tasks by the very record.
    /// </summary>
    [Serializable] public sealed class BrainTaskTimeoutWeightModifierBalance : BrainTaskWeightModifierBalance
    { public BrainTaskBalance? brainTask; public Thresholds.Float thresholds = new(); public override string Label => "Brain Task Timeout"; }
    [Serializable] public sealed class DistanceToPlayerWeightModifierBalance : BrainTaskWeightModifierBalance
    { public Thresholds.Float thresholds = new(); public override string Label => "Distance To Player"; }
    [Serializable] public sealed class HealthLossWeightModifierBalance : BrainTaskWeightModifierBalance
    { public Thresholds.Float thresholds = new(); public bool resetAfterActivation; public override string Label => "Health Loss"; }
    [Serializable] public sealed class LiveEnemiesCountWeightModifierBalance : BrainTaskWeightModifierBalance
    { public Thresholds.Float thresholds = new(); public override string Label => "Live Enemies Count"; }
    [Serializable] public sealed class PlayerHealthWeightModifierBalance : BrainTaskWeightModifierBalance
    { public Thresholds.Int thresholds = new(); public override string Label => "Player Health"; }
    [Serializable] public sealed class SelfHealthWeightModifierBalance : BrainTaskWeightModifierBalance
    { public Thresholds.Int thresholds = new(); public override string Label => "Self Health"; }
    [Serializable] public sealed class SkillCooldownWeightModifierBalance : BrainTaskWeightModifierBalance
    { public SkillId skillId; public int index; public Thresholds.Float thresholds = new(); public override string Label => "Skill Cooldown"; }
    [Serializable] public sealed class SkillTimeoutWeightModifierBalance : BrainTaskWeightModifierBalance
    { public SkillId skillId; public int index; public Thresholds.Float thresholds = new(); public override string Label => "Skill Timeout"; }
}

namespace Game.Scripts.Balance.Characters.Brain.Tasks
{
    [Serializable] public sealed class IdleTaskBalance : BrainTaskBalance
    { public AutoRotate autoRotate = new(); public override string Label => "Idle"; }

    [Serializable] public sealed class PatrolPlayerTaskBalance : BrainTaskBalance
    {
        public Thresholds.Float targetDistance = new();
        public float directionChangeTimeout = 2f;
        public float targetChangeSectorAngle = 30f;
        public override string Label => "Patrol Player";
    }

    [Serializable] public sealed class PerformActionTaskBalance : BrainTaskBalance
    { public bool singleUse; public SkillAction[] actions = Array.Empty<SkillAction>(); public override string Label => "Perform actions"; }

    [Serializable] public sealed class RunFromPlayerTaskBalance : BrainTaskBalance
    { public Thresholds.Float safeDistance = new(); public override string Label => "Run From Player"; }

    [Serializable] public sealed class RunToPlayerTaskBalance : BrainTaskBalance
    {
        public Thresholds.Float targetDistance = new();
        public float targetMovementPrediction;
        public bool restrictTurningSpeed;
        public TurningRestriction turningRestriction = new();
        public bool offsetTarget;
        public float targetOffsetRadius = 3f;
        public float targetOffsetTimeout = 3f;
        public float approachDistance = 2f;
        public override string Label => "Run To Player";

        [Serializable]
        public sealed class TurningRestriction
        {
            public float maxAngularSpeed = 90f;
            public float minSlowDownAngle = 45f;
            public float maxSlowDownAngle = 90f;
        }
    }

    /// <summary>Brain task actions are the brain's own records; they join it with the brain.</summary>
    [Serializable]
    public abstract class BrainTaskAction : LabeledElement { }

    /// <summary>Waits, in real time, before the sequence goes on.</summary>
    [Serializable] public sealed class DelayBrainTaskAction : BrainTaskAction
    {
        [Min(0)] public float delay;
        public override string Label => "Delay " + delay.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Uses one skill and waits until it has ended.</summary>
    [Serializable] public sealed class UseSkillBrainTaskAction : BrainTaskAction
    {
        public SkillId skillId;
        [Min(0)] public int index;
        public override string Label => string.Format(CultureInfo.InvariantCulture, "Use Skill {0}[{1}]", skillId, index);
    }

    [Serializable] public sealed class PerformSkillActionBrainTaskAction : BrainTaskAction
    {
        public SkillAction[] skillActions = Array.Empty<SkillAction>();
        public override string Label => skillActions.Length == 1
            ? "Perform \"" + skillActions[0]?.Label + "\""
            : string.Format(CultureInfo.InvariantCulture, "Perform {0} Actions", skillActions.Length);
    }

    [Serializable] public sealed class SequentialTaskBalance : BrainTaskBalance
    {
        public string taskName = "";
        public BrainTaskAction[] brainTaskActions = Array.Empty<BrainTaskAction>();
        public override string Label => "Sequence \"" + taskName + "\"";
    }

    [Serializable] public sealed class UseSkillTaskBalance : BrainTaskBalance
    {
        public SkillId skillId;
        public int index;
        public override string Label => string.Format(CultureInfo.InvariantCulture, "Use Skill {0} [{1}]", skillId, index);
    }
}
