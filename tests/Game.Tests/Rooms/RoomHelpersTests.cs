/*
 * Covers the helpers around a room: who may hide the battle buttons, what a direction indicator
 * shows, where the hub puts the hero, and how the camera frames hero, walls and enemies. The
 * button, indicator and hub tests assert straight after the call, without stepping the host. The
 * tests with a real camera load a combat room and step the host until the damping settles before
 * they measure. EdgeHits turns the edges of the view into room points for the bounds test, while
 * the pull toward enemies is also tested apart as plain arithmetic.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Rooms.Phases;
using Game.Tests.Support;
using Vellum.Conditions;

namespace Game.Tests.Rooms;

public sealed class RoomHelpersTests
{
    /// <summary>
    /// Hiding is tracked by requester and not by a count: in "+a +a -a" a single show undoes two
    /// hides by the same requester. A show from one that never hid, as in "-a", changes nothing.
    /// </summary>
    [Theory]
    // requesters hiding (+) and showing (-) in order, and whether the battle buttons show at the end
    [InlineData("+a", false)]
    [InlineData("+a -a", true)]
    [InlineData("+a +b -a", false)]
    [InlineData("+a +b -a -b", true)]
    [InlineData("+a +a -a", true)]
    [InlineData("-a", true)]
    public void The_action_buttons_stay_hidden_while_any_requester_hides_them(string steps, bool shown)
    {
        using var host = new HeadlessHost();
        var ui = RoomUi.Build().GetComponent<RoomUi>()!;
        // The buttons start active, so a hidden result can only come from the requesters.
        ui.SetBattleActionButtonsActive(true);
        // The letters stand for two distinct objects, because the requester's identity decides
        // whose hide is lifted.
        var requesters = new Dictionary<char, object> { ['a'] = new(), ['b'] = new() };
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '+') ui.TryHideActionButtons(requesters[step[1]]);
            else ui.TryShowActionButtons(requesters[step[1]]);
        }
        Assert.Equal(shown, ui.AreBattleActionButtonsShown);
    }

    [Fact]
    public void Battle_buttons_and_interaction_buttons_take_turns()
    {
        using var host = new HeadlessHost();
        var ui = RoomUi.Build().GetComponent<RoomUi>()!;
        ui.SetBattleActionButtonsActive(false);
        Assert.False(ui.AreBattleActionButtonsShown);
        Assert.True(ui.InteractionButtonsContainer.Owner.ActiveSelf);
        ui.SetBattleActionButtonsActive(true);
        Assert.True(ui.AreBattleActionButtonsShown);
        Assert.False(ui.InteractionButtonsContainer.Owner.ActiveSelf);
    }

    [Fact]
    public void An_indicator_for_a_reward_without_a_room_view_points_at_it_showing_nothing()
    {
        using var host = new HeadlessHost();
        var indicator = RoomDirectionIndicator.Build().GetComponent<RoomDirectionIndicator>()!;
        indicator.SetRewardTarget(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 });
        // A missing view is reported as a logged error and not as an exception, and the container
        // stays inactive so that no empty marker shows.
        Assert.Contains(host.Log, l => l.type == LogType.Error && l.message.Contains("No prefab for reward CurrencyReward with id Currency"));
        Assert.False(indicator.objectContainer!.Owner.ActiveSelf);
    }

    [Fact]
    public void An_indicator_shows_the_reward_s_room_view_when_the_reward_has_one()
    {
        using var host = new HeadlessHost();
        Templates.Register("GoldView", () => new SceneObject("GoldView"));
        // The template and the lookup have to be in place before SetRewardTarget, since the view
        // already hangs under the container when that call returns.
        RewardViews.RoomTemplateOf = r => r.RewardId == RewardId.Currency ? "GoldView" : null;
        var indicator = RoomDirectionIndicator.Build().GetComponent<RoomDirectionIndicator>()!;
        indicator.SetRewardTarget(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 });
        Assert.True(indicator.objectContainer!.Owner.ActiveSelf);
        Assert.Equal("GoldView", Assert.Single(indicator.objectContainer.Children).Owner.Name);
        Assert.Equal(indicator.minDistanceWithTarget, indicator.minDistance);
    }

    /// <summary>
    /// Columns are whether the condition of each spawn point holds, the index of the point used (-1
    /// for no hero at all) and the error expected in the log. When no condition holds, the hero
    /// still appears at point 0, along with an error.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], -1, "There is no spawn point")]
    [InlineData(new[] { true, true }, 0, null)]
    [InlineData(new[] { false, true }, 1, null)]
    [InlineData(new[] { false, false }, 0, "No suitable spawn point")]
    public void The_hub_places_the_hero_at_the_first_spawn_point_whose_conditions_hold(bool[] holds, int chosen, string? error)
    {
        using var kit = new RunKit();
        Core.ConditionsController = new FixedConditions();
        var room = new SceneObject("Room");
        room.SetActive(false);
        room.AddComponent<RoomController>();
        room.SetActive(true);
        var setupObject = new SceneObject("HubSetup");
        // HubSetup stays inactive until its spawn points are assigned. Activating it is what
        // places the hero, so the order of these steps matters, and no host step follows before
        // the asserts.
        setupObject.SetActive(false);
        var setup = setupObject.AddComponent<HubSetup>();
        setup.playerSpawnPoints = holds.Select((h, i) =>
        {
            var point = new SceneObject("Spawn " + i);
            // Points stand at x = 1, 4 and so on. The added 1 keeps the first one off the origin,
            // so a hero left at the default position would not pass for a placed one.
            point.Transform.Position = new Vector3(i * 3f + 1f, 0f, 0f);
            return new SpawnData { conditions = [new Always(h)], spawnPoint = point.Transform };
        }).ToArray();
        setupObject.SetActive(true);
        var hero = Core.Current.Room!.Player;
        if (chosen < 0) Assert.Null(hero);
        else Assert.Equal(new Vector3(chosen * 3f + 1f, 0f, 0f), hero!.Transform.Position);
        if (error != null) Assert.Contains(kit.Host.Log, l => l.type == LogType.Error && l.message.Contains(error));
        else Assert.DoesNotContain(kit.Host.Log, l => l.type == LogType.Error && l.message.Contains("spawn point"));
    }

    /// <summary>
    /// How many metres beyond the room's bounds the view may reach at an edge.
    /// </summary>
    const float FramingMargin = 1.5f;

    /// <summary>Where the middles of the screen's edges meet the room: the top at wall height, the others on the floor.</summary>
    static Vector3[] EdgeHits(Engine.Rendering.Camera camera, float wallHeight)
    {
        // Viewport y runs from 0 at the top to 1 at the bottom, which is why the point with y = 0
        // is the one paired with the wall height.
        var points = new[] { (new Vector2(0.5f, 0f), wallHeight), (new Vector2(0.5f, 1f), 0f), (new Vector2(0f, 0.5f), 0f), (new Vector2(1f, 0.5f), 0f) };
        return points.Select(p =>
        {
            var ray = camera.ViewportPointToRay(p.Item1);
            Assert.True(ray.Direction.Y < 0f, "an edge of the view looks above the horizon");
            // Solves origin.Y + t * direction.Y = height for t. From a height of 10 with
            // direction.Y = -0.5, the floor is met at t = (0 - 10) / -0.5 = 20. The assert above
            // rules out a level or rising ray, which would divide by zero or hit behind the
            // camera.
            return ray.Origin + ray.Direction * ((p.Item2 - ray.Origin.Y) / ray.Direction.Y);
        }).ToArray();
    }

    [Theory]
    // the hero's place in Room_1_1 (22 x 24 m): by the north wall, in its corners, by the south wall, in the middle;
    // in a south corner the view is narrow where he stands: it keeps him in sight over the margin
    [InlineData(0f, 10.5f, 0f)]
    [InlineData(-9.5f, 10.5f, 0f)]
    [InlineData(9.5f, 10.5f, 0f)]
    [InlineData(0f, -10.5f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(9.5f, -10.5f, 2.5f)]
    public void The_room_camera_shows_no_more_than_the_room_and_a_margin_and_keeps_the_hero_on_screen(float x, float z, float heroFirst)
    {
        using var kit = new Game.Tests.Battle.CombatRoomKit();
        kit.LoadCurrentRoom();
        var bounds = RoomBounds.Of(kit.Room.layout!.Layout);
        // Half of 22 x 24 m around the origin. The bounds are two-dimensional, so their Y is the
        // room's Z in the checks below.
        Assert.Equal(new Vector2(11f, 12f), bounds.Max);
        var hero = new Vector3(x, 0f, z);
        kit.Hero.SetPosition(hero);
        kit.Run.Host.Step(120); // the camera's damping settles
        var camera = Core.RoomCamera!.MainCamera;
        foreach (var hit in EdgeHits(camera, bounds.WallHeight))
        {
            // The last 0.05 is tolerance. In the south corner row the limit comes to 1.5 + 2.5 +
            // 0.05 = 4.05 m.
            var margin = FramingMargin + heroFirst + 0.05f;
            Assert.InRange(hit.X, bounds.Min.X - margin, bounds.Max.X + margin);
            Assert.InRange(hit.Z, bounds.Min.Y - margin, bounds.Max.Y + margin);
        }
        var onScreen = camera.WorldToViewportPoint(kit.Hero.Transform.Position);
        Assert.InRange(onScreen.X, 0.1f, 0.9f);
        Assert.InRange(onScreen.Y, 0.15f, 0.9f);
    }

    [Theory]
    // enemies' places around a hero at the origin with the screen's middle 4 m ahead of him, and the pull expected
    // (x, z) with range 16, weight 0.5, at most 6
    [InlineData("0,-6", 0f, -5f)]
    [InlineData("0,8", 0f, 2f)]          // a fight ahead pulls less than one behind
    [InlineData("0,-6 6,0", 1.5f, -3.5f)]
    [InlineData("0,-12", 0f, -6f)]       // limited to the most
    [InlineData("0,-20", 0f, 0f)]        // out of range: no pull
    [InlineData("0,-6 0,-30", 0f, -5f)]  // only those in range count
    [InlineData("", 0f, 0f)]
    public void The_framing_is_drawn_toward_the_enemies_near_the_hero(string enemies, float x, float z)
    {
        // An empty string is handled apart because Split would return one empty entry, which has
        // no second coordinate to parse.
        var places = enemies.Length == 0 ? [] : enemies.Split(' ').Select(e =>
        {
            var xz = e.Split(',');
            return new Vector3(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), 0f, float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();
        // The pull is half the way from the screen's middle to the average of the enemies in
        // range. For "0,-6 6,0" the average is (3, -3); less (0, 4) that is (3, -7), and half of
        // it is (1.5, -3.5). For "0,-12" half of -16 would be -8, so the limit of 6 applies. Range
        // is measured from the hero: 20 m is out, although 12 m is in.
        var pull = RoomCameraFraming.PullToward(Vector3.Zero, new Vector3(0f, 0f, 4f), places, 16f, 0.5f, 6f);
        Assert.Equal(x, pull.X, 3);
        Assert.Equal(0f, pull.Y, 3);
        Assert.Equal(z, pull.Z, 3);
    }

    [Fact]
    public void A_fight_to_the_south_of_the_hero_pulls_the_view_toward_it()
    {
        using var kit = new Game.Tests.Battle.CombatRoomKit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var hero = new Vector3(0f, 0f, 4f);
        kit.Hero.SetPosition(hero);
        kit.Run.Host.Step(60);
        var framing = Core.RoomCamera!.Framing;
        // Taken before the enemies are moved, as the baseline for how far south the framing
        // shifts.
        var alone = framing.Transform.Position;
        foreach (var enemy in Game.Scripts.Battle.BattleController.LiveEnemies) enemy.SetPosition(new Vector3(0f, 0f, -5f));
        kit.Run.Host.Step(3);
        // The hero is put back on the same spot, so that a change in the framing comes from the
        // enemies and not from him having moved.
        kit.Hero.SetPosition(hero);
        kit.Run.Host.Step(90);
        Assert.True(framing.Pull.Z < -2f, $"pull {framing.Pull}");
        Assert.True(framing.Transform.Position.Z < alone.Z - 2f, $"framed at {framing.Transform.Position}, alone at {alone}");
        // The fight shows on screen with the hero (the enemies have walked toward him meanwhile).
        var camera = Core.RoomCamera.MainCamera;
        foreach (var enemy in Game.Scripts.Battle.BattleController.LiveEnemies)
            Assert.True(camera.WorldToViewportPoint(enemy.Transform.Position).Y is > 0.1f and < 0.95f,
                $"enemy at {enemy.Transform.Position} shows at {camera.WorldToViewportPoint(enemy.Transform.Position)}, framed at {framing.Transform.Position} pull {framing.Pull} hero {kit.Hero.Transform.Position}");
        Assert.InRange(camera.WorldToViewportPoint(kit.Hero.Transform.Position).Y, 0.1f, 0.95f);
    }
}
