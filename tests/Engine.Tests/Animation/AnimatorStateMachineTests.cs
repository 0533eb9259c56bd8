/*
 * Drives animators frame by frame and checks how their state machines move under conditions, exit
 * times, triggers, cross fades, speed, clocks, layers and controller swaps. Nearly all tests open
 * a HeadlessHost, spawn an animator, set parameters or call Play or CrossFade, step the host and
 * read the state info. The expected numbers take a default frame as 1/60 s, so 60 frames move a
 * clip on by one second at speed 1. Play and CrossFade already show in the state info before the
 * next step, while conditions are given a step to act.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Sets parameters from a compact string, such as "Attack;Speed=1": entries are split at ';', a
    /// trigger is a bare name, and other types need "name=value". The declared type of the
    /// parameter picks the setter, so the test rows need not state it.
    /// </summary>
    static void Apply(Animator a, string commands)
    {
        // Dropping empty entries lets the empty string stand for a row that sets nothing.
        foreach (var c in commands.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = c.Split('=');
            // The name must exist in the controller: the '!' only quiets the compiler, and a
            // misspelt name would throw when p.Type is read.
            var p = a.Root!.FindParameter(parts[0])!;
            switch (p.Type)
            {
                case AnimatorParameterType.Trigger: a.SetTrigger(parts[0]); break;
                // Only "1" means true; any other value sets the bool to false.
                case AnimatorParameterType.Bool: a.SetBool(parts[0], parts[1] == "1"); break;
                // This branch serves floats, since SetFloat ignores a parameter of another type.
                // The invariant culture keeps "0.05" readable on machines that use a decimal
                // comma.
                default: a.SetFloat(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }

    // Default character controller: parameters set at frame 0, then the state after N frames.
    [Theory]
    [InlineData("", 30, "Idle")]
    [InlineData("Speed=1", 30, "Run")]
    [InlineData("Speed=0.05", 30, "Idle")] // under the 0.1 threshold
    [InlineData("Attack", 20, "Attack")]
    [InlineData("Attack", 60, "Idle")] // leaves at its exit time
    [InlineData("Attack;Speed=1", 60, "Run")] // exit time plus a condition picks Run over Idle
    [InlineData("Dash;Speed=1", 40, "Run")]
    [InlineData("Hit", 40, "Idle")]
    [InlineData("Stun=1", 30, "Stun")]
    [InlineData("Stun=1;Attack", 120, "Stun")] // no attack while stunned
    [InlineData("Dead=1", 30, "Death")]
    [InlineData("Dead=1;Hit;Attack;Speed=1", 200, "Death")] // death is final
    public void Default_controller_moves_by_conditions_and_exit_times(string commands, int frames, string expected)
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        // The whole command list is set before the first step, so its conditions compete from the
        // same frame. That is how the last row shows Death winning over Hit, Attack and Run.
        Apply(a, commands);
        host.Step(frames);
        Assert.Equal(expected, a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_starts_and_only_once()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        int attacks = 0;
        // Counting entries catches a second attack that the final state check would miss, because
        // the animator would be back in Idle either way.
        a.StateEntered += (Animator _, in AnimatorStateInfo s, int _) => { if (s.IsName("Attack")) attacks++; };
        a.SetTrigger("Attack");
        // One step is enough both to start the transition and to clear the trigger; the trigger
        // does not wait for the blend to end.
        host.Step(1);
        Assert.True(a.IsInTransition());
        Assert.False(a.GetTrigger("Attack"));

        // Two more seconds cover the attack and the return to Idle, where a trigger still set
        // would start another attack and raise the count to 2.
        host.Step(120);
        Assert.Equal(1, attacks);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_trigger_no_transition_can_use_stays_set_until_reset()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        a.SetBool("Stun", true);
        a.SetTrigger("Attack");
        host.Step(30);
        Assert.True(a.GetTrigger("Attack"));

        // The reset comes before the stun ends, because a trigger still set could start an attack
        // as soon as the animator leaves Stun.
        a.ResetTrigger("Attack");
        a.SetBool("Stun", false);
        host.Step(60);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_looping_state_with_an_exit_time_below_one_leaves_only_when_a_loop_crosses_it()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorControllerBuilder("Spin").Bool("Go")
            .Layer("Base Layer", l =>
            {
                l.State("Spin", 1f, loop: true);
                l.State("Done", 1f);
                // With a duration of 0 there is no blend, so the current state's name changes in
                // the frame the transition is taken.
                l.Transition("Spin", "Done").ExitTime(0.5f).WhenTrue("Go").Duration(0f);
            })
            .Build();
        var a = AnimationTestKit.SpawnAnimator(c);
        host.Step(42); // 0.7: past this loop's exit point
        // The exit points lie at 0.5, 1.5 and so on. From 0.7 to 1.4 none is crossed, so Spin
        // stays although Go is true; a plain "time is at least 0.5" test would leave at once.
        // Going on to 1.6 crosses 1.5 and the transition fires.
        a.SetBool("Go", true);
        host.Step(42); // 1.4
        Assert.Equal("Spin", a.GetCurrentStateInfo().Name);
        host.Step(12); // 1.6
        Assert.Equal("Done", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Play_switches_at_once_and_normalised_time_grows_past_one_in_loops()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        // The last argument is the normalised start time, and it can be read back before any frame
        // has run.
        a.Play(CharacterControllers.StunHash, 0, 0.25f);
        var now = a.GetCurrentStateInfo(0);
        Assert.Equal(CharacterControllers.StunHash, now.ShortNameHash);
        Assert.Equal(0.25f, now.NormalizedTime);
        Assert.True(now.IsTag("Reaction"));
        // IsName also accepts the path with the layer's name in front, while ShortNameHash above
        // is the hash of the bare state name.
        Assert.True(now.IsName("Base Layer.Stun"));
        Assert.True(now.Loop);
        Assert.Equal(1f, now.Length);

        a.SetBool("Stun", true); // keep it there
        host.Step(135); // 2.25 s later
        var later = a.GetCurrentStateInfo(0);
        // The clip lasts 1 s, so 135 frames add 2.25 to the starting 0.25. NormalizedTime keeps
        // the two finished loops and gives 2.5; ClipTime wraps and gives 0.5.
        Assert.Equal(2.5f, later.NormalizedTime, 3);
        Assert.Equal(0.5f, later.ClipTime, 3);
    }

    [Fact]
    public void CrossFade_lasts_its_fixed_seconds_whatever_the_state_speeds()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        a.SetFloat("Stun Speed", 4f);
        a.SetBool("Stun", true); // the any-state transition would start on its own; keep Stun from being left
        a.CrossFade("Stun", 0.5f);
        Assert.True(a.IsInTransition());
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.Equal("Stun", a.GetNextStateInfo().Name);

        host.Step(20); // 0.33 s
        Assert.True(a.IsInTransition());
        // The fade runs on unscaled state time: 0.333 s of 0.5 s is 0.667. The Stun clip runs at
        // four times the speed in the same span, so its normalised time is about 1.333.
        Assert.InRange(a.GetTransitionProgress(), 0.6f, 0.7f);
        Assert.InRange(a.GetNextStateInfo().NormalizedTime, 1.2f, 1.4f); // four times the clip speed

        // In all 31 frames, or 0.517 s, have passed, just over the fade's 0.5 s. The target then
        // becomes the current state and the next state's info turns invalid.
        host.Step(11); // 0.52 s
        Assert.False(a.IsInTransition());
        Assert.Equal("Stun", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetNextStateInfo().IsValid);
    }

    [Fact]
    public void Speed_zero_freezes_time_fades_and_transitions()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        // Ten frames first bring Idle to a time above zero, so a reset would be told apart from a
        // freeze.
        host.Step(10);
        a.CrossFade("Run", 0.2f);
        a.Speed = 0f;
        var before = a.GetCurrentStateInfo().NormalizedTime;
        // Dead is set while frozen: no transition is evaluated at speed 0, so the fade to Run
        // stays at progress 0. The bool keeps its value, and once the speed is back to 1 it still
        // leads to Death.
        a.SetBool("Dead", true);
        host.Step(60);
        Assert.Equal(before, a.GetCurrentStateInfo().NormalizedTime);
        Assert.True(a.IsInTransition());
        Assert.Equal(0f, a.GetTransitionProgress());
        Assert.Equal("Run", a.GetNextStateInfo().Name);

        a.Speed = 1f;
        host.Step(60);
        Assert.Equal("Death", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void An_interrupting_cross_fade_goes_on_from_the_side_that_shows_more()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        a.CrossFade("Run", 0.6f);
        host.Step(12); // 0.2 s, one third
        // At one third of the fade Idle still has two thirds of the weight, so Idle stays the
        // source and Run is dropped.
        a.CrossFade("Dash", 0.2f);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.Equal("Dash", a.GetNextStateInfo().Name);

        a.CrossFade("Run", 0.6f);
        // The new fade to Run began from Idle, since the one to Dash had made no progress. After
        // 24 frames it is 0.4 s into 0.6 s, or two thirds, so now Run shows more and becomes the
        // source for Hit.
        host.Step(24); // past half
        a.CrossFade("Hit", 0.2f);
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
        Assert.Equal("Hit", a.GetNextStateInfo().Name);
    }

    // Update mode, time scale → normalised time of a 10 s clip after 60 frames.
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0.1f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 0.05f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f, 0.1f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.1f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 1f, 0.1f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0.5f, 0.05f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0f, 0f)]
    public void Update_modes_follow_their_clock(AnimatorUpdateMode mode, float timeScale, float expected)
    {
        using var host = new HeadlessHost();
        // On a 10 s clip one second is 0.1 of normalised time. Half time scale gives 0.05 in the
        // scaled modes, while UnscaledTime reaches 0.1 even at scale 0.
        var a = AnimationTestKit.SpawnAnimator(AnimationTestKit.SingleClip(10f, true));
        a.UpdateMode = mode;
        Time.TimeScale = timeScale;
        host.Step(60);
        Assert.Equal(expected, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Physics_step_animators_advance_inside_the_fixed_step()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(AnimationTestKit.SingleClip(1f, false, 0.05f));
        a.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        // It starts as false, so the test also fails if no event fires within the ten frames,
        // about 0.167 s.
        bool inFixed = false;
        a.EventFired += (in AnimationEventArgs _) => inFixed = Time.InFixedStep;
        host.Step(10);
        Assert.True(inFixed);
    }

    [Fact]
    public void Swapping_controllers_keeps_state_for_an_override_and_starts_over_for_another_machine()
    {
        using var host = new HeadlessHost();
        var baseController = CharacterControllers.Default();
        var a = AnimationTestKit.SpawnAnimator(baseController);
        a.SetBool("Stun", true);
        a.SetFloat("Run Speed", 1.5f);
        host.Step(30);
        Assert.Equal("Stun", a.GetCurrentStateInfo().Name);

        // The override has the same root machine, so the running state and the parameter values
        // carry over.
        a.Controller = new AnimatorOverrideController(baseController);
        Assert.Equal("Stun", a.GetCurrentStateInfo().Name);
        Assert.Equal(1.5f, a.GetFloat("Run Speed"));

        // This machine has the same state and parameter names but is a separate one. Matching
        // names are not enough to keep anything: state and parameters return to their defaults.
        a.Controller = CharacterControllers.Default("Other");
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetBool("Stun"));
        Assert.Equal(1f, a.GetFloat("Run Speed"));
    }

    [Fact]
    public void Parameters_are_addressed_by_id_or_name_and_misuse_warns_once()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(new AnimatorControllerBuilder("P")
            .Float("F", 0.5f).Int("I", 3).Bool("B", true).Trigger("T")
            .Layer("Base Layer", l => l.State("S"))
            .Build());
        Assert.Equal(0.5f, a.GetFloat(Animator.StringToHash("F")));
        Assert.Equal(3, a.GetInt("I"));
        Assert.True(a.GetBool("B"));
        a.SetInt(Animator.StringToHash("I"), 9);
        Assert.Equal(9, a.GetInt("I"));

        a.SetFloat("Missing", 1f);
        a.SetFloat("Missing", 2f);
        a.SetFloat("I", 2f); // wrong type: ignored
        Assert.Equal(9, a.GetInt("I"));
        // Two writes to the same missing name must leave a single warning, so a mistake made each
        // frame does not flood the log.
        Assert.Equal(1, host.Log.Count(l => l.type == LogType.Warning && l.message.Contains("'Missing' does not exist")));
        Assert.True(host.WarnedAbout("'I' is a Int, not a Float"));
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var a = AnimationTestKit.SpawnAnimator(CharacterControllers.Default());
        a.Play("Dance");
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.True(host.WarnedAbout("state 'Dance' could not be found"));
    }

    [Fact]
    public void Layers_run_their_own_state_machines()
    {
        using var host = new HeadlessHost();
        // "Wave" names both a bool parameter and a state of the upper layer; the two are looked up
        // separately.
        var c = new AnimatorControllerBuilder("Layers").Bool("Wave")
            .Layer("Base Layer", l => { l.State("Idle", 1f, true); l.State("Walk", 1f, true); })
            .Layer("Upper", l =>
            {
                l.State("Rest", 1f, true);
                l.State("Wave", 0.5f);
                l.Transition("Rest", "Wave").WhenTrue("Wave").Duration(0f);
            }, weight: 0.5f)
            .Build();
        var a = AnimationTestKit.SpawnAnimator(c);
        a.SetBool("Wave", true);
        // Without a layer argument Play moves the base layer here, while the bool moves only the
        // upper one, whose transition tests it.
        a.Play("Walk");
        host.Step(2);
        Assert.Equal("Walk", a.GetCurrentStateInfo(0).Name);
        Assert.Equal("Wave", a.GetCurrentStateInfo(1).Name);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        // A layer index out of range gives an invalid info instead of throwing.
        Assert.False(a.GetCurrentStateInfo(5).IsValid);
    }

    [Fact]
    public void State_hashes_of_the_game_state_names_do_not_collide()
    {
        // Each name must appear once: a repeated entry would lower the distinct count and look
        // just like a collision.
        string[] names =
        {
            "Idle", "Death", "Stun 1", "Stun 2", "Stun 3", "Run", "Dash", "Dash Loop", "Dash End", "Dash Attack", "Area Attack",
            "Projectile Attack 1", "Projectile Attack 2", "Melee Attack 1", "Melee Attack 2", "Melee Attack 3", "Melee Attack 4",
            "Special 1", "Special 2", "Special 3", "Daze", "Spawn", "Teleport Enter", "Teleport Exit", "Jump Start", "Jump Land",
            "Ray Attack", "IsRun", "IsDash", "IsDaze", "Movement Strengh", "Attack", "Hit", "Stun", "Speed", "Dead",
        };
        var hashes = names.Select(Animator.StringToHash).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        // The second string has equal characters but is another object, so this shows that the
        // hash depends on the text and not on the reference.
        Assert.Equal(Animator.StringToHash("Run"), Animator.StringToHash(new string("Run".ToCharArray())));
    }
}
