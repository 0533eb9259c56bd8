using System.Numerics;
using Engine.Input;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Hub;
using Game.Scripts.Balance.Items;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.UI.Hud;
using Game.Scripts.Windows.Equipment;
using Game.Scripts.Windows.Potions;
using Game.Scripts.Windows.Quests;
using Game.Scripts.Windows.Shop;
using Game.Scripts.Windows.Talents;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace GameTestSupport;

/// <summary>
/// Spends a visit to the hub as a player would, by mouse clicks and keys on what the screen shows: the hub's
/// buttons at the bottom left and the windows they open, the story quests in the corner, the buildings' panels.
/// A visit is a list of steps run in turn; a step whose button is not on screen is skipped and noted, so the
/// hub's later buttons and buildings slot in as more steps.
/// </summary>
public sealed class HubScriptedPlayer
{
    /// <summary>One thing done in the hub: a name for the report, and its frames (each yield waits that many frames).</summary>
    public sealed record HubStep(string Name, Func<IEnumerable<int>> Run);

    /// <summary>Frames to let a window's animation and a click settle.</summary>
    const int Settle = 20;

    readonly IPlayHost _host;
    readonly List<FrameworkButton> _buttons = new();
    readonly List<Label> _labels = new();
    IEnumerator<int>? _current;
    int _stepIndex, _wait, _frame, _progressFrame;

    public HubScriptedPlayer(IPlayHost host)
    {
        _host = host;
        Steps =
        [
            new("close what greets", Arrive),
            new("hand in story quests", HandInStoryQuests),
            new("equip the best items", EquipBest),
            new("forge", () => LookAt("hub.menu.forge")),
            new("talents", BuyTalents),
            new("potions", BuyPotions),
            new("shop", () => Use("shop.window.title", BuyInShop)),
            new("quests", () => Use("hub.menu.quests", LookAtOpenWindow)),
            new("buildings", UseBuildings),
            new("settings", () => LookAt("ui.settings")),
        ];
    }

    /// <summary>The visit's steps, in order; later hub features add theirs.</summary>
    public List<HubStep> Steps { get; }

    /// <summary>Game seconds without a step moving on after which the player gives up.</summary>
    public float StuckSeconds = 180f;

    public string? Failure { get; private set; }
    public bool IsVisitDone => _stepIndex >= Steps.Count && _current == null;
    public HubPlayStats Stats { get; } = new();

    /// <summary>Starts a new visit from its first step.</summary>
    public void BeginVisit()
    {
        _stepIndex = 0;
        _current = null;
        _wait = 0;
        _progressFrame = _frame;
        Stats.Visits++;
    }

    /// <summary>One frame: moves the current step on, then the game runs the frame.</summary>
    public void Step()
    {
        if (_wait > 0) _wait--;
        else if (!IsVisitDone && Failure == null) Advance();
        _frame++;
        _host.Step();
        if ((_frame - _progressFrame) * _host.DeltaTime > StuckSeconds && !IsVisitDone)
            Failure ??= $"stuck for {StuckSeconds:0} s in the hub at step \"{CurrentStepName}\": {WholeGamePlayer.Screen()}";
    }

    string CurrentStepName => _stepIndex < Steps.Count ? Steps[_stepIndex].Name : "none";

    void Advance()
    {
        while (_stepIndex < Steps.Count)
        {
            _current ??= Steps[_stepIndex].Run().GetEnumerator();
            if (_current.MoveNext())
            {
                _wait = Math.Max(0, _current.Current - 1);
                return;
            }
            _current.Dispose();
            _current = null;
            _stepIndex++;
            _progressFrame = _frame;
            if (Failure != null) return;
        }
    }

    void Fail(string why) => Failure ??= $"{why} at hub step \"{CurrentStepName}\": {WholeGamePlayer.Screen()}";

    // ---- Reading the screen

    /// <summary>Whether a player could press the button: shown, not greyed, nothing blocking input.</summary>
    public static bool Usable(FrameworkButton? button) =>
        button != null && button.Owner.ActiveInHierarchy && button.CanInteract && button.Owner.Rect() is not null;

    /// <summary>The centre of the button on screen.</summary>
    public static Vector2 ScreenPoint(FrameworkButton button)
    {
        var rect = button.Owner.Rect()!;
        return rect.LocalPointToScreenPoint(rect.Rect.Center);
    }

    public static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Engine.Rendering.Screen.Width && p.Y < Engine.Rendering.Screen.Height;

    /// <summary>The hub's button at the bottom left whose caption reads the text of <paramref name="term"/>.</summary>
    FrameworkButton? MenuButton(string term)
    {
        var strip = SceneObject.FindFirst<HubMenuButtons>();
        if (strip == null || !strip.Owner.ActiveInHierarchy) return null;
        var caption = Localization.Get(term);
        strip.Owner.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            b.Owner.GetComponentsInChildren(_labels);
            foreach (var l in _labels)
                if (string.Equals(l.Text, caption, StringComparison.Ordinal) && Usable(b)) return b;
        }
        return null;
    }

    static WindowsManager Windows => (WindowsManager)Core.Windows.Manager;

    // ---- Acting

    /// <summary>Clicks the button's middle with the mouse; false (and a note) when it is off the screen.</summary>
    bool Click(FrameworkButton button)
    {
        var p = ScreenPoint(button);
        if (!OnScreen(p)) return false;
        _host.Input.Click(p);
        Stats.Clicks++;
        _progressFrame = _frame;
        return true;
    }

    IEnumerable<int> ClickAndSettle(FrameworkButton button, int frames = Settle)
    {
        if (Click(button)) yield return frames;
    }

    IEnumerable<int> Press(Key key, int frames = Settle)
    {
        _host.Input.Press(key);
        yield return frames;
    }

    IEnumerable<int> WaitFor(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) yield break;
            yield return 1;
        }
        Fail($"waited {maxFrames} frames for {what}");
    }

    /// <summary>Opens the window the menu button with this caption opens and waits for it to stand open.</summary>
    IEnumerable<int> OpenFromMenu(string term, Func<bool> opened)
    {
        if (MenuButton(term) is not { } button)
        {
            Stats.NotOffered.Add(term);
            yield break;
        }
        foreach (var w in ClickAndSettle(button, 1)) yield return w;
        foreach (var w in WaitFor(opened, 120, $"the window of \"{Localization.Get(term)}\"")) yield return w;
        yield return Settle;
    }

    /// <summary>Closes the top window as a player does: Back (Esc) first, its main action (Enter) if Back is refused.</summary>
    IEnumerable<int> CloseTop(Func<bool> isClosed, string what)
    {
        for (int tries = 0; tries < 6 && !isClosed(); tries++)
            foreach (var w in Press(tries % 3 == 2 ? Key.Enter : Key.Escape)) yield return w;
        if (!isClosed())
        {
            Stats.NotClosed.Add(what);
            Fail($"the {what} window did not close");
        }
    }

    /// <summary>The hub's arrival: its camera and HUD settle, then whatever greets the player is read and closed.</summary>
    IEnumerable<int> Arrive()
    {
        yield return 90;
        foreach (var w in CloseAll()) yield return w;
    }

    IEnumerable<int> CloseAll()
    {
        for (int tries = 0; tries < 12 && Windows.HasAnyCurrentWindow; tries++)
        {
            var top = Windows.GetCurrentWindowTypes();
            // A story quest done is handed in by its own button.
            if (Windows.GetCurrentWindow<StoryQuestCompletedWindow>() is { } done && Usable(done.takeRewardButton))
            {
                foreach (var w in ClickAndSettle(done.takeRewardButton, 40)) yield return w;
                Stats.QuestsHandedIn++;
                continue;
            }
            foreach (var w in Press(tries % 2 == 0 ? Key.Escape : Key.Enter)) yield return w;
            Stats.WindowsSeen.UnionWith(top.Select(t => t.Name));
        }
        if (Windows.HasAnyCurrentWindow) Fail("windows stay open on arrival");
    }

    IEnumerable<int> HandInStoryQuests()
    {
        var panel = SceneObject.FindFirst<StoryQuestsPanel>();
        if (panel == null || !panel.Owner.ActiveInHierarchy) yield break;
        for (int guard = 0; guard < 8; guard++)
        {
            StoryQuestView? ready = null;
            var views = new List<StoryQuestView>();
            panel.Owner.GetComponentsInChildren(views);
            foreach (var v in views)
                if (v.IsClaimShown && Usable(v.button)) { ready = v; break; }
            if (ready == null) yield break;
            foreach (var w in ClickAndSettle(ready.button, 1)) yield return w;
            foreach (var w in WaitFor(() => Windows.IsOpened<StoryQuestCompletedWindow>(), 120, "the quest's reward window")) yield return w;
            if (Windows.GetCurrentWindow<StoryQuestCompletedWindow>() is { } window && Usable(window.takeRewardButton))
                foreach (var w in ClickAndSettle(window.takeRewardButton, 40)) yield return w;
            foreach (var w in WaitFor(() => !Windows.HasAnyCurrentWindow || Windows.GetCurrentState<StoryQuestCompletedWindow>() == WindowState.Closed, 120, "the quest's reward window to close")) yield return w;
            Stats.QuestsHandedIn++;
            // What the reward opens after it (a chest, a reward list) is read and closed.
            foreach (var w in CloseAll()) yield return w;
        }
    }

    /// <summary>Per slot, the inventory filtered to it, and the item shown best (quality, then level) put on.</summary>
    IEnumerable<int> EquipBest()
    {
        foreach (var w in OpenFromMenu("hub.menu.equipment", () => Windows.IsOpened<EquipmentWindow>())) yield return w;
        var window = Windows.GetCurrentWindow<EquipmentWindow>();
        if (window == null) yield break;
        foreach (var slot in window.equipmentSlotsPanel.equipmentSlotSlots)
        {
            if (!Usable(slot.itemSlot.slotButton)) continue;
            foreach (var w in ClickAndSettle(slot.itemSlot.slotButton)) yield return w;
            var worn = slot.IsEmpty ? (ItemInfo?)null : slot.ItemInfo;
            ItemSlot? best = null;
            foreach (var s in window.inventoryView.ItemsPanel.Slots)
            {
                if (s.IsEmpty || !s.Owner.ActiveInHierarchy || !Usable(s.slotButton) || !OnScreen(ScreenPoint(s.slotButton))) continue;
                if (best == null || Better(s.ItemInfo, best.ItemInfo)) best = s;
            }
            if (best == null || (worn is { } w0 && !Better(best.ItemInfo, w0))) continue;
            foreach (var w in ClickAndSettle(best.slotButton)) yield return w;
            if (!Usable(window.itemEquipButton)) continue;
            foreach (var w in ClickAndSettle(window.itemEquipButton)) yield return w;
            Stats.ItemsEquipped++;
        }
        foreach (var w in CloseTop(() => Windows.GetCurrentState<EquipmentWindow>() == WindowState.Closed, "equipment")) yield return w;
    }

    static bool Better(ItemInfo a, ItemInfo b) => a.QualityId != b.QualityId ? a.QualityId > b.QualityId : a.Level > b.Level;

    /// <summary>Level-ups while the button is lit, then every talent on the board shown that its confirmation lets buy.</summary>
    IEnumerable<int> BuyTalents()
    {
        foreach (var w in OpenFromMenu("hub.menu.talents", () => Windows.IsOpened<PlayerTalentsWindow>())) yield return w;
        var window = Windows.GetCurrentWindow<PlayerTalentsWindow>();
        if (window == null) yield break;
        for (int guard = 0; guard < 30 && Usable(window.playerLevelUpButton); guard++)
        {
            foreach (var w in ClickAndSettle(window.playerLevelUpButton)) yield return w;
            Stats.LevelUps++;
        }
        var tried = new HashSet<TalentView>();
        for (int guard = 0; guard < 40; guard++)
        {
            var talent = OfferedTalent(window, tried);
            if (talent == null) break;
            tried.Add(talent);
            foreach (var w in ClickAndSettle(talent.button, 1)) yield return w;
            foreach (var w in WaitFor(() => Windows.IsOpened<TalentEquipConfirmWindow>(), 120, "the talent's confirmation")) yield return w;
            var confirm = Windows.GetCurrentWindow<TalentEquipConfirmWindow>();
            if (confirm != null && Usable(confirm.confirmButton))
            {
                foreach (var w in ClickAndSettle(confirm.confirmButton)) yield return w;
                Stats.TalentsBought++;
            }
            foreach (var w in CloseTop(() => Windows.GetCurrentState<TalentEquipConfirmWindow>() == WindowState.Closed, "talent confirmation")) yield return w;
        }
        foreach (var w in CloseTop(() => Windows.GetCurrentState<PlayerTalentsWindow>() == WindowState.Closed, "talents")) yield return w;
    }

    static TalentView? OfferedTalent(PlayerTalentsWindow window, HashSet<TalentView> tried)
    {
        foreach (var grid in window.Grids)
        {
            if (!grid.Owner.ActiveInHierarchy) continue;
            foreach (var row in grid.SpawnedCells)
                foreach (var cell in row)
                    if (cell is TalentView view && !view.IsLocked && !view.IsOwned && !tried.Contains(view)
                        && Usable(view.button) && OnScreen(ScreenPoint(view.button)))
                        return view;
        }
        return null;
    }

    /// <summary>Each potion's card in turn: its unlock or upgrade when lit, then the slot.</summary>
    IEnumerable<int> BuyPotions()
    {
        foreach (var w in OpenFromMenu("hub.menu.potions", () => Windows.IsOpened<PotionsWindow>())) yield return w;
        var window = Windows.GetCurrentWindow<PotionsWindow>();
        if (window == null) yield break;
        for (int i = 0; i < window.Potions.Count; i++)
        {
            var card = window.Potions[i];
            if (Usable(card.selectionButton)) foreach (var w in ClickAndSettle(card.selectionButton, 40)) yield return w;
            var buy = Usable(card.unlockButton) ? card.unlockButton : Usable(card.upgradeButton) ? card.upgradeButton : null;
            if (buy == null) continue;
            foreach (var w in ClickAndSettle(buy)) yield return w;
            Stats.PotionsBought++;
            if (Usable(window.equipButton)) foreach (var w in ClickAndSettle(window.equipButton)) yield return w;
        }
        foreach (var w in CloseTop(() => Windows.GetCurrentState<PotionsWindow>() == WindowState.Closed, "potions")) yield return w;
    }

    /// <summary>The first product whose buy button is lit, confirmed.</summary>
    IEnumerable<int> BuyInShop()
    {
        var window = Windows.GetCurrentWindow<ShopWindow>();
        if (window == null) yield break;
        foreach (var row in window.Rows)
        {
            if (!Usable(row.buyButton) || !OnScreen(ScreenPoint(row.buyButton))) continue;
            foreach (var w in ClickAndSettle(row.buyButton, 40)) yield return w;
            if (Windows.GetCurrentWindow<PurchaseConfirmWindow>() is { } confirm && Usable(confirm.confirmButton))
                foreach (var w in ClickAndSettle(confirm.confirmButton, 40)) yield return w;
            Stats.ShopPurchases++;
            break;
        }
        foreach (var w in CloseAll()) yield return w;
    }

    IEnumerable<int> LookAtOpenWindow() => CloseAll();

    /// <summary>Opens a window from the menu, reads it and closes it again.</summary>
    IEnumerable<int> LookAt(string term) => Use(term, LookAtOpenWindow);

    IEnumerable<int> Use(string term, Func<IEnumerable<int>> inside)
    {
        if (MenuButton(term) is not { } button)
        {
            Stats.NotOffered.Add(term);
            yield break;
        }
        foreach (var w in ClickAndSettle(button, 1)) yield return w;
        foreach (var w in WaitFor(() => Windows.HasAnyCurrentWindow, 120, $"the window of \"{Localization.Get(term)}\"")) yield return w;
        yield return Settle;
        Stats.WindowsSeen.UnionWith(Windows.GetCurrentWindowTypes().Select(t => t.Name));
        foreach (var w in inside()) yield return w;
    }

    /// <summary>Clicks each building; where its panel shows a lit action or upgrade, presses it and deals with the window.</summary>
    IEnumerable<int> UseBuildings()
    {
        var controller = Core.Current.Hub?.ClickableObjectsController;
        var camera = Core.RoomCamera?.MainCamera;
        if (controller == null || camera == null) yield break;
        var buildings = controller.ClickableObjects.ToList();
        foreach (var building in buildings)
        {
            if (!building.IsActive || !building.Owner.ActiveInHierarchy) continue;
            var at = camera.WorldToScreenPoint(building.colliderButton.Transform.Position);
            var p = new Vector2(at.X, at.Y);
            if (!OnScreen(p)) continue;
            _host.Input.Click(p);
            Stats.Clicks++;
            _progressFrame = _frame;
            yield return 120; // the camera's blend to it, then its panel's fade
            if (building.Panel is not { } panel || !building.IsButtonsShow) continue;
            Stats.BuildingsVisited++;
            foreach (var button in new[] { panel.upgradeButton, panel.actionButton })
            {
                if (!Usable(button)) continue;
                foreach (var w in ClickAndSettle(button, 40)) yield return w;
                if (!Windows.HasAnyCurrentWindow) continue;
                Stats.WindowsSeen.UnionWith(Windows.GetCurrentWindowTypes().Select(t => t.Name));
                if (Windows.IsOpened<ShopWindow>()) foreach (var w in BuyInShop()) yield return w;
                // Whatever the window offers as its main action (an upgrade, a chest's open) is taken once.
                else
                {
                    foreach (var w in Press(Key.Enter, 40)) yield return w;
                    Stats.BuildingActions++;
                    foreach (var w in CloseAll()) yield return w;
                }
            }
        }
        // Back to the hero: Back lets the selected building go.
        if (controller.Selected != null) foreach (var w in Press(Key.Escape, 60)) yield return w;
        foreach (var w in CloseAll()) yield return w;
    }
}

/// <summary>What the hub visits did, for the report and the checks.</summary>
public sealed class HubPlayStats
{
    public int Visits, Clicks, ItemsEquipped, LevelUps, TalentsBought, PotionsBought, ShopPurchases, QuestsHandedIn, BuildingsVisited, BuildingActions;
    /// <summary>Buttons a step looked for that the screen did not show.</summary>
    public readonly HashSet<string> NotOffered = new(StringComparer.Ordinal);
    public readonly HashSet<string> WindowsSeen = new(StringComparer.Ordinal);
    public readonly List<string> NotClosed = new();

    public override string ToString() =>
        $"{Visits} hub visits, {Clicks} clicks, {ItemsEquipped} items equipped, {LevelUps} level-ups, {TalentsBought} talents, {PotionsBought} potions, "
        + $"{ShopPurchases} shop buys, {QuestsHandedIn} quests handed in, {BuildingsVisited} buildings visited ({BuildingActions} actions); "
        + $"not on screen: {string.Join(", ", NotOffered.Order())}";
}
