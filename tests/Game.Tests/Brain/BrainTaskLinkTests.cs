/*
 * Checks how the task named by a timeout modifier is resolved to one of the character's own tasks.
 * BrainTaskLinks.Link takes the character's name and task list and replaces a look-alike inside
 * the modifier with the matching list entry, or throws when the label fits no task or several. Two
 * tests feed it small hand-made lists; the last walks the loaded balance to see that the links
 * hold there.
 */
using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Balance.Characters.Brain.WeightModifiers;
using Game.Scripts.Balance.Characters.Skills;

namespace Game.Tests.Brain;

public class BrainTaskLinkTests
{
    static BrainTaskTimeoutWeightModifierBalance Timeout(BrainTaskBalance named) => new() { brainTask = named };

    [Fact]
    public void A_timeout_written_as_a_task_of_the_same_label_becomes_that_very_task()
    {
        var shot = new UseSkillTaskBalance { skillId = SkillId.ProjectileAttack, baseWeight = 2f };
        // This look-alike sets the skill but not the weight of 2, so the match can't depend on the
        // tasks being equal throughout.
        var timeout = Timeout(new UseSkillTaskBalance { skillId = SkillId.ProjectileAttack });
        var flee = new RunFromPlayerTaskBalance { weightModifiers = [timeout] };
        var itself = Timeout(shot); // already the record: kept
        shot.weightModifiers = [itself];
        // The task that names shot comes before it in the list, so linking has to find tasks
        // further on as well.
        BrainTaskLinks.Link("Enemy_Archer", [flee, new IdleTaskBalance(), shot]);
        Assert.Same(shot, timeout.brainTask);
        Assert.Same(shot, itself.brainTask);
    }

    [Theory]
    [InlineData(SkillId.RayAttack, 0, "which is none of its tasks")]
    [InlineData(SkillId.ProjectileAttack, 1, "which is none of its tasks")]
    [InlineData(SkillId.MeleeAttack, 0, "a label more than one of its tasks has")]
    public void A_timeout_naming_no_task_or_two_of_the_character_is_refused_naming_the_character(SkillId skill, int index, string reason)
    {
        // No task here uses RayAttack, and the projectile task leaves its index at the default, so
        // index 1 misses it. The two melee tasks differ only in minDuration, which doesn't tell
        // their labels apart.
        var tasks = new BrainTaskBalance[]
        {
            new IdleTaskBalance { weightModifiers = [Timeout(new UseSkillTaskBalance { skillId = skill, index = index })] },
            new UseSkillTaskBalance { skillId = SkillId.ProjectileAttack },
            new UseSkillTaskBalance { skillId = SkillId.MeleeAttack },
            new UseSkillTaskBalance { skillId = SkillId.MeleeAttack, minDuration = 2f },
        };
        var e = Assert.Throws<InvalidDataException>(() => BrainTaskLinks.Link("Enemy_Odd", tasks));
        Assert.StartsWith("Enemy_Odd: the timeout of task \"Idle\" names \"Use Skill", e.Message);
        Assert.EndsWith(reason, e.Message);
    }

    [Fact]
    public void Every_timeout_of_the_shipped_brains_reads_a_task_of_its_own_character()
    {
        using var kit = new Characters.CharacterKit();
        int timeouts = 0;
        foreach (var c in kit.Balance.characters.Entries)
            foreach (var task in c.brainTasks)
                foreach (var m in task.weightModifiers.OfType<BrainTaskTimeoutWeightModifierBalance>())
                {
                    Assert.Contains(m.brainTask, c.brainTasks);
                    timeouts++;
                }
        // Without this count the test would pass on a balance that holds no timeouts.
        Assert.True(timeouts > 0, "no shipped brain weighs a task timeout");
    }
}
