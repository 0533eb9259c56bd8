using System.Numerics;
using Engine.Input;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Hub;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.Hub.Buildings.Headman;
using Game.Scripts.Hub.Buildings.KeyMaster;
using Game.Scripts.Rewards.Views;
using Engine.Navigation;
using Game.Scripts.Windows.Chests;
using Game.Scripts.Balance.Items;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.UI.Hud;
using Game.Scripts.Windows.Buildings;
using Game.Scripts.Windows.Difficulty;
using Game.Scripts.Windows.Speeches;
using Game.Scripts.Windows.Equipment;
using Game.Scripts.Windows.Forge;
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
            new("buildings", UseBuildings),
            new("key master's chest", OpenKeyMasterChest),
            new("market stall", BuyAtStall),
            new("forge", RefineWorn),
            new("equip the best items", EquipBest),
            new("talents", BuyTalents),
            new("potions", BuyPotions),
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
        _upgradedThisVisit = 0;
        Stats.Visits++;
        Stats.Journal.Add($"visit {Stats.Visits} ({Wallet()}):");
    }

    int _upgradedThisVisit;

    /// <summary>What the hub's counters show, for the journal.</summary>
    static string Wallet()
    {
        var c = Core.Models.Currencies;
        return c == null ? "no wallet" : $"{c.GetCurrencyAmount(CurrencyId.Gold)} gold, {c.GetCurrencyAmount(CurrencyId.SoulShards)} shards, "
            + $"{c.GetCurrencyAmount(CurrencyId.SoulEssence)} essence, {c.GetCurrencyAmount(CurrencyId.Ore)} ore, {c.GetCurrencyAmount(CurrencyId.ChestKey)} keys";
    }

    /// <summary>Notes a thing done in this visit.</summary>
    void Did(string what) => Stats.Journal[^1] += " " + what + ";";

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
        foreach (var w in WaitForMenu(term)) yield return w;
        if (MenuButton(term) is not { } button)
        {
            Stats.NotOffered.Add(term);
            yield break;
        }
        foreach (var w in ClickAndSettle(button, 1)) yield return w;
        foreach (var w in WaitFor(opened, 120, $"the window of \"{Localization.Get(term)}\"")) yield return w;
        yield return Settle;
    }

    /// <summary>
    /// The menu's buttons stay greyed while a window closes or a cutscene holds the input: a player waits for the
    /// button before deciding it is not there.
    /// </summary>
    IEnumerable<int> WaitForMenu(string term)
    {
        // A cutscene holds the input while its speeches play: what it opens is read and closed meanwhile.
        for (int i = 0; i < 900 && MenuButton(term) == null; i++)
        {
            if (Windows.HasAnyCurrentWindow) foreach (var w in CloseAll()) yield return w;
            foreach (var w in ReadGuidance()) yield return w;
            yield return 1;
        }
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
        // The guidance's popups are read and closed as they come, until it lets the hub go.
        for (int i = 0; i < 1800 && Core.Cutscenes.Controller?.CurrentCutscene != null; i++)
        {
            foreach (var w in ReadGuidance()) yield return w;
            if (Windows.HasAnyCurrentWindow) foreach (var w in CloseAll()) yield return w;
            yield return 1;
        }
    }

    /// <summary>A popup of the guidance waiting to be closed is closed by its key once it has been read.</summary>
    IEnumerable<int> ReadGuidance()
    {
        if (Core.Cutscenes.Controller?.view is not Game.Scripts.Cutscenes.View.CutsceneView view || !view.Owner.ActiveInHierarchy) yield break;
        var popup = view.popup;
        if (!popup.IsActive || popup.IsHidingNow || !(popup.IsCloseButtonListening || popup.ClosesByTap)) yield break;
        _progressFrame = _frame;
        foreach (var w in Press(Game.Scripts.Cutscenes.View.CutscenePopup.CloseKey, 30)) yield return w;
        Stats.GuidePopupsClosed++;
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
            Stats.WindowsSeen.UnionWith(top.Select(t => t.Name));
            // A stage's first pass is taken by its button: closing the window would leave it for later.
            if (Windows.GetCurrentWindow<DifficultyFirstPassWindow>() is { } firstPass && Usable(firstPass.takeRewardButton))
            {
                foreach (var w in ClickAndSettle(firstPass.takeRewardButton, 40)) yield return w;
                Did("first pass taken");
                continue;
            }
            // A dialog is skipped by its own button; Enter on another window could press what its focus holds.
            if (Windows.GetCurrentWindow<DialogWindow>() is { } dialog && Usable(dialog.skipButton))
            {
                foreach (var w in ClickAndSettle(dialog.skipButton, 30)) yield return w;
                continue;
            }
            foreach (var w in Press(tries % 3 == 2 ? Key.Enter : Key.Escape)) yield return w;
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
            Did($"put on {best.ItemInfo.QualityId} level {best.ItemInfo.Level} item");
        }
        foreach (var w in CloseTop(() => Windows.GetCurrentState<EquipmentWindow>() == WindowState.Closed, "equipment")) yield return w;
    }

    /// <summary>At the forge, each item worn (its mark on the slot) raised while the refine button is lit, up to three levels a visit.</summary>
    IEnumerable<int> RefineWorn()
    {
        foreach (var w in OpenFromMenu("hub.menu.forge", () => Windows.IsOpened<ForgeWindow>())) yield return w;
        var window = Windows.GetCurrentWindow<ForgeWindow>();
        if (window == null) yield break;
        var done = new HashSet<int>();
        for (int guard = 0; guard < 8; guard++)
        {
            ItemSlot? worn = null;
            foreach (var s in window.itemsPanel.Slots)
                if (!s.IsEmpty && s.IsEquippedShown && !done.Contains(s.ItemInfo.SerialNumber) && s.Owner.ActiveInHierarchy
                    && Usable(s.slotButton) && OnScreen(ScreenPoint(s.slotButton))) { worn = s; break; }
            if (worn == null) break;
            var serial = worn.ItemInfo.SerialNumber;
            done.Add(serial);
            foreach (var w in ClickAndSettle(worn.slotButton)) yield return w;
            for (int level = 0; level < 3 && Usable(window.refineView.levelUpButton); level++)
            {
                foreach (var w in ClickAndSettle(window.refineView.levelUpButton, 40)) yield return w;
                Stats.Refines++;
                Did("refined a worn item");
            }
            // What the level-up shows over the forge is closed; the forge stays.
            for (int tries = 0; tries < 6 && Windows.HasAnyCurrentWindow && !IsTop<ForgeWindow>(); tries++)
                foreach (var w in Press(Key.Escape)) yield return w;
            if (Windows.GetCurrentWindow<ForgeWindow>() is not { } still) yield break;
            window = still;
        }
        foreach (var w in FuseThreeEqual(window)) yield return w;
        foreach (var w in CloseTop(() => Windows.GetCurrentState<ForgeWindow>() == WindowState.Closed, "forge")) yield return w;
    }

    /// <summary>
    /// On the fuse tab, three tiles that look the same (item and quality) not worn go into its boxes one by one;
    /// the fuse button, once it shows, makes the better item.
    /// </summary>
    IEnumerable<int> FuseThreeEqual(ForgeWindow window)
    {
        if (!Usable(window.fuseSectionButton)) yield break;
        foreach (var w in ClickAndSettle(window.fuseSectionButton)) yield return w;
        var set = EqualSet(window.itemsPanel.Slots);
        if (set == null) yield break;
        for (int guard = 0; guard < 6 && window.fuseView.SelectedItems.Count < window.fuseView.fuseSlots.Count; guard++)
        {
            ItemSlot? next = null;
            foreach (var s in window.itemsPanel.Slots)
                if (!s.IsEmpty && !s.IsEquippedShown && SameLook(s.ItemInfo, set.Value) && s.Owner.ActiveInHierarchy
                    && Usable(s.slotButton) && OnScreen(ScreenPoint(s.slotButton))) { next = s; break; }
            if (next == null) break;
            foreach (var w in ClickAndSettle(next.slotButton)) yield return w;
        }
        if (!window.fuseView.IsFuseButtonShown || !Usable(window.fuseView.fuseButton))
        {
            Did("three equal items that did not fuse");
            yield break;
        }
        foreach (var w in ClickAndSettle(window.fuseView.fuseButton, 40)) yield return w;
        Stats.Fuses++;
        Did($"fused three {set.Value.quality} items");
        if (Usable(window.fuseView.continueButton)) foreach (var w in ClickAndSettle(window.fuseView.continueButton)) yield return w;
    }

    /// <summary>An item and quality three tiles not worn show alike, if any.</summary>
    static (string item, ItemQualityId quality)? EqualSet(IReadOnlyList<ItemSlot> slots)
    {
        var counts = new Dictionary<(string, ItemQualityId), int>();
        foreach (var s in slots)
        {
            if (s.IsEmpty || s.IsEquippedShown || !s.Owner.ActiveInHierarchy || !Usable(s.slotButton)) continue;
            var key = (s.ItemInfo.ItemBalance.Id, s.ItemInfo.QualityId);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            if (counts[key] >= 3) return key;
        }
        return null;
    }

    static bool SameLook(ItemInfo item, (string item, ItemQualityId quality) set) => item.ItemBalance.Id == set.item && item.QualityId == set.quality;

    /// <summary>When the key master's chest shows its open button, the hero walks up to it and opens it, then reads what it gave.</summary>
    IEnumerable<int> OpenKeyMasterChest()
    {
        var point = SceneObject.FindFirst<KeyMasterBuildingController>()?.Holder?.Point;
        if (point == null || point.ButtonsCount == 0 || !point.Owner.ActiveInHierarchy) yield break;
        foreach (var w in WalkInto(point, 1200)) yield return w;
        if (!point.IsShown)
        {
            Did("could not reach the key master's chest");
            yield break;
        }
        foreach (var w in Press(Key.F, 1)) yield return w;
        foreach (var w in WaitFor(() => Windows.IsOpened<ChestRewardsWindow>(), 180, "what the chest gave")) yield return w;
        Stats.ChestsOpened++;
        Did("opened the key master's chest");
        // Each reward comes out on a tap once its prompt shows, then the list of them all, read a moment.
        for (int guard = 0; guard < 600 && Windows.GetCurrentWindow<ChestRewardsWindow>() is { IsShowingAllRewards: false } chest; guard++)
        {
            if (chest.AcceptsTap && Usable(chest.continueButton)) foreach (var w in ClickAndSettle(chest.continueButton, 10)) yield return w;
            else yield return 1;
        }
        yield return 60;
        foreach (var w in CloseAll()) yield return w;
    }

    readonly NavPath _path = new(64);

    /// <summary>Holds the stick along the hub's paths towards the area until its buttons show.</summary>
    IEnumerable<int> WalkInto(InteractiveObject area, int maxFrames)
    {
        const int Hold = 4;
        for (int i = 0; i < maxFrames && !area.IsShown; i += Hold)
        {
            if (Core.Current.Room?.Player is not { } hero) yield break;
            var at = hero.Transform.Position;
            var goal = area.Transform.Position;
            if (NavMesh.CalculatePath(at, goal, NavMesh.AllAreas, _path) && _path.CornerCount > 0)
                foreach (var corner in _path.Corners)
                    if (Vector3.DistanceSquared(Flat(corner), Flat(at)) > 0.04f) { goal = corner; break; }
            var dir = Flat(goal - at);
            if (dir.LengthSquared() < 1e-4f) dir = Flat(area.Transform.Position - at);
            if (dir.LengthSquared() > 1e-4f)
            {
                dir = Vector3.Normalize(dir);
                var forward = Game.Scripts.Characters.Player.Input.PlayerMovementInputPresenter.GroundForward();
                var right = new Vector3(forward.Z, 0f, -forward.X);
                _host.Input.Stick(new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward)), Hold);
            }
            _progressFrame = _frame;
            yield return Hold;
        }
        // The hero stops before it presses anything.
        yield return 10;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static bool Better(ItemInfo a, ItemInfo b) => a.QualityId != b.QualityId ? a.QualityId > b.QualityId : a.Level > b.Level;

    /// <summary>A level-up when its button is lit, then every talent on the board shown that its confirmation lets buy.</summary>
    IEnumerable<int> BuyTalents()
    {
        foreach (var w in OpenFromMenu("hub.menu.talents", () => Windows.IsOpened<PlayerTalentsWindow>())) yield return w;
        var window = Windows.GetCurrentWindow<PlayerTalentsWindow>();
        if (window == null) yield break;
        // One level a visit, then what the board sells: the talents are the cheaper growth.
        if (Usable(window.playerLevelUpButton))
        {
            foreach (var w in ClickAndSettle(window.playerLevelUpButton)) yield return w;
            Stats.LevelUps++;
            Did("level-up");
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
                Did("talent");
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
            Did("potion " + (i + 1));
            if (Usable(window.equipButton)) foreach (var w in ClickAndSettle(window.equipButton)) yield return w;
        }
        foreach (var w in CloseTop(() => Windows.GetCurrentState<PotionsWindow>() == WindowState.Closed, "potions")) yield return w;
    }

    /// <summary>
    /// In the shop or at the stall, up to two products whose buy buttons are lit, each confirmed; an advertisement
    /// a price asks for is watched to its end; what a purchase shows is closed after it.
    /// </summary>
    IEnumerable<int> BuyInShop()
    {
        var shop = Windows.IsOpened<ShopWindow>();
        var pressedAt = new List<Vector2>();
        for (int guard = 0; guard < 2; guard++)
        {
            var buy = LitBuyButton(pressedAt);
            if (buy == null) break;
            pressedAt.Add(ScreenPoint(buy));
            foreach (var w in ClickAndSettle(buy, 40)) yield return w;
            if (Windows.GetCurrentWindow<PurchaseConfirmWindow>() is { } confirm && Usable(confirm.confirmButton))
                foreach (var w in ClickAndSettle(confirm.confirmButton, 40)) yield return w;
            if (Windows.GetCurrentWindow<Game.Scripts.Windows.Ads.AdWindow>() is { } ad)
            {
                foreach (var w in WaitFor(() => Usable(ad.collectButton), 900, "the advertisement's end")) yield return w;
                if (Usable(ad.collectButton)) foreach (var w in ClickAndSettle(ad.collectButton, 40)) yield return w;
            }
            Stats.ShopPurchases++;
            Did(shop ? "bought in the shop" : "bought at the stall");
            // A reward shown over the shop is read and closed; the shop stays.
            for (int tries = 0; tries < 6 && Windows.HasAnyCurrentWindow && !IsTop<ShopWindow>() && !IsTop<MiniShopWindow>(); tries++)
                foreach (var w in Press(Key.Escape)) yield return w;
        }
        foreach (var w in CloseAll()) yield return w;
    }

    /// <summary>A lit buy button of the shop window on top (its name or its holder's reads Buy) not pressed before.</summary>
    FrameworkButton? LitBuyButton(List<Vector2> pressedAt)
    {
        BaseWindow? window = Windows.GetCurrentWindow<ShopWindow>();
        window ??= Windows.GetCurrentWindow<MiniShopWindow>();
        if (window == null) return null;
        window.Owner.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (b.Owner.Name != "Buy" && b.Owner.Transform.Parent?.Owner.Name != "Buy") continue;
            if (!Usable(b) || !OnScreen(ScreenPoint(b)) || pressedAt.Any(p => Vector2.DistanceSquared(p, ScreenPoint(b)) < 4f)) continue;
            return b;
        }
        return null;
    }

    /// <summary>Whether the button's middle lies on the screen and inside the list that holds it, if any.</summary>
    public static bool InView(FrameworkButton button)
    {
        var p = ScreenPoint(button);
        if (!OnScreen(p)) return false;
        var viewport = ViewportOf(button);
        return viewport == null || (p.Y >= viewport.Value.min.Y && p.Y <= viewport.Value.max.Y);
    }

    /// <summary>The screen box of the scrolling list around the button.</summary>
    public static (Vector2 min, Vector2 max)? ViewportOf(FrameworkButton button)
    {
        var scroll = button.Owner.GetComponentInParent<ScrollRect>();
        var rect = scroll?.Viewport ?? scroll?.Owner.Rect();
        if (rect == null) return null;
        var a = rect.LocalPointToScreenPoint(rect.Rect.Min);
        var b = rect.LocalPointToScreenPoint(rect.Rect.Max);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The mouse over the list, the wheel turned a notch at a time until the button shows in it.</summary>
    IEnumerable<int> ScrollIntoView(FrameworkButton button)
    {
        for (int notch = 0; notch < 24 && !InView(button); notch++)
        {
            if (ViewportOf(button) is not { } box) yield break;
            _host.Input.MoveMouse((box.min + box.max) / 2f);
            _host.Input.Wheel(ScreenPoint(button).Y > box.max.Y ? -1f : 1f);
            _progressFrame = _frame;
            yield return 6;
        }
    }

    /// <summary>Only this window stands open.</summary>
    static bool IsTop<T>() where T : class => Windows.GetCurrentWindowTypes() is { Count: 1 } top && top[0] == typeof(T);

    IEnumerable<int> LookAtOpenWindow() => CloseAll();

    /// <summary>Opens a window from the menu, reads it and closes it again.</summary>
    IEnumerable<int> LookAt(string term) => Use(term, LookAtOpenWindow);

    IEnumerable<int> Use(string term, Func<IEnumerable<int>> inside)
    {
        foreach (var w in WaitForMenu(term)) yield return w;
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

    /// <summary>
    /// Clicks each building; where its panel shows a lit upgrade or action, presses it and deals with the window it
    /// opens: the headman's buildings (one build or upgrade a visit), the quests board's rewards, the shop.
    /// </summary>
    IEnumerable<int> UseBuildings()
    {
        var controller = Core.Current.Hub?.ClickableObjectsController;
        if (controller == null) yield break;
        var upgradesSeen = false;
        var seen = new HashSet<HubClickableObject>();
        // Tab walks the selection through the hub's objects from left to right, each framed with its panel.
        var stallTitle = Localization.Get("hub.stall.title");
        for (int guard = 0; guard < 2 * controller.ClickableObjects.Count + 2; guard++)
        {
            foreach (var w in Press(Key.Tab, 120)) yield return w; // the camera's blend to it, then its panel's fade
            if (controller.Selected is not { } building) break;
            // The stall's window lets the selection go: Tab starts again from the left, past what was seen.
            if (!seen.Add(building))
            {
                if (seen.Count >= controller.ClickableObjects.Count(o => o.IsActive && o.Owner.ActiveInHierarchy)) break;
                continue;
            }
            if (building.Panel is not { } panel || !building.IsButtonsShow) continue;
            Stats.BuildingsVisited++;
            // The market stall opens by its title.
            if (panel.titleText.Text == stallTitle && Usable(panel.titleButton))
            {
                foreach (var w in ClickAndSettle(panel.titleButton, 40)) yield return w;
                if (!Windows.IsOpened<MiniShopWindow>()) continue;
                Stats.WindowsSeen.UnionWith(Windows.GetCurrentWindowTypes().Select(t => t.Name));
                Stats.BuildingActions++;
                foreach (var w in BuyInShop()) yield return w;
                continue;
            }
            foreach (var button in new[] { panel.upgradeButton, panel.actionButton })
            {
                // The upgrade button leads to the headman's window: once a visit is enough.
                if (button == panel.upgradeButton && upgradesSeen) continue;
                if (!Usable(button)) continue;
                foreach (var w in ClickAndSettle(button, 40)) yield return w;
                if (!Windows.HasAnyCurrentWindow) continue;
                Stats.WindowsSeen.UnionWith(Windows.GetCurrentWindowTypes().Select(t => t.Name));
                Stats.BuildingActions++;
                IEnumerable<int> inside = Windows.IsOpened<ShopWindow>() || Windows.IsOpened<MiniShopWindow>() ? BuyInShop()
                    : Windows.IsOpened<QuestsBoardWindow>() ? TakeBoardRewards()
                    : Windows.IsOpened<BuildingUpgradesWindow>() ? UpgradeOneBuilding()
                    : CloseAll();
                if (Windows.IsOpened<BuildingUpgradesWindow>()) upgradesSeen = true;
                foreach (var w in inside) yield return w;
                foreach (var w in CloseAll()) yield return w;
            }
        }
        // Back to the hero: Back lets the selected building go.
        if (controller.Selected != null) foreach (var w in Press(Key.Escape, 60)) yield return w;
        foreach (var w in CloseAll()) yield return w;
    }

    readonly List<BuildingControlsView> _panels = new();

    /// <summary>The stall's title floats over it in the hub: a click on it opens the mini shop, where a lit offer is bought.</summary>
    IEnumerable<int> BuyAtStall()
    {
        var title = Localization.Get("hub.stall.title");
        SceneObject.FindAll(_panels);
        var stall = _panels.FirstOrDefault(p => p.Owner.ActiveInHierarchy && p.titleText.Text == title && Usable(p.titleButton) && OnScreen(ScreenPoint(p.titleButton)));
        if (stall == null)
        {
            Stats.NotOffered.Add("hub.stall.title");
            yield break;
        }
        foreach (var w in ClickAndSettle(stall.titleButton, 1)) yield return w;
        // Something in front of the title takes the click: the stall waits for another visit.
        for (int i = 0; i < 120 && !Windows.IsOpened<MiniShopWindow>(); i++) yield return 1;
        if (!Windows.IsOpened<MiniShopWindow>())
        {
            Did("the stall did not open");
            foreach (var w in CloseAll()) yield return w;
            yield break;
        }
        yield return Settle;
        Stats.WindowsSeen.UnionWith(Windows.GetCurrentWindowTypes().Select(t => t.Name));
        foreach (var w in BuyInShop()) yield return w;
    }

    /// <summary>The buildings a player raises first, by their titles: the chest and the shop, better potions, more quests, higher levels, the forge's qualities.</summary>
    static readonly string[] BuildOrder =
    [
        "building.key_master.title", "building.shop.title", "building.herbalist.title", "building.quests_board.title",
        "building.trainer.title", "building.blacksmith.title",
    ];

    /// <summary>In the buildings window, the first building of <see cref="BuildOrder"/> whose button is lit, once a visit.</summary>
    IEnumerable<int> UpgradeOneBuilding()
    {
        if (_upgradedThisVisit > 0) yield break;
        var window = Windows.GetCurrentWindow<BuildingUpgradesWindow>();
        if (window == null) yield break;
        BuildingUpgradeView? chosen = null;
        foreach (var term in BuildOrder)
        {
            var title = Localization.Get(term);
            chosen = window.Rows.FirstOrDefault(r => r.title.Text == title && r.upgradeButton.Owner.ActiveInHierarchy && Usable(r.upgradeButton));
            if (chosen != null) break;
        }
        if (chosen == null) yield break;
        // A row below the list's edge is wheeled up into view first.
        foreach (var w in ScrollIntoView(chosen.upgradeButton)) yield return w;
        if (!InView(chosen.upgradeButton)) yield break;
        var name = chosen.title.Text;
        var level = chosen.currentLevelText.Text;
        foreach (var w in ClickAndSettle(chosen.upgradeButton, 1)) yield return w;
        // The headman flies the camera to the building, plays its level-up and opens his window again.
        foreach (var w in WaitFor(() => !Windows.IsOpened<BuildingUpgradesWindow>(), 120, "the buildings window to make way")) yield return w;
        // A speech the building sets off shows instead, once the camera is back.
        var headman = SceneObject.FindFirst<HeadmanBuildingController>();
        foreach (var w in WaitFor(() => Windows.IsOpened<BuildingUpgradesWindow>() || (Windows.HasAnyCurrentWindow && headman is { IsShowingUpgrade: false }),
            900, "the buildings window back after the upgrade")) yield return w;
        yield return Settle;
        _upgradedThisVisit++;
        // The window back shows the row's new level; a refused upgrade leaves it as it was.
        if (Windows.GetCurrentWindow<BuildingUpgradesWindow>()?.Rows.FirstOrDefault(r => r.title.Text == name) is { } after
            && after.currentLevelText.Text == level)
        {
            Did($"{name} not raised");
            yield break;
        }
        Stats.BuildingsUpgraded++;
        Did(level.Length == 0 ? $"built {name}" : $"raised {name} from level {level}");
    }

    /// <summary>Takes every reward the board shows done: the daily quests' and the boss quest's.</summary>
    IEnumerable<int> TakeBoardRewards()
    {
        for (int guard = 0; guard < 6; guard++)
        {
            var window = Windows.GetCurrentWindow<QuestsBoardWindow>();
            if (window == null) yield break;
            var ready = window.dailyQuestsBoard.dailyQuestViews.Select(v => v.takeRewardButton)
                .Append(window.bossQuestBoard.bossQuestView.takeRewardButton)
                .FirstOrDefault(b => Usable(b) && OnScreen(ScreenPoint(b)));
            if (ready == null) yield break;
            foreach (var w in ClickAndSettle(ready, 40)) yield return w;
            Stats.QuestsHandedIn++;
            Stats.BoardQuestsHandedIn++;
            Did("quest reward taken at the board");
            // The reward's window over the board is read and closed; the board stays.
            for (int tries = 0; tries < 6 && Windows.HasAnyCurrentWindow && !IsTop<QuestsBoardWindow>(); tries++)
                foreach (var w in Press(tries % 2 == 0 ? Key.Escape : Key.Enter)) yield return w;
        }
    }
}

/// <summary>What the hub visits did, for the report and the checks.</summary>
public sealed class HubPlayStats
{
    public int Visits, Clicks, ItemsEquipped, LevelUps, TalentsBought, PotionsBought, ShopPurchases, QuestsHandedIn, BuildingsVisited, BuildingActions, BuildingsUpgraded, Refines, GuidePopupsClosed;
    public int ChestsOpened, Fuses, BoardQuestsHandedIn;
    /// <summary>Per visit, what the counters showed on arrival and what was done.</summary>
    public readonly List<string> Journal = new();
    /// <summary>Buttons a step looked for that the screen did not show.</summary>
    public readonly HashSet<string> NotOffered = new(StringComparer.Ordinal);
    public readonly HashSet<string> WindowsSeen = new(StringComparer.Ordinal);
    public readonly List<string> NotClosed = new();

    public override string ToString() =>
        $"{Visits} hub visits, {Clicks} clicks, {ItemsEquipped} items equipped, {LevelUps} level-ups, {TalentsBought} talents, {PotionsBought} potions, "
        + $"{Refines} refines, {BuildingsUpgraded} buildings raised, {GuidePopupsClosed} guide popups closed, {ShopPurchases} shop buys, {QuestsHandedIn} quests handed in ({BoardQuestsHandedIn} at the board), "
        + $"{ChestsOpened} chests opened, {Fuses} fuses, "
        + $"{BuildingsVisited} buildings visited ({BuildingActions} actions); "
        + $"not on screen: {string.Join(", ", NotOffered.Order())}";
}
