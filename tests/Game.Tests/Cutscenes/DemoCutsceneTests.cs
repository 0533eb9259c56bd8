using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Configs;
using Game.Scripts.Hub;
using Game.Scripts.Preloader;
using Game.Scripts.Windows.Speeches;
using Vellum.Profiles;

namespace Game.Tests.Cutscenes;

/// <summary>The shipped demo cutscene in the game's first room, played through by the keys.</summary>
public sealed class DemoCutsceneTests
{
    [Fact]
    public void The_demo_zooms_in_on_the_hero_who_speaks_then_talks_with_the_guide_and_the_camera_comes_back()
    {
        using var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        ProfileController.Instance.FileSystem = new MemoryProfileFiles();
        Application.ContentPath = ShippedContent.Folder;
        var content = GameContent.Load(ShippedContent.Folder);
        PreloaderScene.Register();
        InitializerScene.Register(content.Config, content.Balance);
        HubScene.Register();
        SceneManager.LoadScene(PreloaderScene.Name);
        Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false } && !Core.Windows.Manager.HasAnyCurrentWindow, 5000));
        var camera = Core.Current.Room!.Camera.VirtualCamera;
        var fov = camera.FieldOfView;
        var demo = content.Database.Get<CutsceneBalance>("Cutscene_Demo");
        var controller = Core.Cutscenes.Controller!;
        var completed = false;
        controller.CutsceneCompletedEvent += c => completed |= c == demo;

        Core.Models.Cutscenes!.ActivateCutscene(demo);
        host.Step(60);
        Assert.Same(demo, controller.CurrentCutscene);
        Assert.True(camera.FieldOfView < fov - 5f);

        Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<DialogWindow>(), 600));
        for (int i = 0; i < 12 && Core.Windows.Manager.IsOpened<DialogWindow>(); i++)
        {
            host.Input.Press(Key.Enter);
            host.Step(20);
        }

        Assert.True(host.RunUntil(() => completed, 300));
        Assert.Equal(fov, camera.FieldOfView, 2);
        Assert.Null(controller.CurrentCutscene);
        Assert.Empty(host.Lines(LogType.Error));
    }
}
