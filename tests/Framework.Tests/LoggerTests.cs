/*
 * Checks the text, severity and context that Log calls produce, by logging from different kinds of
 * sender and comparing whole lines captured by a HeadlessHost. The first step of each test is to
 * create the host, since the scene objects and the captured log are used under it, and the exact
 * comparisons leave no room for extra lines. The small nested classes supply the sender kinds: a
 * plain object, a scene behaviour, an asset and a bare Type.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Framework.Tests;

public class LoggerTests
{
    sealed class Sender;
    /// <summary>
    /// The call passes this from the base class, so a subclass instance shows that the written name
    /// comes from the runtime type.
    /// </summary>
    class Reporter : BaseBehaviour { public void Say(string m) => Log.Info(this, m); }
    sealed class LoudReporter : Reporter;
    sealed class NamedAsset : Asset;

    [Fact]
    public void Plain_object_sender_writes_one_line_with_its_type()
    {
        using var host = new HeadlessHost();
        Log.Info(new Sender(), "hello");
        Assert.Equal(["[Sender] hello"], host.Lines(LogType.Info));
    }

    [Fact]
    public void Scene_behaviour_adds_a_location_line_with_scene_and_hierarchy_path()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Room");
        var child = new SceneObject("Door");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<LoudReporter>().Say("opened");

        // The subclass name is written, not the class that holds the call.
        Assert.Equal(["[LoudReporter] opened\nat Scenes/Untitled/Room/Door"], host.Lines(LogType.Info));
    }

    [Fact]
    public void Object_in_a_scene_without_path_gets_only_its_hierarchy_path()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Kept");
        o.KeepAcrossLoads();
        Log.Warning(o.AddComponent<Reporter>(), "w");
        Assert.Equal(["[Reporter] w\nat Kept"], host.Lines(LogType.Warning));
    }

    [Fact]
    public void Asset_sender_is_described_by_its_name()
    {
        using var host = new HeadlessHost();
        Log.Error(new NamedAsset { Name = "GameConfig" }, "broken");
        Assert.Equal(["[NamedAsset] broken\nat GameConfig"], host.Lines(LogType.Error));
    }

    [Fact]
    public void Type_sender_never_gets_a_description_and_levels_keep_their_severity()
    {
        using var host = new HeadlessHost();
        // Reporter instances get an "at" line, but its Type object has no place in a scene, so the
        // three entries stay single lines.
        Log.Info(typeof(Reporter), "i");
        Log.Warning(typeof(Reporter), "w");
        Log.Error(typeof(Reporter), "e");
        Assert.Equal(
            [(LogType.Info, "[Reporter] i"), (LogType.Warning, "[Reporter] w"), (LogType.Error, "[Reporter] e")],
            host.Log);
    }

    [Fact]
    public void Scene_sender_goes_along_as_the_entry_context()
    {
        using var host = new HeadlessHost();
        object? context = null;
        // The handler overwrites context on each message, so the final null shows that the second
        // entry carried none, not that the handler was skipped.
        EngineLog.MessageLogged += (_, _, _, c) => context = c;
        var reporter = host.Spawn<Reporter>();
        reporter.Say("x");
        Assert.Same(reporter, context);
        Log.Info(new Sender(), "y");
        Assert.Null(context);
    }

    class Custom;
    sealed class CustomChild : Custom;

    [Fact]
    public void A_type_has_at_most_one_describer()
    {
        using var host = new HeadlessHost();
        // The describer's text is appended as it stands, hence its leading space. The rejected
        // second registration must leave the first in force, which the "(custom)" ending below
        // confirms.
        Log.RegisterSenderDescriber<Custom>(_ => " (custom)");
        Assert.Throws<ArgumentException>(() => Log.RegisterSenderDescriber<Custom>(_ => "again"));
        // The match is a strict subclass test: the registered type itself gets no description.
        Log.Info(new CustomChild(), "m");
        Log.Info(new Custom(), "m");
        Assert.Equal(["[CustomChild] m (custom)", "[Custom] m"], host.Lines(LogType.Info));
    }
}
