using Game.Scripts.Balance;

namespace Game.Scripts.Balance.Characters.Skills
{
    /// <summary>The kind of a skill record.</summary>
    public enum SkillId
    {
        Unknown = 0,
        Movement = 1,
        Dash = 2,
        DashAttack = 3,
        MeleeAttack = 4,
        ProjectileAttack = 5,
        AreaAttack = 6,
        Spawn = 7,
        Teleport = 8,
        JumpAttack = 9,
        RayAttack = 10,
        UsePotion = 11,
    }
}

namespace Game.Scripts.Balance.Characters.Skills.Actions
{
    /// <summary>Base of the skill action records; the kinds join it with the skill actions.</summary>
    [Serializable]
    public abstract class SkillAction : LabeledElement { }
}

namespace Game.Scripts.Balance.Characters.Skills.ProjectileActions
{
    /// <summary>Base of the projectile action records; the kinds join it with the projectile actions.</summary>
    [Serializable]
    public abstract class ProjectileAction : LabeledElement { }
}
