using Engine.Scenes;
using Game.Scripts.Windows.Loading;
using Vellum.Windows;

namespace Game.Scripts.Preloader;

/// <summary>
/// The first scene: the game's window manager with the loading windows, the hints and the preloader. Its
/// objects live for the whole run: the window manager serves every later scene, and the preloader window must
/// still cover the screen while the first playable scene replaces the loaded ones.
/// </summary>
public static class PreloaderScene
{
    public const string Name = "Preloader";
    public const string HintTermFormat = "hint.{0}";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        var windows = WindowsManager.Create("Windows");
        windows.AddWindowTemplate(PreloaderWindow.CreateTemplate());
        windows.AddWindowTemplate(SplashScreenWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Perks.PerkSelectionWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Perks.PerkImproveSelectionWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Forge.ForgeWindowLook.CreateTemplate());
        // The consent screens come before everything else; the conflict window may open before the game starts.
        Game.Scripts.Windows.Consent.ConsentWindow.Register(windows);
        windows.AddWindowTemplate(Game.Scripts.Windows.Cloud.CloudSaveConflictWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Map.MapWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Difficulty.DifficultiesWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Difficulty.DifficultyFirstPassWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Quests.QuestsBoardWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Quests.QuestInfoWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Quests.StoryQuestCompletedWindow.CreateTemplate());
        windows.AddWindowTemplate(Game.Scripts.Windows.Speeches.DialogWindow.CreateTemplate());

        var hintsObject = new SceneObject("Hints");
        hintsObject.SetActive(false);
        hintsObject.AddComponent<HintsController>().locKeyFormat = HintTermFormat;
        hintsObject.SetActive(true);

        var preloaderObject = new SceneObject("Preloader");
        preloaderObject.SetActive(false);
        preloaderObject.AddComponent<Preloader>().windowsManager = windows;
        preloaderObject.SetActive(true);

        KeepAllAcrossLoads(scene);
    }

    /// <summary>Moves every root of the scene to the objects kept across loads.</summary>
    public static void KeepAllAcrossLoads(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots) root.KeepAcrossLoads();
    }
}
