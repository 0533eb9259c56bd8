using Engine.Content;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Animations;
using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Balance.Characters
{
    public enum CharacterType { Unknown = 0, Player = 1, Enemy = 2, Boss = 3 }

    public enum MuzzlePlaceId { Unknown = 0, Head = 10, RightHand = 20, LeftHand = 30, Abdomen = 40 }

    /// <summary>One kind of character: its templates, animations, stats, skills, brain, reactions, equipment, loot and deaths.</summary>
    public class CharacterBalance : AssetBalanceEntry
    {
        /// <summary>Object template of the character's view.</summary>
        [Template] public string viewTemplate = "";
        /// <summary>Object template of the character's operator.</summary>
        [Template] public string operatorTemplate = "";
        public CharacterAnimation[] animations = Array.Empty<CharacterAnimation>();
        public StatValue[] baseStats = Array.Empty<StatValue>();
        public CharacterSkillBalance[] skills = Array.Empty<CharacterSkillBalance>();
        public BrainTaskBalance[] brainTasks = Array.Empty<BrainTaskBalance>();
        public SkillAction[] spawnActions = Array.Empty<SkillAction>();
        public SkillAction[] damageTakenActions = Array.Empty<SkillAction>();
        public DeathAction[] deathActions = Array.Empty<DeathAction>();
        public FxSoundData[] damageTakenSoundVariants = Array.Empty<FxSoundData>();
        /// <summary>The items the character wears by default; the hero's are also a new player's first inventory.</summary>
        public InitialItemBalance[] equippedItems = Array.Empty<InitialItemBalance>();
        public LootVariant[] loot = Array.Empty<LootVariant>();
        public DeathBalance[] deaths = Array.Empty<DeathBalance>();

        /// <summary>Numbers each skill among the earlier skills of its id (0, 1, …): brain records name a skill by id and that index.
        /// Links the brain's timeout modifiers to the tasks they name.</summary>
        public override void Validate()
        {
            for (int i = 0; i < skills.Length; i++)
            {
                var skill = skills[i];
                if (skill == null) continue;
                int index = 0;
                for (int j = 0; j < i; j++)
                    if (skills[j] != null && skills[j].SkillId == skill.SkillId) index++;
                skill.Index = index;
                skill.Validate();
            }
            BrainTaskLinks.Link(Id, brainTasks);
        }
    }

    /// <summary>Every character kind, the hero's, and the templates of the characters' state views.</summary>
    public sealed class CharactersBalance : AssetsBalanceSection<CharacterBalance>
    {
        public CharacterBalance playerBalance = null!;
        [Template] public string playerWorldCharacterStateTemplate = "";
        [Template] public string playerStateTemplate = "";
        [Template] public string enemyStateTemplate = "";
    }

    /// <summary>A boss: a character per phase.</summary>
    public sealed class BossBalance : AssetBalanceEntry
    {
        public LocalizationKey bossNameKey = new();
        public BossPhaseBalance[] phases = Array.Empty<BossPhaseBalance>();
    }

    [Serializable]
    public sealed class BossPhaseBalance
    {
        public CharacterBalance character = null!;
        public SkillAction[] enterActions = Array.Empty<SkillAction>();
        public SkillAction[] exitActions = Array.Empty<SkillAction>();
        public SkillActionsGroup[] transitionAnimationEventActions = Array.Empty<SkillActionsGroup>();
        [Min(0)] public float newPhaseStartDelay;
        public bool lookAtPlayerOnSpawn = true;
    }

    public sealed class BossesBalance : AssetsBalanceSection<BossBalance>
    {
        [Template] public string bossStateTemplate = "";
    }

    /// <summary>Fixed animation names; each is an animator state, and name + " Speed" its speed parameter.</summary>
    public static class CharacterAnimationName
    {
        public const string Idle = "Idle";
        public const string Death = "Death";
        public const string Stun1 = "Stun 1";
        public const string Stun2 = "Stun 2";
        public const string Stun3 = "Stun 3";
        public const string Run = "Run";
        public const string Dash = "Dash";
        public const string DashLoop = "Dash Loop";
        public const string DashEnd = "Dash End";
        public const string DashAttack = "Dash Attack";
        public const string AreaAttack = "Area Attack";
        public const string ProjectileAttack1 = "Projectile Attack 1";
        public const string ProjectileAttack2 = "Projectile Attack 2";
        public const string MeleeAttack1 = "Melee Attack 1";
        public const string MeleeAttack2 = "Melee Attack 2";
        public const string MeleeAttack3 = "Melee Attack 3";
        public const string MeleeAttack4 = "Melee Attack 4";
        public const string Special1 = "Special 1";
        public const string Special2 = "Special 2";
        public const string Special3 = "Special 3";
        public const string Daze = "Daze";
        public const string Spawn = "Spawn";
        public const string TeleportEnter = "Teleport Enter";
        public const string TeleportExit = "Teleport Exit";
        public const string JumpStart = "Jump Start";
        public const string JumpLand = "Jump Land";
        public const string RayAttack = "Ray Attack";

        public static readonly IReadOnlyList<string> All =
        [
            Idle, Death, Stun1, Stun2, Stun3, Run, Dash, DashLoop, DashEnd, DashAttack, AreaAttack, ProjectileAttack1,
            ProjectileAttack2, MeleeAttack1, MeleeAttack2, MeleeAttack3, MeleeAttack4, Special1, Special2, Special3,
            Daze, Spawn, TeleportEnter, TeleportExit, JumpStart, JumpLand, RayAttack,
        ];

        public static readonly IReadOnlyList<string> Stun = [Stun1, Stun2, Stun3];

        public static readonly IReadOnlyList<string> Attack =
        [
            DashAttack, MeleeAttack1, MeleeAttack2, MeleeAttack3, MeleeAttack4, ProjectileAttack1, ProjectileAttack2,
            AreaAttack, Special1, Special2, Special3, RayAttack,
        ];

        public static readonly IReadOnlyList<string> MeleeAttack = [MeleeAttack1, MeleeAttack2, MeleeAttack3, MeleeAttack4];

        public static readonly IReadOnlyList<string> ProjectileAttack = [ProjectileAttack1, ProjectileAttack2];
    }
}

namespace Game.Scripts.Balance.Characters.Animations
{
    /// <summary>The speed of one named animation of a character.</summary>
    [Serializable]
    public sealed class CharacterAnimation
    {
        public string name = "";
        public float speed = 1f;

        public static IReadOnlyList<string> Names => CharacterAnimationName.All;

        public bool IsNameNotValid()
        {
            foreach (var n in CharacterAnimationName.All)
                if (n == name) return false;
            return true;
        }
    }
}

namespace Game.Scripts.Balance.Characters.Death
{
    public enum DeathContextId { Default = 0, Fire = 1, Ice = 2, All = 10 }

    /// <summary>How far a dead body sinks, and when.</summary>
    [Serializable]
    public sealed class DeathLift
    {
        public float moveY = -1.5f;
        public float duration = 1f;
        public float delay = 1f;
    }

    /// <summary>How a character dies in one death context.</summary>
    [Serializable]
    public sealed class DeathBalance : LabeledElement
    {
        public DeathContextId contextId;
        public bool playFX;
        /// <summary>Object template of the death effect.</summary>
        [Template] public string fx = "";
        public bool hideView;
        public bool replaceAnimation;
        /// <summary>Names of the character clips (<see cref="Game.Scripts.Characters.CharacterClips"/>) that may replace "Death".</summary>
        [Game.Scripts.Characters.CharacterClip] public string[] randomClips = Array.Empty<string>();
        public bool changeMaterial;
        /// <summary>Name of the death material (<see cref="Game.Scripts.Characters.CharacterMaterials"/>).</summary>
        [Game.Scripts.Characters.CharacterMaterial] public string material = "";
        public bool hasLift = true;
        public SkillActionsGroup[] animationEventActionsGroups = Array.Empty<SkillActionsGroup>();

        public override string Label => contextId.ToString();
    }

    /// <summary>A skill action performed when the character dies in a matching context.</summary>
    [Serializable]
    public sealed class DeathAction
    {
        public DeathContextId deathContextId;
        public SkillAction action = null!;
    }
}
