using Engine.Content;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Balance.Characters
{
    public enum CharacterType { Unknown = 0, Player = 1, Enemy = 2, Boss = 3 }

    public enum MuzzlePlaceId { Unknown = 0, Head = 10, RightHand = 20, LeftHand = 30, Abdomen = 40 }

    /// <summary>
    /// One kind of character. For now it holds what rooms, loot and the pool warm-up read (templates, base stats,
    /// loot); animations, skills, brain, reactions, equipment and deaths join it with the characters' own records.
    /// </summary>
    public class CharacterBalance : AssetBalanceEntry
    {
        /// <summary>Object template of the character's view.</summary>
        [Template] public string viewTemplate = "";
        /// <summary>Object template of the character's operator.</summary>
        [Template] public string operatorTemplate = "";
        public StatValue[] baseStats = Array.Empty<StatValue>();
        /// <summary>The items the character wears by default; the hero's are also a new player's first inventory.</summary>
        public Items.InitialItemBalance[] equippedItems = Array.Empty<Items.InitialItemBalance>();
        public LootVariant[] loot = Array.Empty<LootVariant>();
    }

    /// <summary>Every character kind, and the hero's. The state-view templates join it with the state views.</summary>
    public sealed class CharactersBalance : AssetsBalanceSection<CharacterBalance>
    {
        public CharacterBalance playerBalance = null!;
    }

    /// <summary>A boss: a character per phase. Phase actions and timings join it with the boss records.</summary>
    public sealed class BossBalance : AssetBalanceEntry
    {
        public LocalizationKey bossNameKey = new();
        public BossPhaseBalance[] phases = Array.Empty<BossPhaseBalance>();
    }

    [Serializable]
    public sealed class BossPhaseBalance
    {
        public CharacterBalance character = null!;
    }

    public sealed class BossesBalance : AssetsBalanceSection<BossBalance> { }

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

namespace Game.Scripts.Balance.Characters.Death
{
    /// <summary>How far a dead body sinks, and when.</summary>
    [Serializable]
    public sealed class DeathLift
    {
        public float moveY = -1.5f;
        public float duration = 1f;
        public float delay = 1f;
    }
}
