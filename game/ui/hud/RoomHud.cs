/*
 * Builds the HUD of a run's room in code and answers its pause button. RegisterTemplates puts
 * Build under a template name, and Build creates the root, hangs the currency counters, combo,
 * progress strip, pause button and hint under it, and only then activates it. The sliding parts
 * are HudElement panels whose settings are assigned while building, and the combo views get
 * references to their labels and images as fields. RoomPauseButton works on its own afterwards: it
 * listens to the InstantActionButton on its object and either clears a hub selection or opens the
 * settings window.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Input;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.UI.Widgets.Combo;
using Game.Scripts.Windows;
using Vellum.Tools.Components;
using Vellum.Tools.Hud;
using Vellum.Tools.Logger;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// The HUD of a room of a run: what the run has gathered at the top left, the combo at the top right, the run's
/// progress through the stage at the top and the pause button in the corner; the rating of a won battle pops in
/// the middle. It hides with the rest of the HUD while a window is up.
/// </summary>
public static class RoomHud
{
    public const string TemplateName = "RoomHud";
    /// <summary>What a run gathers, shown from the room's first frame: the run's silver and the gold, shards and ore it takes home.</summary>
    public static readonly IReadOnlyList<CurrencyId> RoomCurrencies = Array.AsReadOnly(new[] { CurrencyId.Silver, CurrencyId.Gold, CurrencyId.SoulShards, CurrencyId.Ore });
    /// <summary>Four counters share the top row with the pause and the combo: narrower than the hub's.</summary>
    public const float CounterWidth = 200f;

    /// <summary>
    /// Back colour shared by the combo panel and the results panel, so a change here shows in both.
    /// </summary>
    static readonly Color Panel = new(0.08f, 0.09f, 0.13f, 0.82f);
    static readonly Color Text = new(1f, 0.97f, 0.9f);

    /// <summary>
    /// Passes Build as a delegate under TemplateName, so this has to run before anything asks
    /// Templates for a room HUD by that name.
    /// </summary>
    public static void RegisterTemplates() => Templates.Register(TemplateName, Build);

    /// <summary>
    /// The builders only attach children to root and keep no static state, so each call gives an
    /// independent HUD.
    /// </summary>
    static SceneObject Build()
    {
        var hud = GameHud.CreateHud(TemplateName);
        var root = hud.Transform;
        GameHud.AddCurrencyCounters(root, RoomCurrencies, CounterWidth);
        BuildCombo(root);
        // Under the counters' row: a long stage's strip reaches past the fourth counter. It is gone once the fight starts.
        var progress = UiObject.Create("SessionProgress", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(900, 130), new Vector2(0.5f, 1));
        // ProgressOf finds this object by the name "SessionProgress"; renaming it here alone would
        // make that lookup return null.
        progress.AddComponent<CanvasGroup>();
        SessionProgressView.Build(progress);
        BuildPause(root);
        RoomHint.Build(root);
        // Activation comes last because components read their wiring when they are created.
        // HudElement.Init, for one, works out its hidden position from hideDirection and
        // hideDistance once, so values assigned after it would not move that position unless Setup
        // is called.
        hud.Owner.SetActive(true);
        return hud.Owner;
    }

    /// <summary>The session progress strip of a room HUD.</summary>
    public static SceneObject? ProgressOf(SceneObject hud) => hud.Transform.Find("SessionProgress")?.Owner;

    /// <summary>
    /// Builds the combo panel, the action caption under it and, through BuildResults, the rating
    /// panel, then hands all the pieces to one ComboSystemView. UiObject.Create takes the pivot as
    /// its last argument, while Rect.Set takes it third, before position and size; mixing them up
    /// misplaces an element without any error.
    /// </summary>
    static void BuildCombo(Transform root)
    {
        // With its pivot in the top right corner the panel ends 170 units from the right edge. The
        // pause button covers 40 to 124 units from that edge, which leaves a gap of 46 between the
        // two.
        var panel = UiObject.Create("ComboPanel", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-170, -40), new Vector2(300, 150), new Vector2(1, 1));
        var element = panel.AddComponent<HudElement>();
        element.managedByController = false;
        element.hideDirection = HudDirection.Right;
        element.hideDistance = 420;
        var back = panel.AddComponent<Image>();
        back.Sprite = Shape("Pill");
        back.Type = ImageType.Sliced;
        back.Color = Panel;
        back.RaycastTarget = false;

        var tier = UiObject.Create("Tier", panel.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 10), new Vector2(90, 90));
        var icon = tier.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var rank = UiObject.Create("Rank", panel.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, -48), new Vector2(90, 26));
        var rankImage = rank.AddComponent<Image>();
        rankImage.RaycastTarget = false;
        rankImage.Color = new Color(1, 1, 1, 0.6f);
        var title = UiFactory.Label("Title", panel.Rect, "", 26, TextAnchor.MiddleLeft, new Color(0.75f, 0.78f, 0.85f));
        title.Localize("combo.title");
        title.Rect()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(118, -14), new Vector2(170, 34));
        var points = UiFactory.Label("Points", panel.Rect, "0", 58, TextAnchor.MiddleLeft, Text);
        points.Bold = true;
        points.WordWrap = false;
        points.Rect()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(118, 4), new Vector2(170, 64));
        points.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        var track = UiObject.Create("Track", panel.Rect, new Vector2(0, 0), new Vector2(0, 0), new Vector2(118, 22), new Vector2(160, 14), new Vector2(0, 0));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = Shape("Pill");
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.2f, 0.22f, 0.28f);
        trackImage.RaycastTarget = false;
        // The fill is stretched over the track and cut by FillAmount rather than resized; 0 keeps
        // the bar empty until something sets an amount.
        var bar = UiObject.CreateStretched("Bar", track.Rect).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        // A sibling of the combo panel with its own HudElement, so the caption can slide
        // separately from the points. The panel spans 40 to 190 units below the top edge and the
        // caption starts at 200, 10 units under it.
        var caption = UiObject.Create("ComboAction", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-170, -200), new Vector2(300, 56), new Vector2(1, 1));
        var captionElement = caption.AddComponent<HudElement>();
        captionElement.managedByController = false;
        captionElement.hideDirection = HudDirection.Right;
        captionElement.hideDistance = 420;
        var captionText = UiFactory.Label("Text", caption.Rect, "", 40, TextAnchor.MiddleCenter, new Color(1f, 0.82f, 0.3f));
        captionText.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        captionText.Bold = true;
        captionText.WordWrap = false;
        captionText.Owner.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);

        // The view sits on the panel object but also refers to objects outside it, the caption and
        // the results panel, so these must live as long as the HUD does.
        var view = panel.AddComponent<ComboSystemView>();
        view.panelHudElement = element;
        view.comboActionHudElement = captionElement;
        view.pointsText = points;
        view.comboActionText = captionText;
        view.tierProgressTransform = tier.Transform;
        view.tierIconImage = icon;
        view.progressBarImage = bar;
        view.rankLabelImage = rankImage;
        view.resultView = BuildResults(root);
    }

    /// <summary>
    /// Builds the rating panel under the HUD root and returns its view, which BuildCombo stores in
    /// the combo view; nothing else here keeps a reference to it.
    /// </summary>
    static ComboSystemResultsView BuildResults(Transform root)
    {
        var panel = UiObject.Create("ComboResults", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(560, 190), new Vector2(0.5f, 1));
        var element = panel.AddComponent<HudElement>();
        element.managedByController = false;
        element.hideDirection = HudDirection.Up;
        // The panel's lower edge lies 200 + 190 = 390 units below the top, so a slide of 500 takes
        // it 110 past the screen edge. A taller or lower panel needs a longer distance.
        element.hideDistance = 500;
        var back = panel.AddComponent<Image>();
        back.Sprite = Shape("Pill");
        back.Type = ImageType.Sliced;
        back.Color = Panel;
        back.RaycastTarget = false;
        var medal = UiObject.Create("Medal", panel.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(130, 130));
        var icon = medal.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = UiFactory.Label("Title", panel.Rect, "", 30, TextAnchor.MiddleLeft, new Color(0.75f, 0.78f, 0.85f));
        title.Localize("combo.rating");
        title.Rect()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(180, -18), new Vector2(360, 40));
        var points = UiFactory.Label("Points", panel.Rect, "0", 64, TextAnchor.MiddleLeft, Text);
        points.Bold = true;
        points.Rect()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(180, -5), new Vector2(360, 70));
        var zeros = UiFactory.Label("Padded", panel.Rect, "00000000", 26, TextAnchor.MiddleLeft, new Color(0.6f, 0.62f, 0.7f));
        zeros.Rect()!.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(180, 14), new Vector2(360, 34));
        var view = panel.AddComponent<ComboSystemResultsView>();
        view.panelHudElement = element;
        view.pointsText = points;
        view.pointsTextWithZeros = zeros;
        view.tierMedalTransform = medal.Transform;
        view.tierIconImage = icon;
        return view;
    }

    /// <summary>
    /// Builds the round pause button with its key caption and binds it to the configured pause
    /// action.
    /// </summary>
    static void BuildPause(Transform root)
    {
        const float size = 84;
        var o = UiObject.Create("Pause", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(size, size), new Vector2(1, 1));
        // Kept inactive until every field is assigned: RoomPauseButton.OnCreate subscribes to its
        // button field at once and would fail on null.
        o.SetActive(false);
        var element = o.AddComponent<HudElement>();
        element.hideDirection = HudDirection.Up;
        element.hideDistance = 200;
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Circle");
        back.Color = new Color(0.12f, 0.14f, 0.2f, 0.75f);
        // Two bars, 11 wide and 20 apart, leave 9 units between them. They sit 6 above the middle
        // to make room for the key caption, and ignore raycasts so that the pointer meets the
        // round back behind them.
        for (int i = 0; i < 2; i++)
        {
            var bar = UiObject.Create("Bar" + i, o.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(i == 0 ? -10 : 10, 6), new Vector2(11, 32)).AddComponent<Image>();
            bar.Color = Text;
            bar.RaycastTarget = false;
        }
        var key = UiFactory.Label("Key", o.Rect, "", 18, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.75f));
        key.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 14), new Vector2(size, 22));
        var action = o.AddComponent<InstantActionButton>();
        // Answers its own key only: with UI focus the stick would move onto it and the dash key would pause.
        o.AddComponent<Selectable>().Navigation = NavigationMode.None;
        action.button = o.AddComponent<Button>();
        action.keyLabel = key;
        // Without an input config no binding is made here; RoomPauseButton.ByKey falls back to the
        // button's keyCode while binding is null.
        if (Core.Config?.input is { } config) action.Bind(config.For(PlayerAction.Pause));
        o.AddComponent<RoomPauseButton>().button = action;
        o.SetActive(true);
    }

    /// <summary>
    /// A sprite missing from the default atlas gives null instead of an exception, so the HUD is
    /// still built, with an image that has no sprite.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}

/// <summary>Esc, Start or a click: the settings window, which pauses the game while it is up.</summary>
public sealed class RoomPauseButton : BaseBehaviour
{
    public InstantActionButton button = null!;
    /// <summary>
    /// Kept in a field so that subscribing and unsubscribing use one delegate instance.
    /// </summary>
    Action? _onPressed;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onPressed = OnPressed;
        button.InstantActionEvent += _onPressed;
    }

    /// <summary>
    /// Example in the hub: with a building selected, the first Esc only deselects it and returns;
    /// on the second Esc nothing is selected, so the settings open. In a room without a hub the
    /// pattern fails at once and the settings open on the first press.
    /// </summary>
    void OnPressed()
    {
        // In the hub the key first lets go of a selected building; a click on the button still opens the settings.
        if (Core.Current.Hub?.ClickableObjectsController is { Selected: not null } hub && ByKey())
        {
            hub.DeselectAll();
            return;
        }
        Core.Windows.Opener?.OpenDefaultWindow(WindowId.Settings);
    }

    /// <summary>
    /// The event does not say whether a key or a click raised it, so this looks for a key released
    /// right now. It therefore has to be asked from within the event handler, not later. An empty
    /// key list gives false, which counts as a click.
    /// </summary>
    bool ByKey()
    {
        var keys = button.binding?.keys;
        if (keys == null) return Engine.Input.InputDevices.GetKeyUp(button.keyCode);
        for (int i = 0; i < keys.Count; i++)
            if (Engine.Input.InputDevices.GetKeyUp(keys[i])) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        // The button may be gone before this component, or may never have been assigned.
        if (button != null) button.InstantActionEvent -= _onPressed;
        base.OnDestroy();
    }
}
