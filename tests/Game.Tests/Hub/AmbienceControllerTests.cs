/*
 * Checks how AmbienceController picks a state, applies it and reports it to conditions. States
 * turns a short layout string into test states, and Make puts them on a hub object whose
 * activation makes the choice, so the current state can be read straight afterwards. Whatever the
 * choice depends on, such as the conditions controller, a forced name or a template, must be set
 * before Make. Later changes go through SetState, which swaps objects, light and precipitation.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Conditions;
using Game.Scripts.Hub;
using Game.Scripts.Hub.Clickable;
using Game.Tests.Support;
using Vellum.Conditions;

namespace Game.Tests.Hub;

/// <summary>The hub's mood: chosen once per load by conditions and priority, with its light and objects.</summary>
public sealed class AmbienceControllerTests
{
    /// <summary>States named by their index, each with its own object and sky colour; an "e" in the layout marks an eligible one.</summary>
    static AmbienceController.State[] States(string layout)
    {
        // Each part is a priority and an optional mark: "5e" is priority 5 and eligible, "5x" is
        // priority 5 and not. The position gives the name and the red of the sky, so the third
        // part becomes S2 with 0.2.
        var parts = layout.Split(' ');
        return parts.Select((p, i) => new AmbienceController.State
        {
            name = "S" + i,
            priority = int.Parse(p.TrimEnd('e', 'x')),
            conditions = [new Always(p.EndsWith('e'))],
            activeObjects = [new SceneObject("Object " + i)],
            settings = new AmbienceController.AmbientSettings { skyColor = new Color(i / 10f, 0f, 0f) },
        }).ToArray();
    }

    static AmbienceController Make(AmbienceController.State[] states)
    {
        var o = new SceneObject("Hub");
        // The object stays inactive while its parts are added, so the controller does not start
        // before it has its states and its link to the hub.
        o.SetActive(false);
        var controller = o.AddComponent<AmbienceController>();
        controller.states = states;
        o.AddComponent<HubController>().Ambience = controller;
        o.SetActive(true);
        return controller;
    }

    [Theory]
    [InlineData("1e 5e 5e", new[] { "S1", "S2" })] // the highest priority wins, among its states at random
    [InlineData("5e 1e 5x", new[] { "S0" })] // an ineligible state of that priority is not among them
    [InlineData("1e 3x 2e", new[] { "S2" })]
    [InlineData("2x 4x 3x", new[] { "S0" })] // none eligible: the first, whatever its conditions
    [InlineData("0e", new[] { "S0" })]
    public void The_state_is_a_random_eligible_one_of_the_highest_priority(string layout, string[] possible)
    {
        var seen = new HashSet<string>();
        // Every seed gets a fresh host and a fresh choice. Forty draws leave ample room for two
        // equal states to both turn up, and fixed seeds keep the outcome repeatable.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var host = new HeadlessHost(seed: seed);
            Core.ConditionsController = new FixedConditions();
            var controller = Make(States(layout));
            Assert.Contains(controller.CurrentStateName, possible);
            seen.Add(controller.CurrentStateName!);
        }
        // Each possible state comes up over the seeds: none is shut out by the draw.
        Assert.Equal(possible.OrderBy(s => s), seen.OrderBy(s => s));
    }

    [Fact]
    public void The_state_chosen_shows_its_objects_only_and_sets_the_ambient_light()
    {
        using var host = new HeadlessHost();
        Core.ConditionsController = new FixedConditions();
        var states = States("0x 0e 0x");
        var controller = Make(states);
        Assert.Equal("S1", controller.CurrentStateName);
        // The first and third objects were created active, so the choice has to switch them off as
        // well as leave its own on.
        Assert.Equal([false, true, false], states.Select(s => s.activeObjects[0].ActiveSelf));
        // S1 has index 1, and 1 / 10 gives the red of 0.1.
        Assert.Equal(new Color(0.1f, 0f, 0f), RenderWorld.Current.AmbientSky);

        // S2 is not eligible, yet it is taken: a direct call does not ask the conditions.
        controller.SetState(states[2]);
        Assert.Equal([false, false, true], states.Select(s => s.activeObjects[0].ActiveSelf));
    }

    [Fact]
    public void A_forced_state_is_taken_whatever_its_conditions_and_an_unknown_one_falls_back_to_the_choice()
    {
        using (var host = new HeadlessHost())
        {
            Core.ConditionsController = new FixedConditions();
            // Set before Make, because the name is read when the choice is made. S2 has neither
            // the priority nor the eligibility to win by itself.
            AmbienceController.ForcedStateName = "S2";
            Assert.Equal("S2", Make(States("9e 0x 0x")).CurrentStateName);
        }
        using (var host = new HeadlessHost())
        {
            Core.ConditionsController = new FixedConditions();
            AmbienceController.ForcedStateName = "Dusk";
            // No state has the forced name, so the usual rules pick S0, and a warning names what
            // was not found.
            Assert.Equal("S0", Make(States("9e 0x 0x")).CurrentStateName);
            Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains("No ambience state named Dusk"));
        }
    }

    [Fact]
    public void With_no_states_nothing_changes_and_no_state_is_current()
    {
        using var host = new HeadlessHost();
        // A colour set by the test, so that an untouched light can be told from one that was
        // overwritten.
        RenderWorld.Current.AmbientSky = new Color(0.3f, 0.3f, 0.3f);
        var controller = Make([]);
        Assert.Null(controller.CurrentStateName);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), RenderWorld.Current.AmbientSky);
    }

    [Fact]
    public void A_state_without_precipitation_removes_the_one_shown_before()
    {
        using var host = new HeadlessHost();
        Core.ConditionsController = new FixedConditions();
        // Registered before Make, since the chosen state creates its precipitation by this name.
        Templates.Register("TestRain", static () => new SceneObject("Rain"));
        var states = States("0e 0x");
        states[0].hasPrecipitation = true;
        states[0].precipitationTemplate = "TestRain";
        var controller = Make(states);
        var rain = controller.Precipitation!;
        Assert.True(rain.IsAlive());

        controller.SetState(states[1]);
        // A frame runs before the old rain is checked, giving its removal time to take effect.
        host.Step();
        Assert.Null(controller.Precipitation);
        Assert.False(rain.IsAlive());
    }

    [Fact]
    public void The_current_ambience_condition_follows_the_hub_and_holds_for_none_once_it_is_gone()
    {
        using var host = new HeadlessHost();
        Core.ConditionsController = new FixedConditions();
        var night = new IsCurrentAmbientCondition { anyOfStateNames = ["S1", "Night"] };
        // Observing starts before a hub exists, so the observer has to notice the controller when
        // it appears.
        var observer = new GameConditionsController().CreateObserver(night)!;
        var told = new List<bool>();
        observer.StartObserving(told.Add);
        var states = States("0x 0e");
        var controller = Make(states);
        Assert.True(observer.GetCurrentState());
        controller.SetState(states[0]);
        Assert.False(observer.GetCurrentState());
        controller.SetState(states[1]);
        // Destroyed while S1 is current, so the condition has to turn false because the hub is
        // gone, not because of a state change.
        SceneObject.Destroy(controller.Owner);
        host.Step();
        Assert.False(observer.GetCurrentState());
        // Make brings S1 and true, S0 false, S1 true again, and the destroyed hub false. Nothing
        // is reported for the time before the hub, when the condition already did not hold.
        Assert.Equal([true, false, true, false], told);
    }
}
