/*
 * Tests the parts around character animation: state behaviours and their handlers, clip overrides,
 * speed binders, the pooled character view, the hit flash, turning towards the hero, camera blends
 * and effect views. Most tests build small scene objects on a HeadlessHost and step it by frames,
 * while the view test spawns a hero through CharacterKit. Sixty frames make one second, so the
 * frame counts are chosen to land clearly before or after a moment such as a clip's end. Several
 * helpers are driven through static members, among them Time.TimeScale and
 * LookAtPlayer.PlayerSource.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Utils;
using Vellum.Tools.ValueHolder;

namespace Game.Tests.Characters;

public class AnimationLayerTests
{
    /// <summary>
    /// Puts an animator and both handler components on one object and gives it three one-second
    /// states. Callers keep the handlers to subscribe to, while the behaviours passed in sit on the
    /// states and report through them.
    /// </summary>
    static (Animator a, AnimationTimeHandlers time, AnimationStateEnterExitHandlers enterExit) Rig(params (string state, StateBehaviour b)[] behaviours)
    {
        var o = new SceneObject("Model");
        var a = o.AddComponent<Animator>();
        var time = o.AddComponent<AnimationTimeHandlers>();
        var ee = o.AddComponent<AnimationStateEnterExitHandlers>();
        a.Controller = new AnimatorControllerBuilder("Test").Layer("Base Layer", l =>
        {
            l.State("Idle", 1f, loop: true);
            var attack = l.State("Attack", 1f);
            var loop = l.State("Loop", 1f, loop: true);
            // A behaviour goes to the attack state only under the exact name "Attack"; with
            // another name it lands on the looping state.
            foreach (var (state, b) in behaviours) (state == "Attack" ? attack : loop).Behaviour(b);
        }).Build();
        return (a, time, ee);
    }

    [Fact]
    public void A_timing_window_left_before_its_end_dispatches_only_its_begin_and_restarts_on_the_next_entry()
    {
        using var host = new HeadlessHost();
        // The clip lasts one second, so the window runs from 0.2 to 0.5 s after the state is
        // entered.
        var (a, time, _) = Rig(("Attack", new AnimationTimeBehavior(AnimationType.MeleeAttack, 0.2f, 0.5f)));
        var log = new List<string>();
        var h = time.GetHandler(AnimationType.MeleeAttack); // asked before the state ever plays
        h.BeginEvent += () => log.Add("begin");
        h.EndEvent += () => log.Add("end");
        a.Play("Attack");
        host.Step(19); // about 0.3
        // Left at about 0.3 s, between begin and end, so the end must stay unreported.
        a.Play("Idle");
        host.Step(2);
        Assert.Equal(["begin"], log);
        a.Play("Attack");
        // 40 frames are about 0.67 s, past the window's end, so this second entry reports both.
        host.Step(40);
        Assert.Equal(["begin", "begin", "end"], log);
    }

    [Fact]
    public void An_exit_at_the_end_of_the_clip_is_reported_once_even_when_the_state_is_left_later()
    {
        using var host = new HeadlessHost();
        var (a, _, ee) = Rig(("Loop", new StateEnterExitBehaviour(AnimationType.Death, exitAtEnd: true)));
        int enters = 0, exits = 0;
        ee.GetHandler(AnimationType.Death).StateEnterEventHolder.Event += _ => enters++;
        ee.GetHandler(AnimationType.Death).StateExitEventHolder.Event += _ => exits++;
        a.Play("Loop");
        // Half a second in, the clip has not reached its end: one enter and no exit.
        host.Step(30);
        Assert.Equal((1, 0), (enters, exits));
        // 70 frames in all, about 1.17 s, so the first round of the loop has ended and its exit is
        // reported.
        host.Step(40);
        Assert.Equal(1, exits);
        // The loop passes its end a second time at 2 s and the state is then really left. Neither
        // may add another exit.
        host.Step(60);
        a.Play("Idle");
        host.Step(2);
        Assert.Equal((1, 1), (enters, exits));
    }

    [Fact]
    public void Slow_motion_switches_registered_animators_to_per_frame_updates_once_and_back()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").AddComponent<Animator>();
        var b = new SceneObject("B").AddComponent<Animator>();
        AnimatorsUpdateModeSetter.Register(a);
        AnimatorsUpdateModeSetter.Register(b);
        Assert.Equal(AnimatorUpdateMode.AnimatePhysics, a.UpdateMode);
        // Half speed counts as slow motion, while 0.9 further down does not. The mode is checked
        // after a step, once the change of time scale could be noticed.
        Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(AnimatorUpdateMode.Normal, a.UpdateMode);
        Assert.Equal(AnimatorUpdateMode.Normal, b.UpdateMode);
        Time.TimeScale = 0.9f;
        host.Step();
        Assert.Equal(AnimatorUpdateMode.AnimatePhysics, b.UpdateMode);
        // Once unregistered, the animator keeps the mode it had, even at a time scale of 0.2.
        AnimatorsUpdateModeSetter.Unregister(b);
        Time.TimeScale = 0.2f;
        host.Step();
        Assert.Equal(AnimatorUpdateMode.AnimatePhysics, b.UpdateMode);
    }

    [Fact]
    public void An_animations_speed_follows_its_stat_relative_to_the_stats_base_value()
    {
        var holder = new ValueHolder<float>(1.2f);
        // The speed is the stat over its base, times the clip's own speed: 1.2 / 1 * 1.5 = 1.8. It
        // is already there after construction, before anyone subscribes.
        var binder = new AnimationSpeedStatBinder(1f, 1.5f, "Melee Attack 1 Speed", holder);
        Assert.Equal(1.8f, binder.CurrentAnimationSpeed, 4);
        (string, float) last = default;
        binder.AnimationSpeedCalculatedEvent += (n, s) => last = (n, s);
        // 2 / 1 * 1.5 = 3, sent together with the name of the animator parameter.
        holder.Value = 2f;
        Assert.Equal(("Melee Attack 1 Speed", 3f), last);
        // After Destroy the binder no longer follows the holder; otherwise the value 4 would give
        // a speed of 6.
        binder.Destroy();
        holder.Value = 4f;
        Assert.Equal(3f, binder.CurrentAnimationSpeed);
    }

    [Fact]
    public void A_clip_override_is_found_and_set_by_the_replaced_clips_name_only()
    {
        var death = new AnimationClip("Death", 1f);
        var overrides = new AnimationClipOverrides(2) { new(new AnimationClip("Idle", 1f), null), new(death, null) };
        var collapse = new AnimationClip("Collapse", 0.8f);
        overrides["Death"] = collapse;
        // A name that no listed clip has is ignored: it adds no entry, so the count stays at 2.
        overrides["Nothing"] = collapse;
        Assert.Same(collapse, overrides["Death"]);
        Assert.Null(overrides["Idle"]);
        Assert.Equal(2, overrides.Count);
    }

    [Fact]
    public void The_view_restarts_a_state_it_is_already_in_binds_each_name_once_and_comes_back_from_a_death_as_the_template()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        var view = hero.View!;
        var a = view.animator;
        // Lets the idle clip run for half a second, so that a restart shows as a drop back to 0.
        kit.Step(30);
        var before = a.GetCurrentStateInfo(0).NormalizedTime;
        view.PlayAnimation(CharacterAnimationName.Idle, false);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.True(before > 0f);
        view.PlayAnimation(CharacterAnimationName.MeleeAttack1, false);
        Assert.True(a.IsInTransition(0)); // another state: a cross-fade

        // the attack speed stat (1) over its base (1) times the clip's base speed from the balance (1.2)
        var holder = new ValueHolder<float>(1f);
        view.BindValueHolderWithAnimation(1f, holder, CharacterAnimationName.MeleeAttack1);
        var first = view.GetBinder(CharacterAnimationName.MeleeAttack1)!;
        // Binding the same name again puts a new binder in the place of the first, so the
        // parameter does not end up with two of them.
        view.BindValueHolderWithAnimation(1f, holder, CharacterAnimationName.MeleeAttack1);
        Assert.NotSame(first, view.GetBinder(CharacterAnimationName.MeleeAttack1));
        // 1.5 / 1 * 1.2 = 1.8, which reaches the animator's parameter without another call.
        holder.Value = 1.5f;
        Assert.Equal(1.8f, a.GetFloat("Melee Attack 1 Speed"), 3);

        // Clip, material and speed parameter are all changed before the release. The next hero
        // gets the very same view, so whatever was not reset would show up on it.
        view.ReplaceAnimation(CharacterAnimationName.Death, new AnimationClip("Death Slow", 2f), 1f);
        view.ChangeMaterial(new Material(Color.Black));
        hero.Release();
        var again = kit.Spawn("Hero");
        Assert.Same(view, again.View);
        Assert.Null(((AnimatorOverrideController)a.Controller!)[CharacterAnimationName.Death]);
        Assert.NotEqual(Color.Black, view.Renderer.Parts[0].Material.Color);
        // Back at 1 / 1 * 1.2: the holder bound above, still at 1.5, has no more influence.
        Assert.Equal(1.2f, a.GetFloat("Melee Attack 1 Speed"), 3);
    }

    [Fact]
    public void A_hit_flash_starts_full_fades_over_game_time_and_restarts_on_the_next_hit()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Body");
        var r = o.AddComponent<MeshRenderer>();
        var shader = o.AddComponent<DamageShaderController>();
        shader.defaultRenderers.Add(r);
        var extra = new SceneObject("Glove").AddComponent<MeshRenderer>();
        // A renderer added later must follow the same values as the default ones, which is why the
        // checks alternate between the two.
        shader.AddRenderer(extra);
        shader.TakeDamage();
        Assert.Equal(1f, r.GetFloat(DamageShaderController.DamageId));
        // 15 frames are 0.25 s and the flash is at about a half, so the whole fade takes about 0.5
        // s.
        host.Step(15);
        Assert.Equal(0.5f, extra.GetFloat(DamageShaderController.DamageId), 1);
        shader.TakeDamage();
        Assert.Equal(1f, r.GetFloat(DamageShaderController.DamageId));
        // 40 frames are longer than the whole fade, counted from the second hit.
        host.Step(40);
        Assert.Equal(0f, r.GetFloat(DamageShaderController.DamageId));
        Assert.Equal(0f, r.Material.GetFloat(DamageShaderController.DamageId)); // the material itself is never touched
        shader.SetDeadValue(0.7f);
        Assert.Equal(0.7f, extra.GetFloat(DamageShaderController.DeadValueId));
        // Deinit drops the added renderers and also takes the dead value back to 0 on the default
        // ones.
        shader.Deinit();
        Assert.Empty(shader.AdditionalRenderers);
        Assert.Equal(0f, r.GetFloat(DamageShaderController.DeadValueId));
    }

    [Fact]
    public void Look_at_player_keeps_still_without_a_hero_and_turns_only_to_its_limit_at_its_speed()
    {
        using var host = new HeadlessHost();
        var turret = new SceneObject("Turret").AddComponent<LookAtPlayer>();
        turret.restrictRotation = true;
        turret.maxAngleX = 45f;
        turret.maxAngularSpeedX = 60f;
        // No hero has been supplied yet, so the turret must keep its rotation.
        host.Step(10);
        Assert.Equal(Quaternion.Identity, turret.Transform.Rotation);

        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(10f, -0.5f, 0.5f); // 87 degrees to the right
        LookAtPlayer.PlayerSource = () => hero.Transform;
        // Half a second at 60 degrees a second gives 30 degrees.
        host.Step(30);
        // The height is left out of the direction, because the hero stands lower than the turret
        // and a pitch must not disturb the measured yaw.
        var yaw = MathX.SignedAngle(Vector3.UnitZ, new Vector3(turret.Transform.Forward.X, 0, turret.Transform.Forward.Z), Vector3.UnitY);
        Assert.Equal(30f, yaw, 0);
        // Another second would be enough to reach the hero at 87 degrees, but the turn stops at
        // the limit of 45.
        host.Step(60);
        yaw = MathX.SignedAngle(Vector3.UnitZ, new Vector3(turret.Transform.Forward.X, 0, turret.Transform.Forward.Z), Vector3.UnitY);
        Assert.Equal(45f, yaw, 0);
    }

    [Fact]
    public void Blends_raise_one_start_and_one_end_and_the_walkable_mask_is_its_areas_bit()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        var brain = camera.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(0.5f);
        camera.AddComponent<CameraBlendingEventsBroadcaster>();
        var log = new List<string>();
        CameraBlendingEventsBroadcaster.OnCameraBlendStartedEvent += (a, b) => log.Add($"start {a?.Name} {b?.Name}");
        CameraBlendingEventsBroadcaster.OnCameraBlendFinishedEvent += (a, b) => log.Add($"end {a?.Name} {b?.Name}");
        var first = new SceneObject("First").AddComponent<VirtualCamera>();
        // The first camera needs some frames to become the live one, or there would be nothing to
        // blend from.
        host.Step(5);
        var second = new SceneObject("Second").AddComponent<VirtualCamera>();
        second.Priority = 20;
        // One second, twice the length of the blend, so that its end is reported as well.
        host.Step(60);
        Assert.Equal(["start First Second", "end First Second"], log);
        Assert.Equal(1, NavMeshArea.Walkable);
    }

    /// <summary>
    /// The frame count is the life, 0.1 s or 6 frames, plus the fade where it is waited for: 0.5 s
    /// or 30 frames, 36 together.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 6)]   // no particles: back as soon as its life ends (0.1 s)
    [InlineData(true, 0.05f, 6)]   // a fade shorter than 0.1 s is not waited for
    [InlineData(true, 0.5f, 36)]   // particles fade out first
    public void An_effect_view_goes_back_when_its_life_ends_or_once_its_particles_faded(bool particles, float fade, int framesToRelease)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Fx");
        if (particles) o.AddComponent<ParticleSystem>();
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(o.Transform, false);
        var trail = tail.AddComponent<TrailRenderer>();
        // Set before FxView is added, so this is the scale it must restore on release, not the 3
        // set later.
        o.Transform.LocalScale = new Vector3(2f);
        var fx = o.AddComponent<FxView>();
        fx.lifetime = 0.1f;
        fx.stopEmissionDuration = fade;
        o.Transform.LocalScale = new Vector3(3f); // grown while it plays
        host.Step(3);
        Assert.True(trail.Emitting);
        // Together with the steps around it this makes 3 frames before the expected release and
        // one after it. For 36 that is 3 + 30 = 33, still playing, and then 37, released.
        host.Step(framesToRelease - 6);
        Assert.False(fx.IsReleased);
        // the trail stops as soon as the life ends, also while particles still fade
        Assert.Equal(framesToRelease <= 6, trail.Emitting);
        host.Step(4);
        Assert.True(fx.IsReleased);
        Assert.False(trail.Emitting);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);

        // taken from its pool again, its trail draws again
        o.SetActive(true);
        Assert.True(trail.Emitting);
    }
}
