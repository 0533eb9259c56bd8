/*
 * Checks that animator controllers can be read from JSON and that faulty definitions are refused
 * with a useful message. The first test loads a complete controller and plays it in a headless
 * host, so parsing and playback are covered together. The others feed in one fault at a time and
 * compare the exception text, the last of them going through the builder instead of JSON.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorControllerDataTests
{
    /// <summary>
    /// Leaves some things out on purpose for the loader to fill in: the layer has no name, no speed
    /// parameters are listed, and Run takes its length, looping and events from the Gallop clip.
    /// </summary>
    const string Json = """
    {
      "name": "Boar",
      "speedParametersForAllStates": true,
      "parameters": [ { "name": "IsRun", "type": "Bool" }, { "name": "Charge", "type": "Trigger" } ],
      "clips": [ { "name": "Gallop", "length": 0.5, "loop": true, "events": [ { "time": 0.5, "string": "Hoof" } ] } ],
      "layers": [ {
        "states": [
          { "name": "Idle", "length": 2, "loop": true, "tag": "Calm",
            "transitions": [ { "to": "Run", "conditions": [ { "parameter": "IsRun", "mode": "If" } ], "duration": 0 } ] },
          { "name": "Run", "clip": "Gallop", "behaviours": [ "log" ],
            "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "IsRun", "mode": "IfNot" } ] } ] },
          { "name": "Charge", "length": 0.8, "events": [ { "time": 0.9, "function": "PerformSkillActionsById", "string": "DeactivateSkill" } ] }
        ],
        "anyState": [ { "to": "Charge", "conditions": [ { "parameter": "Charge", "mode": "If" } ], "duration": 0.05 } ]
      } ]
    }
    """;

    [Fact]
    public void A_controller_read_from_json_plays_like_a_built_one()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The callback turns behaviour names from the JSON into objects. Returning null means the
        // name is unknown, which the loader reports as a fault.
        var c = AnimatorController.FromJson(Json, n => n == "log" ? new LoggingBehaviour { Log = log, Label = "Run" } : null, "boar.json");
        Assert.Equal("Boar", c.Name);
        // Not in the JSON's parameter list; it exists because speedParametersForAllStates gives
        // each state a "<state> Speed" float.
        Assert.NotNull(c.FindParameter("Run Speed"));
        Assert.Equal("Base Layer", c.Layers[0].Name);
        var (a, events) = AnimationTestKit.SpawnWithEvents(c);

        a.SetBool("IsRun", true);
        // The transition to Run has duration 0, so two frames are enough to be fully in the new
        // state.
        host.Step(2);
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().Length);
        host.Step(60);
        // Run loops every 0.5 seconds with Hoof at its middle. About one second of play passes it
        // at 0.25 and 0.75 seconds, and the next would come at 1.25.
        Assert.Equal(2, events.Count("Hoof"));
        Assert.Contains("enter Run", log);

        a.SetTrigger("Charge");
        host.Step(60);
        // The event is at 0.9 of 0.8 seconds, so 0.72 seconds into Charge and within the 60
        // frames. Charge does not loop, so it fires only once.
        Assert.Equal(1, events.Count("DeactivateSkill"));
    }

    /// <summary>
    /// Each case is meant to hold a single fault, so the message can be matched to it. For example,
    /// the unknown state case sets hasExitTime, or its transition would also lack a trigger. The
    /// last case is cut-off JSON, which must surface as the same exception type as a bad value.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "layers": [] }""", "needs at least one layer")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "B", "hasExitTime": true } ] } ] } ] }""", "unknown state 'B'")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A", "clip": "Nope" } ] } ] }""", "unknown clip 'Nope'")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Go", "mode": "If" } ] } ] } ] } ] }""", "unknown parameter 'Go'")]
    [InlineData("""{ "name": "X", "parameters": [ { "name": "F", "type": "Float" } ], "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "F", "mode": "If" } ] } ] } ] } ] }""", "tests Float 'F' with If")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A", "behaviours": [ "ghost" ] } ] } ] }""", "unknown behaviour 'ghost'")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A", "length": 0 } ] } ] }""", "needs a length above 0")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A" }, { "name": "A" } ] } ] }""", "two states named 'A'")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] } ] }""", "neither conditions nor an exit time")]
    [InlineData("""{ "name": "X", "layers": [ { "states": [ { "name": "A" } ] """, "not a valid animator controller")]
    public void Bad_data_is_refused_naming_the_file_and_the_fault(string json, string fault)
    {
        // Assert.Throws accepts only this exact type, so a raw JSON parser exception escaping the
        // loader would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(json, null, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_speed_parameter_that_is_not_a_float_is_refused_by_the_builder()
    {
        // SpeedParameter on state Run needs a float called "Run Speed", but that name is already
        // taken by a bool. The chain runs outside the assertion, so the conflict must be reported
        // by Build and not earlier.
        var b = new AnimatorControllerBuilder("Y").Bool("Run Speed").Layer("Base Layer", l => l.State("Run").SpeedParameter());
        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains("'Run Speed'", e.Message);
    }
}
