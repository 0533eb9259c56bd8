/*
 * Exercises AnimatorOverrideController, which swaps the clips of a base controller without
 * changing that controller. Each test opens a HeadlessHost, wraps a controller, and reads the
 * outcome through a spawned animator's state info, by calling Resolve, or both from the tables and
 * the live animator. Overrides are keyed by the name of the base clip, so a state keeps its own
 * name while its length and events come from the replacement.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorOverrideTests
{
    [Fact]
    public void An_override_replaces_a_clip_by_its_original_name_with_its_own_length_and_events()
    {
        using var host = new HeadlessHost();
        var baseController = CharacterControllers.Default();
        var over = new AnimatorOverrideController(baseController);
        var heavy = new AnimationClip("Heavy Swing", 1.2f).AddEvent(0.5f, "Heavy");
        over["Attack"] = heavy;
        var (a, events) = AnimationTestKit.SpawnWithEvents(over);

        a.Play(CharacterControllers.AttackHash, 0, 0f);
        var info = a.GetCurrentStateInfo();
        Assert.Equal(1.2f, info.Length);
        Assert.Same(heavy, info.Clip);
        // Sixty default frames make 1 s, past the Heavy event but short of the 1.2 s end. With the
        // base clip, an attack started by its trigger is back in Idle after as many frames.
        host.Step(60);
        Assert.Equal(1, events.Count("Heavy"));
        Assert.Equal(0, events.Count("Strike"));
        Assert.Equal("Attack", a.GetCurrentStateInfo().Name); // still in the longer clip at 1 s
        Assert.Same(baseController.FindClip("Attack"), baseController.FindState("Attack")!.Clip); // the original is untouched
    }

    [Fact]
    public void Get_and_apply_overrides_round_trip_and_null_restores_the_original()
    {
        using var host = new HeadlessHost();
        var baseController = CharacterControllers.Default();
        var over = new AnimatorOverrideController(baseController);
        var a = AnimationTestKit.SpawnAnimator(over);
        var pairs = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        over.GetOverrides(pairs);
        // A clip without an override is still listed, with a null value, so the 7 follows the
        // clips of the default controller and changes with them.
        Assert.Equal(7, pairs.Count);
        Assert.Equal(over.OverridesCount, pairs.Count);
        Assert.All(pairs, p => Assert.Null(p.Value));

        var i = pairs.FindIndex(p => p.Key.Name == "Death");
        pairs[i] = new(pairs[i].Key, new AnimationClip("Death B", 3f));
        over.ApplyOverrides(pairs);
        a.Play("Death");
        Assert.Equal(3f, a.GetCurrentStateInfo().Length); // a live animator sees the change

        pairs[i] = new(pairs[i].Key, null);
        // There is no second Play: the state already running goes from 3 s back to 1.4 s as soon
        // as the table changes.
        over.ApplyOverrides(pairs);
        Assert.Equal(1.4f, a.GetCurrentStateInfo().Length);
    }

    [Fact]
    public void An_override_of_an_override_falls_back_to_its_base_and_its_own_setting_wins()
    {
        using var host = new HeadlessHost();
        var root = CharacterControllers.Default();
        var first = new AnimatorOverrideController(root) { ["Run"] = new AnimationClip("Sprint", 0.5f, true), ["Idle"] = new AnimationClip("Rest", 4f, true) };
        var second = new AnimatorOverrideController(first) { ["Idle"] = new AnimationClip("Fidget", 3f, true) };
        // Root skips the override in between. Resolve asks the outer table first, then the inner
        // one, then returns the clip it was given: Run gives Sprint, Idle gives Fidget rather than
        // Rest, Hit stays Hit.
        Assert.Same(root, second.Root);
        Assert.Equal("Sprint", second.Resolve(root.FindClip("Run")!).Name);
        Assert.Equal("Fidget", second.Resolve(root.FindClip("Idle")!).Name);
        Assert.Null(second["Run"]); // its own table only
        Assert.Equal("Hit", second.Resolve(root.FindClip("Hit")!).Name);
    }

    [Fact]
    public void A_shared_clip_is_replaced_in_every_state_that_plays_it_and_unknown_names_warn()
    {
        using var host = new HeadlessHost();
        var swing = new AnimationClip("Swing", 0.5f);
        // Both states hold the same clip instance, so the controller lists it once and a single
        // entry keyed "Swing" covers both.
        var c = new AnimatorControllerBuilder("Shared")
            .Layer("Base Layer", l => { l.State("Melee Attack 1", swing); l.State("Melee Attack 2", swing); })
            .Build();
        Assert.Single(c.AnimationClips);
        var over = new AnimatorOverrideController(c) { ["Swing"] = new AnimationClip("Big Swing", 0.8f) };
        // A name that matches no base clip does not throw; it is only reported in the log.
        over["Nope"] = new AnimationClip("X", 1f);
        var a = AnimationTestKit.SpawnAnimator(over);
        a.Play("Melee Attack 2");
        Assert.Equal(0.8f, a.GetCurrentStateInfo().Length);
        Assert.True(host.WarnedAbout("no clip named 'Nope'"));
    }
}
