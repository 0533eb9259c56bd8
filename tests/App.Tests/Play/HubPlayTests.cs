/*
 * Checks the hub scene after a run: building looks, interaction areas, portal, selection by mouse
 * and Tab, and the memory it allocates while idle. The nested Hub does the groundwork for this and
 * other hub tests: it boots the game on a temporary profile, stores the wanted building levels,
 * loses the first run and waits for the hub to be ready. Tests then move the hero with Stand, send
 * keys with Press and read the outcome from the scene or through Core. Both helpers step frames,
 * so a state is checked after the game has had time to react. Hub has to be disposed to stop the
 * host and remove its folder.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Hub;
using Game.Scripts.Hub.Buildings;
using Game.Scripts.Scenes;
using Game.Scripts.Windows;
using Vellum.Windows;

namespace App.Tests.Play;

/// <summary>The hub as the player finds it after a run: its buildings at their stored levels, their buttons and its portal.</summary>
public class HubPlayTests
{
    /// <summary>
    /// Ten characters of a new GUID give each hub its own folder, so no test starts from a profile
    /// that another has saved.
    /// </summary>
    internal static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-hub-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// A running game standing in the hub, with the means to act as the player. Once the
    /// constructor returns, the hub scene is loaded, the hero exists, no run is active and no
    /// window is open.
    /// </summary>
    internal sealed class Hub : IDisposable
    {
        readonly string _dataDir;
        public readonly HeadlessHost Host;
        /// <summary>The data folder outlives the hub (for a second start over the same profile).</summary>
        public bool KeepData;
        public string DataDir => _dataDir;

        /// <summary>A fresh profile's first run, given up in its first room with the buildings at these levels: the hub it leads to.</summary>
        public Hub(params (string Id, int Level)[] levels) : this(null, levels) { }

        /// <summary>
        /// The order matters: the host comes first, then beforeBoot, then the boot. The levels are
        /// stored while the first room is up, before the hub scene loads and reads them.
        /// </summary>
        public Hub(Action? beforeBoot, params (string Id, int Level)[] levels)
        {
            _dataDir = NewFolder();
            Host = new HeadlessHost(seed: 1, dataPath: _dataDir, persistentPrefs: true) { RenderEachFrame = false };
            // The place to set what the boot itself must already see, such as a fixed clock.
            beforeBoot?.Invoke();
            Assert.Null(Program.Boot(new LaunchOptions(), _dataDir));
            Assert.True(Host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false }, 30_000));
            // The hub's own parts are under test here, not the story told on the first return to it.
            Core.Models.Cutscenes!.DisableForever();
            // Written straight into the profile, with no price or upper limit applied. That lets a
            // test store a level past the last look, such as 40.
            foreach (var (id, level) in levels) Core.Models.Buildings.Profile!.Buildings[id].Level = level;
            // Losing the run is what takes the player to the hub, so cutscenes and levels have to
            // be settled before this call.
            Core.Models.Sessions.OnBattleLost(true);
            // The active scene alone is not enough: the loading, the run, the hero and start-up
            // windows are each waited for. The message prints most of these states, to show which
            // one held the start up.
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneName.Hub && Core.ScenesChanger is { IsSceneLoading: false }
                && !Core.Models.Sessions.Current.IsActive && Core.Current.Room?.Player != null && !Core.Windows.Manager.HasAnyCurrentWindow, 3000),
                $"{SceneManager.ActiveScene.Name} run {Core.Models.Sessions.Current.IsActive} room {Core.Current.Room} windows {Core.Windows.Manager.HasAnyCurrentWindow}");
            Host.Step(30);
        }

        public HubBuilding Building(string id) => All().Single(b => b.buildingId == id);

        /// <summary>
        /// Scans the loaded scene on each call, so the result belongs to the scene of that moment.
        /// </summary>
        public static List<HubBuilding> All()
        {
            var all = new List<HubBuilding>();
            SceneObject.FindAll(all);
            return all;
        }

        /// <summary>
        /// Places the hero without walking. The five frames let the areas notice that the hero has
        /// come in or gone out.
        /// </summary>
        public void Stand(SceneObject at)
        {
            Core.Current.Room!.Player!.GetComponent<CharacterOperator>()!.SetPosition(at.Transform.Position);
            Host.Step(5);
        }

        /// <summary>
        /// Half a second follows the key, enough for a window to open fully; tests compare with
        /// Opened, not Opening, right after.
        /// </summary>
        public void Press(Key key)
        {
            Host.Input.Press(key);
            Host.Step(30);
        }

        /// <summary>
        /// Covers the log since the host was made, boot and first room included. Warnings are left
        /// out, as some tests expect them.
        /// </summary>
        public List<string> Errors() => Host.Log.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToList();

        /// <summary>
        /// The host stops before its folder goes, since it keeps the profile there. With KeepData
        /// set, deleting the folder is up to the caller.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            if (!KeepData) Directory.Delete(_dataDir, true);
        }
    }

    /// <summary>
    /// The first three numbers are stored levels, the last three the looks expected for them. In
    /// the second row the herbalist is stored at 40 but has looks up to 2, so 2 is shown and one
    /// warning tells of it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)] // as a fresh profile has them: building sites
    [InlineData(2, 1, 40, 2, 1, 2)] // a stored level past the last look shows the last one
    public void Each_building_shows_the_look_of_its_stored_level(int trainer, int blacksmith, int herbalist, int trainerShown, int blacksmithShown, int herbalistShown)
    {
        using var hub = new Hub(("Building_Trainer", trainer), ("Building_Blacksmith", blacksmith), ("Building_Herbalist", herbalist));
        // The others stand at the level a new player's village starts with (the headman's hall is built).
        var shown = Core.Balance.buildings.initialBuildingLevels.ToDictionary(l => l.buildingBalance!.Id, l => l.level);
        shown["Building_Trainer"] = trainerShown;
        shown["Building_Blacksmith"] = blacksmithShown;
        shown["Building_Herbalist"] = herbalistShown;
        var buildings = Hub.All();
        // Checked before the loop, which would pass without testing anything on an empty list.
        Assert.Equal(7, buildings.Count);
        foreach (var b in buildings)
        {
            // A building that the starting levels do not list counts as level 0, a site.
            var expected = shown.GetValueOrDefault(b.buildingId);
            var levels = Enumerable.Range(0, b.controller.LevelsCount).Select(b.controller.LevelObject).ToList();
            Assert.Equal(expected, b.controller.CurrentLevel);
            // Exactly one look may be active: with three looks and level 2 expected, the list has
            // to be false, false, true.
            Assert.Equal(Enumerable.Range(0, levels.Count).Select(i => i == expected), levels.Select(l => l.ActiveSelf));
        }
        var clamped = hub.Host.Log.Where(l => l.type == LogType.Warning && l.message.Contains("Building Building_Herbalist is at level 40")).ToList();
        // 40 > 2 asks for exactly one warning, not one per frame or per look; 0 > 0 in the fresh
        // row asks for none.
        Assert.Equal(herbalist > herbalistShown ? 1 : 0, clamped.Count);
        // Buildings the balance does not know yet still stand, and say so.
        foreach (var b in buildings.Where(b => b.balance == null))
            Assert.Contains(hub.Host.Log, l => l.type == LogType.Warning && l.message.Contains($"Building {b.buildingId} of the hub's layout is not in the buildings balance"));
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Checks the area before and after the hero comes in, so a button that is shown all the time
    /// fails as well.
    /// </summary>
    [Theory]
    [InlineData("Building_Blacksmith", 1, WindowId.Forge)]
    [InlineData("Building_Trainer", 2, WindowId.PlayerTalents)]
    [InlineData("Building_Herbalist", 1, WindowId.Potions)]
    public void In_a_built_buildings_area_its_button_shows_and_the_interact_key_opens_its_window(string id, int level, WindowId window)
    {
        using var hub = new Hub((id, level));
        var building = hub.Building(id);
        Assert.False(building.interactiveObject.IsShown);
        hub.Stand(building.interactiveObject.Owner);
        Assert.True(building.interactiveObject.IsShown);
        Assert.Equal(1, building.interactiveObject.ButtonsCount);
        hub.Press(Key.F);
        Assert.Equal(WindowState.Opened, Core.Windows.Opener.GetState(window));
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// The area of a site still reacts: its caption says the building is not built, and F brings a
    /// message with the reason in place of a window.
    /// </summary>
    [Fact]
    public void A_building_site_opens_nothing_and_says_why()
    {
        using var hub = new Hub();
        var site = hub.Building("Building_Trainer");
        hub.Stand(site.interactiveObject.Owner);
        Assert.Equal(Engine.Localization.Localization.Get("hub.building.not_built"), site.interactiveObject.CaptionText);
        hub.Press(Key.F);
        Assert.False(Core.Windows.Manager.HasAnyCurrentWindow);
        Assert.Equal(Engine.Localization.Localization.Get("hub.building.not_built_reason"), site.interactiveObject.Message);
    }

    /// <summary>
    /// The portal has two areas, a trigger and a button. The hero stands in the trigger for 35
    /// frames, so that a delayed reaction would show too, and then moves to the button.
    /// </summary>
    [Fact]
    public void Walking_through_the_portal_does_nothing_and_its_button_opens_the_map()
    {
        using var hub = new Hub();
        var portal = (HubPortalController)Core.Current.Room!.Portals[0];
        Assert.True(portal.Owner.ActiveInHierarchy, "the hub's portal phase opens the portal");
        hub.Stand(portal.triggerEnterListener!.Owner);
        hub.Host.Step(30);
        Assert.False(Core.Windows.Manager.HasAnyCurrentWindow);

        hub.Stand(portal.interactiveObject!.Owner);
        Assert.True(portal.interactiveObject.IsShown);
        hub.Press(Key.F);
        Assert.Equal(WindowState.Opened, Core.Windows.Opener.GetState(WindowId.Map));
        Assert.False(Core.Models.Sessions.Current.IsActive, "the map, not the run, comes first");
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Clicks at the screen point where the camera sees the building's collider, so the mouse
    /// input, the hit test and the selection are all exercised, not just the controller's Select.
    /// </summary>
    [Fact]
    public void Clicking_a_building_selects_it_with_its_panel_and_Tab_moves_the_selection_on()
    {
        using var hub = new Hub(("Building_Blacksmith", 1));
        var forge = hub.Building("Building_Blacksmith").clickable!;
        var controller = Core.Current.Hub!.ClickableObjectsController;
        Assert.Equal(8, controller.ClickableObjects.Count); // seven buildings and the market stall
        Assert.Null(controller.Selected);
        var at = Core.RoomCamera!.MainCamera.WorldToScreenPoint(forge.colliderButton.Transform.Position);
        hub.Host.Input.Click(new System.Numerics.Vector2(at.X, at.Y));
        hub.Host.Step(120); // the blend to its focus camera, then its buttons' fade
        Assert.Same(forge, controller.Selected);
        Assert.Same(forge.focusCamera, Core.RoomCamera!.Brain.ActiveCamera);
        Assert.True(forge.IsButtonsShow, "once framed, the selected building shows its panel's buttons");
        Assert.True(forge.HasMainAction, "the forge's panel opens the forge");

        // Tab moves on from the forge to another object; which one is left open. The old selection
        // has to be dropped and the camera handed to the new one.
        hub.Press(Key.Tab);
        Assert.NotNull(controller.Selected);
        Assert.NotSame(forge, controller.Selected);
        Assert.False(forge.IsSelected);
        Assert.Same(controller.Selected!.focusCamera, Core.RoomCamera.Brain.ActiveCamera);
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// What is measured is memory allocated, not time. After 120 frames of settling, the least of
    /// several windows of 300 frames has to be zero, so a single stray allocation elsewhere does
    /// not fail the test but a steady one per frame does.
    /// </summary>
    [Fact]
    public void The_hub_costs_nothing_per_frame_while_the_hero_stands_at_a_building()
    {
        using var hub = new Hub(("Building_Blacksmith", 2));
        hub.Stand(hub.Building("Building_Blacksmith").interactiveObject.Owner);
        hub.Host.Step(120);
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => hub.Host.Step(300)));
    }
}
