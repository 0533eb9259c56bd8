/*
 * Boots the game from its shipped content in a headless host and plays the opening room as a
 * player would. StartToFirstRoom loads the content, lets the test edit it, registers the scenes
 * and runs frames until the room is ready. The tests then watch a hero's phrase or the demo
 * cutscene through the Core services. Frames are not rendered, and profiles are kept in memory.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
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
    /// <summary>
    /// The edit has to run between loading the content and registering the initializer scene, which
    /// is given the config and balance. The scenes must be registered before the first is loaded.
    /// Ready means that a room exists, no scene is loading and no window is open, within 5000
    /// frames.
    /// </summary>
    static GameContent StartToFirstRoom(HeadlessHost host, Action<GameContent>? edit = null)
    {
        ProfileController.Instance.FileSystem = new MemoryProfileFiles();
        Application.ContentPath = ShippedContent.Folder;
        var content = GameContent.Load(ShippedContent.Folder);
        edit?.Invoke(content);
        PreloaderScene.Register();
        InitializerScene.Register(content.Config, content.Balance);
        HubScene.Register();
        SceneManager.LoadScene(PreloaderScene.Name);
        Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false } && !Core.Windows.Manager.HasAnyCurrentWindow, 5000));
        return content;
    }

    [Fact]
    public void The_hero_says_a_phrase_of_its_speech_groups_once_their_triggers_hold_and_it_is_remembered()
    {
        using var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        PhraseBalance? phrase = null;
        StartToFirstRoom(host, c =>
        {
            phrase = new PhraseBalance { Name = "Phrase_TestHero", repeatType = SpeechRepeatType.Never, lifetime = 1f, textKey = new LocalizationKey("phrase.hero.ready") };
            c.Balance.speeches.playerSpeeches = [new SpeechesBalance { label = "Ready", triggers = [new Game.Scripts.Conditions.IsTrueCondition()], speeches = [phrase] }];
        });
        host.Step(5);

        var bubbles = new List<Game.Scripts.Rooms.Helpers.PhraseView>();
        SceneObject.FindAll(bubbles);
        Assert.Contains(bubbles, b => b.PhraseBalance == phrase);
        // The bubble shows before the phrase counts as made, so the model is polled for up to 200
        // frames.
        Assert.True(host.RunUntil(() => Core.Models.Speeches!.IsSpeechMade(phrase!), 200));
    }

    [Fact]
    public void The_demo_zooms_in_on_the_hero_who_speaks_then_talks_with_the_guide_and_the_camera_comes_back()
    {
        using var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        // The demo alone: the first room's own guidance would go first.
        var content = StartToFirstRoom(host, c => c.Balance.cutscenes.entries = []);
        // The field of view is read before the demo starts, as the reference for both the zoom in
        // and the return.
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
        // A page can take two presses, one to finish the typing and one to turn it. The limit of
        // 12 ends the loop if the dialog does not close, and the wait for completion then fails.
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
