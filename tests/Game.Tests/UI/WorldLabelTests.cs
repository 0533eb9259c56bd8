using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Labels;

namespace Game.Tests.UI;

/// <summary>Cards standing in the room stay inside the screen's safe area and off the hero's bars.</summary>
public sealed class WorldLabelTests
{
    static Camera MakeCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        o.Transform.Position = new Vector3(0f, 13f, -10f);
        o.Transform.Rotation = MathX.LookRotation(new Vector3(0f, -13f, 10f));
        return camera;
    }

    /// <summary>A card as the rooms make them: a world canvas turned to the camera.</summary>
    static WorldLabel MakeCard(Camera camera, Vector3 viewport)
    {
        var card = UiObject.Create("Card");
        card.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        card.Rect.SizeDelta = new Vector2(380, 250);
        card.Transform.LocalScale = new Vector3(0.0065f);
        card.Transform.Position = camera.ViewportToWorldPoint(viewport);
        card.Transform.Rotation = camera.Transform.Rotation;
        return card.AddComponent<WorldLabel>();
    }

    static (Vector2 Min, Vector2 Max) OnScreen(Camera camera, WorldLabel label) => OnScreen(camera, (RectTransform)label.Transform);

    static (Vector2 Min, Vector2 Max) OnScreen(Camera camera, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var v = camera.WorldToViewportPoint(c);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        return (min, max);
    }

    static void AssertInsideSafeArea((Vector2 Min, Vector2 Max) r)
    {
        const float e = 0.002f;
        Assert.InRange(r.Min.X, ScreenSafeArea.Min.X - e, 1f);
        Assert.InRange(r.Min.Y, ScreenSafeArea.Min.Y - e, 1f);
        Assert.InRange(r.Max.X, 0f, ScreenSafeArea.Max.X + e);
        Assert.InRange(r.Max.Y, 0f, ScreenSafeArea.Max.Y + e);
    }

    [Theory]
    // where the card's centre would show (viewport, from the top left): at the top edge (under the HUD's strip),
    // cut by the left and right edges, in a top corner, and well inside (not moved)
    [InlineData(0.5f, 0.02f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0.99f, 0.5f)]
    [InlineData(0.97f, 0.0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_card_by_the_screen_s_edge_is_kept_inside_the_safe_area(float x, float y)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var label = MakeCard(camera, new Vector3(x, y, 16f));
        var placed = label.Transform.Position;
        host.Step(2);
        AssertInsideSafeArea(OnScreen(camera, label));
        if (x == 0.5f && y == 0.5f) Assert.Equal(placed, label.Transform.Position);

        // The place it was given stays its own: back well inside, it goes back there.
        label.Transform.Position = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 16f));
        var inside = label.Transform.Position;
        host.Step();
        Assert.True(Vector3.Distance(inside, label.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_card_under_the_hero_s_bars_slides_off_them_and_comes_back_when_they_go()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var hud = UiFactory.Canvas("Hero bars", sortOrder: 3);
        var bars = UiObject.Create("LabelKeepOut", hud.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(326, 44));
        WorldLabel.KeepOut = bars.Rect;
        // The hero's feet a little under his bars: his body is kept clear too.
        var feet = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.6f, 16f));
        WorldLabel.HeroPosition = () => feet;
        var label = MakeCard(camera, new Vector3(0.5f, 0.5f, 16f));
        var placed = label.Transform.Position;
        host.Step(2);
        var card = OnScreen(camera, label);
        Span<Vector3> corners = stackalloc Vector3[4];
        bars.Rect.GetWorldCorners(corners);
        var screen = new Vector2(Screen.Width, Screen.Height);
        var top = Canvas.WorldToScreen(hud, corners[1]).Y / screen.Y;
        var bottom = Canvas.WorldToScreen(hud, corners[0]).Y / screen.Y;
        Assert.True(card.Max.Y <= top + 0.002f || card.Min.Y >= 0.6f - 0.002f, $"card {card.Min.Y}..{card.Max.Y}, bars {top}..{bottom}, feet at 0.6");
        AssertInsideSafeArea(card);

        bars.SetActive(false); // the hero's view went
        host.Step();
        Assert.True(Vector3.Distance(placed, label.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Two_cards_that_would_show_on_each_other_are_set_apart()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        // A portal's card pushed down from under the HUD onto a stand's card there.
        var stand = MakeCard(camera, new Vector3(0.4f, 0.2f, 14f));
        var portal = MakeCard(camera, new Vector3(0.45f, 0.05f, 18f));
        host.Step(2);
        var a = OnScreen(camera, stand);
        var b = OnScreen(camera, portal);
        bool overlap = a.Min.X < b.Max.X - 0.002f && a.Max.X > b.Min.X + 0.002f && a.Min.Y < b.Max.Y - 0.002f && a.Max.Y > b.Min.Y + 0.002f;
        Assert.False(overlap, $"{a} and {b}");
        AssertInsideSafeArea(a);
        AssertInsideSafeArea(b);
    }

    /// <summary>A card standing over an object (a portal) as the rooms make them, with its name in a bottom strip.</summary>
    static (SceneObject Over, WorldLabel Card, Label Name) MakeNamedCard(Vector3 at)
    {
        var over = new SceneObject("Portal");
        over.Transform.Position = at;
        var card = UiObject.Create("Card");
        card.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        card.Rect.SizeDelta = new Vector2(380, 250);
        card.Transform.SetParent(over.Transform, false);
        card.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        card.Transform.LocalScale = new Vector3(0.0065f);
        card.Transform.Rotation = Camera.Main!.Transform.Rotation;
        var name = UiFactory.Label("Name", card.Rect, "+15 Gold", 34, TextAnchor.MiddleCenter);
        name.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 80));
        var label = card.AddComponent<WorldLabel>();
        label.text = name;
        return (over, label, name);
    }

    /// <summary>How tall the label's type shows, in pixels of the 720-line screen the tests run on.</summary>
    static float TextPixels(Camera camera, Label name)
    {
        var a = camera.WorldToScreenPoint(name.Transform.Position);
        var b = camera.WorldToScreenPoint(name.Transform.TransformPoint(new Vector3(0f, name.FontSize, 0f)));
        return MathF.Abs(b.Y - a.Y);
    }

    [Fact]
    public void A_card_whose_portal_is_off_the_top_points_up_at_it_from_the_edge_and_reads()
    {
        using var host = new HeadlessHost();
        Assert.Equal(720, Screen.Height);
        var camera = MakeCamera();
        // Far up the room, past the top of the screen, where the card would show small.
        var (portal, label, name) = MakeNamedCard(camera.ViewportToWorldPoint(new Vector3(0.3f, -0.15f, 24f)) with { Y = 0f });
        host.Step(2);
        var card = OnScreen(camera, label);
        AssertInsideSafeArea(card);
        Assert.True(card.Min.Y < ScreenSafeArea.Min.Y + 0.01f, $"card top at {card.Min.Y}: not at the edge nearest its portal");
        Assert.True(TextPixels(camera, name) >= label.minTextPixels - 0.1f, $"name {TextPixels(camera, name)} px tall");
        Assert.True(label.PointerShown);
        var tip = camera.WorldToViewportPoint(label.Pointer!.Position);
        Assert.True(tip.Y < card.Min.Y, $"pointer at {tip.Y}, card top at {card.Min.Y}");
        Assert.InRange(tip.X, card.Min.X, card.Max.X);

        // Off the left edge instead: the pointer goes to the card's left side.
        portal.Transform.Position = camera.ViewportToWorldPoint(new Vector3(-0.2f, 0.5f, 16f)) with { Y = 0f };
        host.Step();
        card = OnScreen(camera, label);
        AssertInsideSafeArea(card);
        tip = camera.WorldToViewportPoint(label.Pointer!.Position);
        Assert.True(label.PointerShown && tip.X < card.Min.X, $"pointer at {tip.X}, card left at {card.Min.X}");

        // On screen, the card at its own place high over it: no pointer.
        portal.Transform.Position = new Vector3(0f, 0f, 1f);
        label.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        host.Step();
        Assert.Equal(Vector3.Zero, label.Shift);
        Assert.False(label.PointerShown);
        AssertInsideSafeArea(OnScreen(camera, label));
    }

    [Fact]
    public void A_far_card_grows_from_its_top_until_its_name_reads_and_a_hidden_name_leaves_it_be()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        var (_, label, name) = MakeNamedCard(new Vector3(0f, 0f, 3f)); // up the room, well inside the screen
        var rect = (RectTransform)label.Transform;
        var top = rect.TransformPoint(new Vector3(0f, rect.Rect.YMax, 0f));
        host.Step(2);
        Assert.InRange(TextPixels(camera, name), label.minTextPixels - 0.1f, label.minTextPixels + 0.5f);
        Assert.True(Vector3.Distance(top, rect.TransformPoint(new Vector3(0f, rect.Rect.YMax, 0f))) < 1e-3f, "the top moved");
        Assert.False(label.PointerShown);

        name.Owner.SetActive(false); // shown small on a direction arrow, without its name
        host.Step();
        Assert.Equal(new Vector3(0.0065f), label.Transform.LocalScale);
    }

    [Theory]
    // a rectangle (viewport min and max x, y), the keep-out (or none), and the move expected; safe area 0.1..0.9
    [InlineData(0.4f, 0.0f, 0.6f, 0.2f, null, 0f, 0.1f)]              // over the top edge: down
    [InlineData(0.85f, 0.4f, 0.95f, 0.5f, null, -0.05f, 0f)]          // over the right edge: left
    [InlineData(0.0f, 0.0f, 0.95f, 0.5f, null, 0.1f, 0.1f)]           // wider than the safe area: its left stays in
    [InlineData(0.4f, 0.45f, 0.6f, 0.55f, "0.3 0.5 0.7 0.6", 0f, -0.05f)] // over the bars' top part: up
    [InlineData(0.4f, 0.55f, 0.6f, 0.65f, "0.3 0.5 0.7 0.6", 0f, 0.05f)] // over their bottom part: down
    [InlineData(0.4f, 0.1f, 0.6f, 0.2f, "0.3 0.15 0.7 0.3", 0f, 0.2f)]   // no room above: down
    [InlineData(0.4f, 0.4f, 0.6f, 0.45f, "0.3 0.5 0.7 0.6", 0f, 0f)]     // clear of them: stays
    [InlineData(0.4f, 0.4f, 0.5f, 0.5f, "0.45 0.3 0.9 0.7", -0.05f, 0f)] // aside when that is shorter
    [InlineData(0.1f, 0.4f, 0.2f, 0.5f, "0.05 0.15 0.5 0.85", 0.4f, 0f)] // no room above, below or left: right
    public void The_move_is_the_least_that_clears_the_edges_then_the_bars(float x0, float y0, float x1, float y1, string? keepOut, float dx, float dy)
    {
        (Vector2, Vector2)? k = null;
        if (keepOut != null)
        {
            var v = keepOut.Split(' ').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            k = (new Vector2(v[0], v[1]), new Vector2(v[2], v[3]));
        }
        var move = WorldLabel.ViewportShift(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(0.1f), new Vector2(0.9f), k);
        Assert.Equal(dx, move.X, 4);
        Assert.Equal(dy, move.Y, 4);
    }

    [Fact]
    public void Every_card_the_rooms_stand_up_keeps_to_the_safe_area()
    {
        using var kit = new RunKit();
        var templates = kit.Balance.rewards.Entries.Select(e => e.roomPrefab).Where(t => t.Length > 0).Distinct().ToList();
        Assert.NotEmpty(templates);
        foreach (var template in templates)
        {
            var o = Templates.Instantiate(template);
            var labels = new List<WorldLabel>();
            o.GetComponentsInChildren(labels, includeInactive: true);
            Assert.True(labels.Count > 0, template + " shows a card that is not kept on screen");
        }

        // The trader's price tag has no card of its own: it rides on its offer's, kept inside with it at the edge.
        var camera = Camera.Main ?? MakeCamera();
        var offer = Templates.Instantiate(templates[0]);
        var card = offer.GetComponentInChildren<WorldLabel>()!;
        var price = Templates.Instantiate(Game.Scripts.Rewards.Views.RewardTemplates.Price, card.Transform);
        offer.Transform.Position = camera.ViewportToWorldPoint(new Vector3(0.93f, 0.5f, 16f));
        kit.Host.Step(2);
        Assert.Same(card, price.GetComponentInParent<WorldLabel>());
        AssertInsideSafeArea(OnScreen(camera, (RectTransform)price.Transform));
    }
}
