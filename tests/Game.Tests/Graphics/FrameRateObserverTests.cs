/*
 * Checks how FrameRateObserver passes a resolution factor on to the renderer and switches
 * post-processing by it. Setup wires an observer to a DynamicFrameRate and one camera; the tests
 * then set the factor by hand, step one frame and read RenderWorld and the camera. The caller owns
 * the returned host and must dispose it.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Graphics;
using Game.Tests.Startup;

namespace Game.Tests.Graphics;

public class FrameRateObserverTests
{
    static (HeadlessHost host, DynamicFrameRate package, FrameRateObserver observer, Camera camera) Setup(float chances)
    {
        var host = StartupKit.NewHost();
        var package = new SceneObject("FrameRate").AddComponent<DynamicFrameRate>();
        package.targetFps = 0; // the test sets the factor itself
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var observer = new SceneObject("Observer").AddComponent<FrameRateObserver>();
        observer.frameRate = package;
        // The number of times post-processing may come back after being switched off.
        observer.postProcessReturnChances = chances;
        observer.cameras = [camera];
        host.Step();
        return (host, package, observer, camera);
    }

    /// <summary>
    /// The factors are 0.5, 0.9, 0.55 and 1. With one chance, 0.5 switches it off, 0.9 spends the
    /// chance to bring it back, 0.55 switches it off again and 1 finds no chance left. With two,
    /// the last step brings it back as well.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { false, false, false, false })]
    [InlineData(1f, new[] { false, true, false, false })]
    [InlineData(2f, new[] { false, true, false, true })]
    public void Post_processing_goes_off_below_the_threshold_and_back_on_a_limited_number_of_times(float chances, bool[] afterEachStep)
    {
        var (host, package, _, camera) = Setup(chances);
        using var _ = host;
        Assert.True(RenderWorld.Current.PostProcessing);
        Assert.True(camera.PostProcessing);

        var seen = new List<bool>();
        foreach (var factor in new[] { 0.5f, 0.9f, 0.55f, 1f })
        {
            package.CurrentResolutionFactor = factor;
            host.Step();
            // The camera and the world must agree after every step.
            Assert.Equal(RenderWorld.Current.PostProcessing, camera.PostProcessing);
            seen.Add(RenderWorld.Current.PostProcessing);
        }
        Assert.Equal(afterEachStep, seen);
    }

    [Fact]
    public void The_renderer_gets_the_packages_factor_while_it_works_and_a_switched_off_package_freezes_post_processing()
    {
        // Five chances, so running out of them cannot be why post-processing stays off at the end.
        var (host, package, _, _) = Setup(chances: 5);
        using var _ = host;
        package.CurrentResolutionFactor = 0.5f;
        host.Step();
        Assert.Equal(0.5f, RenderWorld.Current.ResolutionScale);
        Assert.False(RenderWorld.Current.PostProcessing);

        package.Enabled = false;
        package.CurrentResolutionFactor = 1f;
        // A factor of 1 would bring post-processing back if the package were still enabled.
        host.Step();
        Assert.Equal(1f, RenderWorld.Current.ResolutionScale); // the full window again
        Assert.False(RenderWorld.Current.PostProcessing); // as it was
    }
}
