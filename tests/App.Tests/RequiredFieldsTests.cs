using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Loading;
using Engine.UI;
using Vellum.Tools.Components;
using Vellum.Windows;

namespace App.Tests;

/// <summary>The required-fields check over everything the app registers: a scene or template with a reference left unset is caught here, not on a player's screen.</summary>
public sealed class RequiredFieldsTests
{
    static readonly List<BaseBehaviour> Found = new();

    // Found by this check and not mended yet: the initializer's optional windows are not marked as optional.
    // Take a line out when it is mended.
    static readonly string[] KnownUnset =
    [
        "[Initializer] Field \"gameWindows\" is not set",
    ];

    static int Validate(SceneObject root)
    {
        root.GetComponentsInChildren(Found, includeInactive: true);
        foreach (var b in Found) b.Validate();
        return Found.Count;
    }

    [Fact]
    public void Every_registered_scene_and_template_has_its_required_fields_set()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-fields-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true);
            var scenes = new List<string>();
            int checkedBehaviours = 0;
            var roots = new List<SceneObject>();
            SceneManager.SceneLoaded += (scene, _) =>
            {
                scenes.Add(scene.Name);
                scene.GetRootObjects(roots);
                foreach (var root in roots) checkedBehaviours += Validate(root);
            };

            // The start-up visits the scenes it needs in its own order.
            Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
            // A new player's run starts at once: the start-up ends in the run's first room.
            Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name.StartsWith("Room_0_", StringComparison.Ordinal)
                && Game.Scripts.Core.ScenesChanger is { IsSceneLoading: false }, 300));
            // What the start-up made along the way and kept: the core, the windows it opened.
            SceneObject.FindAll(Found, includeInactive: true);
            foreach (var b in Found.ToList()) b.Validate();
            checkedBehaviours += Found.Count;
            // The rest one by one; a scene builder must stand on its own.
            foreach (var name in SceneManager.RegisteredNames.Except(scenes).ToList())
            {
                SceneManager.LoadScene(name);
                host.Step(2);
            }
            Assert.Equal(SceneManager.RegisteredNames.Order(), scenes.Distinct().Order());

            foreach (var name in Templates.Names.ToList())
            {
                var o = Templates.Instantiate(name);
                checkedBehaviours += Validate(o);
                SceneObject.Destroy(o);
            }
            var canvas = UiObject.Create("Windows");
            foreach (var template in WindowTemplates.All.Concat([PreloaderWindow.CreateTemplate(), SplashScreenWindow.CreateTemplate()]))
            {
                var window = template.Instantiate(canvas.Transform);
                checkedBehaviours += Validate(window.Owner);
            }
            host.Step();

            Assert.True(checkedBehaviours > 10, $"only {checkedBehaviours} behaviours checked");
            var unset = host.Log.Where(l => l.type == LogType.Error).Select(l => l.message.Split('\n')[0]).ToList();
            Assert.True(unset.SequenceEqual(KnownUnset), string.Join("\n", unset));
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
