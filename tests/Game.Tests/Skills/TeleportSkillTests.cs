/*
 * Checks how a teleport picks its point, hides, comes out and recovers when cut short, and that
 * hidden teleports and turning summoners do not allocate. Setup builds a kit over the given points
 * and a character holding one teleport record, and each test then starts the skill through the
 * skills manager. From there a test either raises the teleport event itself, to get the move at
 * once, or steps frames until the enter clip does it. The last class runs two characters side by
 * side and measures the bytes of their frames.
 */
using System.Numerics;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Movers;
using Game.Scripts.Characters.Templates;
using static Game.Tests.Skills.MoverKit;

namespace Game.Tests.Skills;

public sealed class TeleportSkillTests
{
    const string Event = CharacterAnimatorControllers.TeleportEventName;

    static TeleportSkillBalance Teleport(float hideTime, float minDistance, params int[] points) => new()
    {
        priority = 20, hideTime = hideTime, minPointDistance = minDistance, teleportEventName = Event, roomSpawnPointIds = points,
    };

    /// <summary>
    /// The points become the room's spawn points in the order given, so the ids in the record are
    /// indices into this list. The caller owns the returned kit and must dispose it.
    /// </summary>
    static (MoverKit kit, CharacterOperator op, TeleportSkillBehaviour skill) Setup(TeleportSkillBalance record, Vector3 at, params Vector3[] points)
    {
        var kit = new MoverKit(points);
        var op = kit.Character(at, record);
        return (kit, op, Skill<TeleportSkillBehaviour>(op));
    }

    [Fact]
    public void Only_points_strictly_farther_than_the_distance_are_chosen_and_without_hiding_the_move_is_at_the_event()
    {
        // points 2, 3 and 4 away from the character
        var (kit, op, skill) = Setup(Teleport(0f, 3f, 0, 1, 2), new Vector3(0f, 0f, -8f),
            new Vector3(2f, 0f, -8f), new Vector3(0f, 0f, -5f), new Vector3(-4f, 0f, -8f));
        // The kit arrives inside a tuple, so this line is what ties its disposal to the end of the
        // test, even when an assertion fails.
        using var _ = kit;
        // Six uses in a row, so that a choice which differs from one use to the next would be
        // caught.
        for (int use = 0; use < 6; use++)
        {
            // The previous use left the character on the third point, from where the points are 6,
            // 5 and 0 away. Only from this start are they 2, 3 and 4 away, which leaves the third
            // as the sole one beyond 3.
            op.SetPosition(new Vector3(0f, 0f, -8f));
            Assert.True(op.SkillsManager.TryUseSkill(SkillId.Teleport));
            Assert.Equal(AnimationHash.TeleportEnter, skill.GetAnimationStateHashCode());
            // The event is raised by hand instead of waiting for the clip. With a hide time of
            // zero the move is complete when this call returns, so the position can be checked
            // without a step.
            skill.PerformActionsGroupById(Event, true);
            Assert.True(Vector3.Distance(new Vector3(-4f, 0f, -8f), op.Transform.Position) < 0.05f, $"use {use}: at {op.Transform.Position}");
            Assert.Equal(AnimationHash.TeleportExit, skill.GetAnimationStateHashCode());
            // The cap of 120 frames turns an exit clip that does not end the skill into a failed
            // assertion below instead of an endless loop.
            for (int i = 0; i < 120 && skill.IsActive; i++) kit.Step();
            Assert.False(skill.IsActive); // the exit clip ended it
            Assert.True(op.MovementController.NavMeshAgent.IsOnNavMesh);
        }
    }

    [Fact]
    public void The_enter_clip_vanishes_it_out_of_reach_for_the_hide_time_and_it_comes_out_at_the_point()
    {
        var (kit, op, skill) = Setup(Teleport(0.5f, 3f, 0), new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 6f));
        using var _ = kit;
        Assert.True(op.SkillsManager.TryUseSkill(SkillId.Teleport));
        int frames = 0;
        while (!skill.IsHidden && frames++ < 120) kit.Step();
        Assert.True(skill.IsHidden);
        Assert.Equal(TeleportSkillBehaviour.HiddenHeight, op.Transform.Position.Y);
        // The agent is off while the character is at the hidden height, and must be back on the
        // mesh once it has come out.
        Assert.False(op.MovementController.NavMeshAgent.Enabled);
        int hidden = 0;
        // Counts the steps from the first hidden frame to the first visible one. At 60 frames a
        // second the hide time of 0.5 gives 30, with one frame allowed either way.
        for (; hidden < 120 && skill.IsHidden; hidden++)
        {
            Assert.Equal(TeleportSkillBehaviour.HiddenHeight, op.Transform.Position.Y);
            kit.Step();
        }
        Assert.InRange(hidden, 29, 31); // half a second of frames
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 6f), op.Transform.Position) < 0.05f, $"came out at {op.Transform.Position}");
        Assert.True(op.MovementController.NavMeshAgent.IsOnNavMesh);
        Assert.Equal(AnimationHash.TeleportExit, skill.GetAnimationStateHashCode());
    }

    // where the room's point is: in a pillar, past the arena's wall, in the air
    [Theory]
    [InlineData(5f, 0f, 4f)]
    [InlineData(13f, 0f, 0f)]
    [InlineData(-3f, 6f, 2f)]
    public void A_point_off_the_walkable_area_puts_the_character_beside_it_on_the_floor(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        var (kit, op, skill) = Setup(Teleport(0f, 3f, 0), new Vector3(0f, 0f, -8f), point);
        using var _ = kit;
        Assert.True(op.SkillsManager.TryUseSkill(SkillId.Teleport));
        // Zero hide time again, so the landing place is decided within this call.
        skill.PerformActionsGroupById(Event, true);
        var p = op.Transform.Position;
        Assert.True(kit.Chars.Arena.IsWalkable(p), $"teleported onto {p}, off the walkable area");
        // The last argument is the number of decimals compared, so the floor height must match to
        // about a thousandth.
        Assert.Equal(0f, p.Y, 3);
        // Measured across the floor only: for the point 6 up in the air, what counts is the
        // distance to the spot below it, at X -3 and Z 2.
        Assert.True(Vector2.Distance(new Vector2(x, z), new Vector2(p.X, p.Z)) < 3.5f, $"{p} is not beside {point}");
        Assert.True(op.MovementController.NavMeshAgent.IsOnNavMesh);
    }

    [Theory]
    [InlineData("stun")]
    [InlineData("death")]
    [InlineData("release")]
    public void Cut_short_while_hidden_it_is_back_where_it_vanished_never_left_out_of_the_world(string how)
    {
        // Two seconds of hiding leave ample time to interrupt it. The start has X at 1, so that
        // coming back to the world's origin line would not pass for coming back to the start.
        var (kit, op, skill) = Setup(Teleport(2f, 3f, 0), new Vector3(1f, 0f, -8f), new Vector3(0f, 0f, 6f));
        using var _ = kit;
        Assert.True(op.SkillsManager.TryUseSkill(SkillId.Teleport));
        for (int i = 0; i < 120 && !skill.IsHidden; i++) kit.Step();
        Assert.True(skill.IsHidden);
        switch (how)
        {
            case "stun": op.Stun(new Game.Scripts.Balance.AttackBalance(), op.Transform.Position); break;
            case "death": op.Die(Game.Scripts.Balance.Characters.Death.DeathContextId.Default); break;
            default: op.Release(); break;
        }
        // Checked before any further step: the interrupting call itself must bring the character
        // back.
        Assert.False(skill.IsHidden);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, -8f), op.Transform.Position) < 0.05f, $"left at {op.Transform.Position}");
        // 180 frames are three seconds, longer than the hide time, so a timer that survived the
        // interruption would have moved the character to the point by now.
        kit.Step(180);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, -8f), op.Transform.Position) < 0.05f, $"moved on to {op.Transform.Position}");
        // Only the stunned character is expected to carry on, so the agent's state is asserted for
        // that case alone.
        if (how == "stun") Assert.True(op.MovementController.NavMeshAgent.IsOnNavMesh);
    }

    [Fact]
    public void With_no_point_far_enough_or_a_point_the_room_lacks_it_comes_out_where_it_stands()
    {
        // Id 0 is a point just 1 away, short of the required 3, and id 7 lies beyond the single
        // point of this room, so neither can be chosen.
        var (kit, op, skill) = Setup(Teleport(0f, 3f, 0, 7), new Vector3(0f, 0f, -8f), new Vector3(1f, 0f, -8f));
        using var _ = kit;
        Assert.True(op.SkillsManager.TryUseSkill(SkillId.Teleport));
        skill.PerformActionsGroupById(Event, true);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -8f), op.Transform.Position) < 0.05f);
        Assert.Equal(AnimationHash.TeleportExit, skill.GetAnimationStateHashCode());
    }

    [Fact]
    public void It_is_refused_while_attacking_or_dashing()
    {
        var (kit, op, skill) = Setup(Teleport(0f, 3f, 0), Vector3.Zero, new Vector3(0f, 0f, 6f));
        using var _ = kit;
        // One flag is up at a time, so each refusal has a single cause. The successful use at the
        // end shows that nothing else, such as the distance to the point, was blocking the skill.
        op.IsAttack = true;
        Assert.False(op.SkillsManager.TryUseSkill(SkillId.Teleport));
        op.IsAttack = false;
        op.IsDash = true;
        Assert.False(op.SkillsManager.TryUseSkill(SkillId.Teleport));
        op.IsDash = false;
        Assert.True(op.SkillsManager.TryUseSkill(SkillId.Teleport));
    }
}

public sealed class MoverSkillsAllocationTests
{
    [Fact]
    public void A_hidden_teleport_and_a_summoner_turning_each_frame_allocate_nothing_per_frame()
    {
        using var kit = new MoverKit(new System.Numerics.Vector3(0f, 0f, 8f));
        var hero = kit.Hero(0f, -6f);
        // The point is about 8.9 away, well over the minimum of 1, and the huge hide time keeps
        // the character hidden through the warm-up and the measurement.
        var hider = kit.Character(new System.Numerics.Vector3(-4f, 0f, 0f),
            new TeleportSkillBalance { priority = 20, hideTime = 1e6f, minPointDistance = 1f, teleportEventName = CharacterAnimatorControllers.TeleportEventName, roomSpawnPointIds = [0] });
        var turner = kit.Character(new System.Numerics.Vector3(4f, 0f, 0f), new CharacterSpawnSkillBalance
        {
            priority = 20, spawnDataHolder = new Game.Scripts.Balance.Characters.Skills.Spawn.RoomSpawnDataHolder(),
            autoRotate = new AutoRotate { maxAngle = 180f, duration = 0.2f, everyFrame = true },
        });
        Assert.True(hider.SkillsManager.TryUseSkill(SkillId.Teleport));
        Assert.True(turner.SkillsManager.TryUseSkill(SkillId.Spawn));
        var spawn = Skill<CharacterSpawnSkillBehaviour>(turner);
        // the summon clip ends the skill: it is used again at once, as a brain would
        void Keep()
        {
            // Aimed before the skill is used and again each frame, since the turning reads the
            // target set here.
            Aim(turner, hero);
            if (!spawn.IsActive) turner.SkillsManager.TryUseSkill(SkillId.Spawn);
        }
        // Two seconds of warm-up: the teleporter has time to vanish, and allocations made only on
        // first use fall outside the measurement.
        for (int i = 0; i < 120; i++) { Keep(); kit.Step(); }
        Assert.True(Skill<TeleportSkillBehaviour>(hider).IsHidden);
        // Each reading covers 30 frames, including any restart of the summon that falls within
        // them, so using the skill again must not allocate either.
        var bytes = AllocationProbe.MinOver(() => { for (int i = 0; i < 30; i++) { Keep(); kit.Step(); } });
        Assert.Equal(0, bytes);
        // Still hidden afterwards, which shows that the measured frames were hidden ones and not
        // those of a finished teleport.
        Assert.True(Skill<TeleportSkillBehaviour>(hider).IsHidden);
    }
}
