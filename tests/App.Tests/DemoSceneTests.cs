using Engine.Hosting;
using Engine.Scenes;
using Game.App.Demo;

namespace App.Tests;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_scene_runs_headless_and_allocates_nothing_per_frame_once_warm()
    {
        using var host = new HeadlessHost(seed: 5);
        DemoScene.Register();
        SceneManager.LoadSceneNow(DemoScene.Name);
        // Long enough for pair tables and paths to reach their working sizes.
        host.Step(1800);
        Assert.NotNull(SceneObject.FindFirst<DemoHero>());
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => host.Step(600)));
    }
}
