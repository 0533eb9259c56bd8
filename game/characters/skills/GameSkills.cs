using Game.Scripts.Characters.Skills.Actions;

namespace Game.Scripts.Characters.Skills;

/// <summary>
/// Binds every skill kind to its behaviour and every skill and projectile action to its performer, once per run.
/// Each family binds its own in its own file.
/// </summary>
public static partial class GameSkills
{
    public static void Bind(SkillActionsController actions)
    {
        BindCore(actions);
        BindAttacks(actions);
        BindProjectiles(actions);
        BindMovers(actions);
    }

    static partial void BindCore(SkillActionsController actions);
    static partial void BindAttacks(SkillActionsController actions);
    static partial void BindProjectiles(SkillActionsController actions);
    static partial void BindMovers(SkillActionsController actions);
}
