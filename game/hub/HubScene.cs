using Engine.Scenes;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Scenes;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub;

/// <summary>The hub between runs, built from its layout (content/hub/Hub.json).</summary>
public static class HubScene
{
    public static void Register() => SceneManager.Register(SceneName.Hub, Build);

    static void Build(Scene scene)
    {
        var hub = HubLayouts.Current;
        if (hub == null)
        {
            Log.Error(typeof(HubScene), "The hub's layout is not loaded (" + HubLayouts.Folder + "/" + HubLayouts.FileName + " under the content)");
            return;
        }
        var built = HubBuilder.Build(scene, hub);
        var hud = Templates.Instantiate(Game.Scripts.UI.Hud.GameHud.HubHudTemplate);
        // The buildings' panels slide away with the hub's HUD.
        built.Hub.hudController = hud.GetComponent<Vellum.Tools.Hud.HudController>();
        // A stage's first pass won in the run just ended is offered on arrival.
        new SceneObject("FirstPassObserver").AddComponent<Game.Scripts.Windows.Difficulty.DifficultyFirstPassObserver>();
    }
}
