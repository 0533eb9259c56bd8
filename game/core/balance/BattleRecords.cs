using Engine.Content;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;

namespace Game.Scripts.Balance;

/// <summary>Where a hit came from.</summary>
public enum DamagerType
{
    Unknown = 0,
    MeleeWeapon = 1,
    Projectile = 2,
    InstantArea = 3,
    ConstantArea = 4,
    TrapFire = 10,
    TrapLava = 11,
    TrapBarrel = 12,
    TrapFloor = 13,
}

/// <summary>What a hit is, as a set of bits.</summary>
[Flags]
public enum DamageType
{
    Unknown = 0,
    Instant = 1,
    Continuous = 2,
    Hit = 1024,
    Explosion = 2048,
    Fire = 1048576,
    Ice = 2097152,
    All = -1,
}

/// <summary>Targeting, spawning and resurrection rules of every battle.</summary>
public sealed class BattleBalanceSection : BalanceObject
{
    public Targeting targeting = new();
    public EnemySpawning enemySpawning = new();
    public EnemySpawning obstacleSpawning = new();
    public Resurrection resurrection = new();
    /// <summary>Object template of the effect shown when the hero returns to the hub.</summary>
    [Template] public string returnToHubFx = "";
    public DeathLift deathLift = new();

    public override void Validate() { }

    [Serializable]
    public sealed class Targeting
    {
        /// <summary>Angle in degrees in which targets count as in sight.</summary>
        public float fov;
        /// <summary>Factor on the distance of a target inside that angle.</summary>
        public float visibleDistanceMod;
        [Min(0)] public float maxDistance = 10f;
    }

    [Serializable]
    public sealed class EnemySpawning
    {
        [Template] public string preparingFx = "";
        [Template] public string spawnFx = "";
        /// <summary>Seconds between spawning and activation.</summary>
        [Min(0)] public float activationDelay;
    }

    [Serializable]
    public sealed class Resurrection
    {
        public Price? price;
        [Min(0)] public int maxResurrections;
        [Min(0)] public float checkResurrectionDelay;
        [Min(0)] public float invulnerabilityTime;
        public InvulnerabilityEffectBalance? invulnerabilityEffect;
        [Template] public string resurrectionFx = "";
    }
}

/// <summary>What one attack does to what it hits.</summary>
[Serializable]
public sealed class AttackBalance
{
    public DamageType damageType;
    public float damageMod = 1f;
    public int power;
    public SkillAction[] hitActions = Array.Empty<SkillAction>();
    public SkillAction[] critHitExtraActions = Array.Empty<SkillAction>();
    public float stunKnockBack;
    public string stunAnimationName = "";

    /// <summary>The animations a stun may play.</summary>
    public static IReadOnlyList<string> StunNames => CharacterAnimationName.Stun;

    public bool IsNameNotValid()
    {
        foreach (var name in CharacterAnimationName.Stun)
            if (name == stunAnimationName) return false;
        return true;
    }
}

/// <summary>A projectile: its attack, where it leaves the body, its template, speed and actions.</summary>
[Serializable]
public sealed class ProjectileBalance
{
    public AttackBalance attack = new();
    public MuzzlePlaceId muzzlePlaceId;
    /// <summary>Object template of the projectile.</summary>
    [Template] public string template = "";
    [Min(0)] public float speed;
    public ProjectileAction[] collisionActions = Array.Empty<ProjectileAction>();
    public ProjectileAction[] timeoutActions = Array.Empty<ProjectileAction>();
}

/// <summary>The hero's weapon templates.</summary>
public sealed class WeaponsBalance : Engine.Scenes.Asset
{
    [Template] public string playerMeleeWeaponTemplate = "";
    [Template] public string playerProjectileWeaponTemplate = "";
}

public sealed class WeaponBalance : Engine.Scenes.Asset
{
    [Template] public string template = "";
}
