/*
 * Checks four kinds of singleton, which differ in who creates the instance and how long it lives.
 * Singleton makes a plain object on first use, BehaviourSingleton only reports one that was
 * spawned, PersistentBehaviourSingleton creates a scene object kept across loads, and
 * ConfigSingleton loads a registered asset. Instances are held statically, so the tests run inside
 * a HeadlessHost, and the first one checks that a new host does not hand out the old object.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Singleton;

namespace Framework.Tests;

public class SingletonTests
{
    public sealed class Settings : Singleton<Settings>;

    [Fact]
    public void Singleton_is_made_once_per_loop_and_a_hand_made_one_replaces_it()
    {
        Settings first;
        using (var host = new HeadlessHost())
        {
            first = Settings.Instance;
            Assert.Same(first, Settings.Instance);
            // Constructing one by hand is enough to make it the instance; nothing else is called.
            var second = new Settings();
            Assert.Same(second, Settings.Instance);
        }
        using (var host = new HeadlessHost())
            Assert.NotSame(first, Settings.Instance);
    }

    sealed class Director : BehaviourSingleton<Director>
    {
        public int Inits;
        protected override void Init() => Inits++;
    }

    [Fact]
    public void BehaviourSingleton_is_the_latest_created_and_never_creates()
    {
        using var host = new HeadlessHost();
        Assert.Null(Director.Instance);
        var a = host.Spawn<Director>("A");
        var b = host.Spawn<Director>("B");
        Assert.Same(b, Director.Instance);
        Assert.Equal(1, a.Inits);
        Assert.Equal(1, b.Inits);
        Assert.False(a.IsDestroyed); // the first stays alive and is not told

        SceneObject.Destroy(b.Owner);
        host.Step();
        // Instance does not fall back to A, although A is still alive.
        Assert.Null(Director.Instance);
    }

    sealed class Keeper : PersistentBehaviourSingleton<Keeper>;

    [Fact]
    public void PersistentBehaviourSingleton_makes_one_kept_object_and_remakes_it_after_destruction()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Next", _ => { });
        var first = Keeper.Instance;
        Assert.Same(first, Keeper.Instance);
        Assert.Equal("Keeper", first.Owner.Name);
        Assert.Single(SceneManager.KeptScene.Roots, r => r.Name == "Keeper");

        SceneManager.LoadScene("Next");
        host.Step();
        Assert.Same(first, Keeper.Instance); // survived the load

        SceneObject.Destroy(first.Owner);
        // Read with no frame in between, so the getter must already reject the destroyed object.
        // The step after it lets the first object's removal complete, which must not clear the
        // second.
        var second = Keeper.Instance;
        Assert.NotSame(first, second);
        host.Step();
        Assert.Same(second, Keeper.Instance);
    }

    public sealed class AudioConfig : ConfigSingleton<AudioConfig>;

    [Fact]
    public void ConfigSingleton_loads_from_Configs_and_reports_a_missing_asset_on_each_try()
    {
        using var host = new HeadlessHost();
        Assert.Null(AudioConfig.Instance);
        // The failed lookup is not remembered: a second read tries again and logs a second error,
        // and so an asset registered later is found.
        Assert.Null(AudioConfig.Instance);
        Assert.Equal(["[AudioConfig] A required asset is missing in the Resources folder", "[AudioConfig] A required asset is missing in the Resources folder"],
            host.Lines(LogType.Error));

        var asset = new AudioConfig();
        // The path is Configs/ followed by the type name.
        Resources.Register("Configs/AudioConfig", asset);
        Assert.Same(asset, AudioConfig.Instance);
        Assert.Equal("AudioConfig", asset.Name);
    }
}
