/*
 * Plays the trap room of the shipped game and watches its obstacles at work on the hero. The
 * nested Kit carries the run forward to Room_1_3 and loads it, so a test starts inside the room
 * and picks its obstacle by behaviour type. Tests then step frames, move the hero by warping him,
 * and read state from the obstacles, the hero's stats and the effects in the scene. Numbers such
 * as the damage and the slowdown come from the shipped data, so editing that data can break these
 * tests.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Battle.Obstacles;
using Game.Scripts.Characters.Stats;
using Game.Tests.Battle;

namespace Game.Tests.Obstacles;

/// <summary>The first stage's trap room as a player meets it: its rockfall and its tar, in the shipped room.</summary>
public sealed class TrapRoomObstaclesTests
{
    sealed class Kit : CombatRoomKit
    {
        public Kit()
        {
            Game.Scripts.Characters.Skills.GameSkills.Bind(Core.Actions.Skills);
            // Plays rooms until the wanted one is current, ten at most, so a changed stage order
            // ends in the failed check below and not in an endless loop.
            for (int i = 0; i < 10 && Current.CurrentRoomBalance!.Id != "Room_1_3"; i++) Run.PlayRoom();
            Assert.Equal("Room_1_3", Current.CurrentRoomBalance!.Id);
            LoadCurrentRoom();
        }

        public T Obstacle<T>() where T : ObstacleBehaviour
        {
            var all = new List<ObstacleController>();
            SceneObject.FindAll(all);
            // Fails unless exactly one obstacle in the scene has the behaviour, so a second one
            // added to the room would show up here.
            return Assert.Single(all, o => o.GetBehaviour<T>() != null).GetBehaviour<T>()!;
        }

        public void Seconds(float s) => Run.Host.Step((int)MathF.Round(s * 60f));
    }

    [Fact]
    public void The_rockfall_rumbles_in_battle_with_dust_and_a_camera_shake_then_rains_stones_round_the_hero()
    {
        using var kit = new Kit();
        var errors = new List<string>();
        // Held in a variable because the event is static and the very same delegate is needed to
        // unsubscribe.
        Action<string, string, Engine.Hosting.LogType, object?> onLog = (m, _, type, _) => { if (type == Engine.Hosting.LogType.Error) errors.Add(m); };
        Engine.Hosting.EngineLog.MessageLogged += onLog;
        var rockfall = kit.Obstacle<RockfallAttackObstacleBehaviour>();
        var activator = rockfall.Owner.GetComponent<ActivatorObstacleBehaviour>()!;
        var dust = rockfall.Transform.Find("Dust")!.Owner;
        // Eight seconds without a stone show that the timer does not work before the battle.
        kit.Seconds(8f);
        Assert.Equal(0, rockfall.StonesDropped); // only in battle
        kit.WalkIntoActivator();
        var offset = kit.Room.Camera.Shaker.cameraOffset;
        bool dusted = false, shook = false;
        // Waits at most 12 s and stops at the first stone. Only frames in which the rockfall is
        // arming are looked at, and one sighting is enough, since the shake's offset may pass
        // through zero on some frames.
        for (int i = 0; i < 60 * 12 && rockfall.StonesDropped == 0; i++)
        {
            kit.Run.Host.Step();
            if (!activator.IsActivating) continue;
            dusted |= dust.ActiveSelf;
            shook |= offset.Offset != Vector3.Zero;
        }
        Assert.True(dusted, "no dust while the ceiling gave");
        Assert.True(shook, "the camera did not shake");
        Assert.False(dust.ActiveSelf);
        kit.Seconds(0.1f);
        Assert.NotNull(SceneObject.Find(ObstacleTemplates.RockfallMark)); // where the first stone lands
        kit.Seconds(2f);
        Engine.Hosting.EngineLog.MessageLogged -= onLog;
        Assert.Empty(errors);
        // Counted about 2.1 s after the first stone, which leaves room for one or two more.
        Assert.InRange(rockfall.StonesDropped, 2, 3);
        Assert.Equal(5f, rockfall.damage); // the room's own damage
    }

    [Fact]
    public void Wading_into_the_tar_slows_the_hero_until_he_steps_out()
    {
        using var kit = new Kit();
        var tar = kit.Obstacle<EffectObstacleBehaviour>();
        var hero = kit.Hero;
        // Read before he enters, as the measure for both the slowdown to 0.55 of it and the full
        // return; a speed of 4 would drop to 2.2.
        var speed = hero.StatsController.GetStatValue(StatId.MovementSpeed);
        hero.MovementController.Warp(tar.Transform.Position);
        // Warping only moves him; the frames that follow let the tar notice who is inside.
        kit.Seconds(0.2f);
        Assert.Contains(hero, tar.CharactersInside);
        Assert.True(hero.EffectsManager.HasEffect(tar.effectBalance));
        Assert.Equal(speed * 0.55f, hero.StatsController.GetStatValue(StatId.MovementSpeed), 3);
        hero.MovementController.Warp(tar.Transform.Position + new Vector3(0f, 0f, -4f));
        kit.Seconds(0.2f);
        Assert.Empty(tar.CharactersInside);
        Assert.False(hero.EffectsManager.HasEffect(tar.effectBalance));
        Assert.Equal(speed, hero.StatsController.GetStatValue(StatId.MovementSpeed), 3);
    }

    [Fact]
    public void The_tar_stirs_where_a_body_wades_in_or_out_and_not_for_untagged_things()
    {
        using var kit = new Kit();
        var tar = kit.Obstacle<EffectObstacleBehaviour>();
        var hero = kit.Hero;
        List<Vector3> Ripples()
        {
            var fx = new List<Game.Scripts.Characters.Animation.FxView>();
            SceneObject.FindAll(fx);
            // Inactive effects are left out, so a ripple that has faded no longer counts even if
            // its object still exists.
            return fx.Where(f => f.Owner.Name == ObstacleTemplates.TarRipple && f.Owner.ActiveInHierarchy).Select(f => f.Transform.Position).ToList();
        }
        Assert.Empty(Ripples());

        // Something without a body's tag, on the hero's own layer, comes and goes unmarked.
        var stone = new SceneObject("Stone") { Layer = hero.Owner.Layer };
        // It has a collider and the hero's layer, so the missing tag is what keeps it from
        // stirring the tar.
        stone.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.3f;
        stone.Transform.Position = tar.Transform.Position + new Vector3(0f, 0.3f, 0f);
        kit.Seconds(0.1f);
        stone.Transform.Position += new Vector3(0f, 0f, 6f);
        kit.Seconds(0.1f);
        Assert.Empty(Ripples());

        // Off the centre by about 0.72 m, far more than the 0.05 m allowed below, so a ripple
        // drawn at the tar's middle would fail.
        var inside = tar.Transform.Position + new Vector3(0.6f, 0f, 0.4f);
        hero.MovementController.Warp(inside);
        kit.Seconds(0.1f);
        var ripple = Assert.Single(Ripples());
        Assert.True(Vector2.Distance(new Vector2(inside.X, inside.Z), new Vector2(ripple.X, ripple.Z)) < 0.05f, $"stirred at {ripple}");
        Assert.True(ripple.Y > tar.Transform.Position.Y);
        kit.Seconds(0.6f);
        // The first ripple has to be gone before he leaves, or the single one expected afterwards
        // could not be told from it.
        Assert.Empty(Ripples()); // it fades

        var outside = tar.Transform.Position + new Vector3(0f, 0f, -4f);
        hero.MovementController.Warp(outside);
        kit.Seconds(0.1f);
        // The ripple for leaving appears where he stands now, outside the tar, not where he was
        // before.
        ripple = Assert.Single(Ripples());
        Assert.True(Vector2.Distance(new Vector2(outside.X, outside.Z), new Vector2(ripple.X, ripple.Z)) < 0.05f, $"stirred at {ripple}");
    }

    [Fact]
    public void The_spikes_bed_rises_out_of_the_floor_as_they_strike_and_sinks_to_its_tips_after()
    {
        using var kit = new Kit();
        var looks = new List<ObstacleLook>();
        SceneObject.FindAll(looks);
        var spikes = looks.First(l => l.kind == ObstacleLook.Kind.Spikes);
        var bed = spikes.Transform.Find("Bed")!;
        // Each starts at the far end of the range, so the first reading replaces it. If a state
        // never came up, the absurd value would fail the checks at the end.
        float low = float.MaxValue, high = float.MinValue;
        string? state = null;
        for (int i = 0; i < 60 * 4; i++)
        {
            kit.Run.Host.Step();
            var y = bed.LocalPosition.Y;
            if (spikes.State == "firing") high = MathF.Max(high, y);
            // The state variable still holds the previous frame's state here, so the first frame
            // of cooling is skipped.
            if (spikes.State == "cooling" && state == "cooling") low = MathF.Min(low, y);
            state = spikes.State;
        }
        // Compared to two decimals, in the bed's local height.
        Assert.Equal(0f, high, 2); // fully out
        Assert.Equal(-0.42f, low, 2); // sunk, the tips showing
    }
}
