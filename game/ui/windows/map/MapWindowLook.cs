/*
 * Builds the map window's objects: a frame with a clipping viewport, and in it a larger map with
 * scenery, ways, markers and fog. Build creates a set of objects for each stage in the balance and
 * hands them to a MapView, whose Init later decides what is visible, so the ways and fog start
 * switched off. Ways, markers and fog take their positions from Place and are measured from the
 * map's centre, which keeps them aligned. The stages are read once here, so the balance has to be
 * loaded before the build for the map to have any.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Map;

/// <summary>The hand-drawn map: land, a river, the stage markers at their places, dotted ways and fog.</summary>
public static class MapWindowLook
{
    public static readonly Vector2 PanelSize = new(1500, 900);
    /// <summary>
    /// Larger than the panel, so there is land around a marker when the map is moved to centre it.
    /// </summary>
    static readonly Vector2 MapSize = new(2400, 1400);
    static readonly Vector2 MarkerSize = new(150, 150);
    static readonly Color Land = new(0.36f, 0.48f, 0.3f);
    static readonly Color Hills = new(0.3f, 0.4f, 0.25f);
    static readonly Color Water = new(0.22f, 0.36f, 0.52f);
    static readonly Color WayOpen = new(0.95f, 0.82f, 0.5f);
    static readonly Color WayShut = new(0.35f, 0.33f, 0.3f);
    static readonly Color Fog = new(0.78f, 0.8f, 0.84f, 0.9f);
    static readonly Color TitlePlate = new(0.08f, 0.09f, 0.13f, 0.85f);

    /// <summary>The markers' places by stage position; a stage beyond them goes further east.</summary>
    static readonly Vector2[] Places = [new(-420, -160), new(260, 140), new(800, 40)];

    internal static void Build(MapWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ui.map.title", PanelSize, animation: WindowAnimation.Scale);
        var viewport = UiObject.Create("Viewport", frame.Content);
        viewport.Rect.Stretch();
        // Cuts off the parts of the map that reach beyond the viewport.
        viewport.AddComponent<RectMask>();

        // Anchored to the viewport's centre; MapView.SetStartPosition counts on this when it moves
        // the map by a marker's negated offset.
        var mapObject = UiObject.Create("Map", viewport.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, MapSize);
        var ground = mapObject.AddComponent<Image>();
        ground.Color = Land;
        ground.RaycastTarget = false;
        Blob(mapObject.Rect, "Hill", new Vector2(-700, 380), new Vector2(520, 300), Hills);
        Blob(mapObject.Rect, "Hill", new Vector2(600, 450), new Vector2(420, 240), Hills);
        Blob(mapObject.Rect, "Lake", new Vector2(-60, -420), new Vector2(560, 260), Water);
        Blob(mapObject.Rect, "Lake", new Vector2(-240, 380), new Vector2(280, 180), Water);

        // Without a balance the map is built with no stages and shows only the scenery.
        var stages = Core.Balance?.stages?.entries ?? Array.Empty<StageBalance>();
        var map = mapObject.AddComponent<MapView>();
        map.stages = new MapView.StageData[stages.Length];
        // Created before the markers so that the dots lie beneath them.
        var ways = UiObject.Create("Ways", mapObject.Rect);
        ways.Rect.Stretch();
        for (int i = 0; i < stages.Length; i++)
        {
            var place = Place(i);
            var data = new MapView.StageData();
            // The first stage has no stage before it, so its ways stay null and MapView skips
            // them.
            if (i > 0)
            {
                data.wayLocked = Way(ways.Rect, "WayLocked" + i, Place(i - 1), place, WayShut);
                // Lies on the same dots as the locked way; MapView shows at most one of the two.
                data.wayUnlocked = Way(ways.Rect, "WayUnlocked" + i, Place(i - 1), place, WayOpen);
            }
            data.stageView = Marker(mapObject.Rect, stages[i], place);
            // Created after its own marker, so it lies over that place.
            data.hidingFog = FogOver(mapObject.Rect, i, place);
            map.stages[i] = data;
        }
        window.map = map;

        var unlock = UiFactory.Label("UnlockDescription", frame.Footer, "", 32, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        unlock.RectTransform.SizeDelta = new Vector2(900, 80);
        window.unlockDescriptionText = unlock;
        // Stays hidden until MapWindow.Select is given a locked stage.
        unlock.Owner.SetActive(false);
        var hint = UiFactory.Label("Hint", frame.Footer, "", 30, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        hint.RectTransform.SizeDelta = new Vector2(900, 80);
        hint.Localize("ui.map.hint");
    }

    /// <summary>
    /// Past the list, each further stage goes 380 to the right of the one before: Place(3) is (800
    /// + 380, 40) = (1180, 40) and Place(4) is (1560, 40).
    /// </summary>
    static Vector2 Place(int index) => index < Places.Length ? Places[index] : Places[^1] + new Vector2(380 * (index - Places.Length + 1), 0);

    static void Blob(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = UiFactory.Image(name, parent, SpriteAtlas.Default.TryGet("Circle", out var c) ? c : null, color);
        // Scenery, dots and clouds must not catch taps meant for the markers.
        image.RaycastTarget = false;
        image.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
    }

    /// <summary>A dotted way from one marker to the next.</summary>
    static SceneObject Way(RectTransform parent, string name, Vector2 from, Vector2 to, Color color)
    {
        var way = UiObject.Create(name, parent);
        way.Rect.Stretch();
        var length = Vector2.Distance(from, to);
        // About one step per 44 units. From (-420, -160) to (260, 140) the length is about 743,
        // which gives 16 steps of some 46 units. The minimum of 2 keeps the division below valid
        // even for two equal places.
        var dots = Math.Max(2, (int)(length / 44f));
        for (int d = 1; d < dots; d++)
        {
            var t = d / (float)dots;
            // Trimmed at both ends so the dots start outside the markers.
            if (Vector2.Distance(from, to) * Math.Min(t, 1 - t) < MarkerSize.X * 0.55f) continue;
            Blob(way.Rect, "Dot", Vector2.Lerp(from, to, t), new Vector2(18, 18), color);
        }
        way.SetActive(false);
        return way;
    }

    static SceneObject FogOver(RectTransform parent, int index, Vector2 place)
    {
        // Three overlapping clouds cover an area about 420 by 275 around the place, more than the
        // 260 by 250 marker. Changing the marker's size means checking these offsets.
        var fog = UiObject.Create("Fog" + index, parent);
        fog.Rect.Stretch();
        Blob(fog.Rect, "Cloud", place + new Vector2(-70, 10), new Vector2(260, 180), Fog);
        Blob(fog.Rect, "Cloud", place + new Vector2(80, -20), new Vector2(280, 200), Fog);
        Blob(fog.Rect, "Cloud", place + new Vector2(10, 70), new Vector2(240, 170), Fog);
        fog.SetActive(false);
        return fog;
    }

    static MapStageView Marker(RectTransform parent, StageBalance stage, Vector2 place)
    {
        var o = UiObject.Create("Stage_" + stage.Id, parent, new Vector2(0.5f), new Vector2(0.5f), place, new Vector2(260, 250));
        // Kept inactive until the view's fields are assigned at the end, because
        // MapStageView.OnCreate uses the button and both indicators.
        o.SetActive(false);

        var selected = UiFactory.Image("Selected", o.Rect, SpriteAtlas.Default.TryGet("Circle", out var ring) ? ring : null, new Color(1f, 0.85f, 0.4f, 0.45f));
        selected.RaycastTarget = false;
        // Shares the plate's centre and is 50 larger, so a rim of 25 shows around it. It is
        // created first to lie behind the plate.
        selected.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -MarkerSize.Y / 2), MarkerSize + new Vector2(50, 50));

        var plate = UiObject.Create("Marker", o.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -MarkerSize.Y / 2), MarkerSize, new Vector2(0.5f));
        var back = plate.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Circle", out var disc) ? disc : null;
        var icon = UiFactory.Image("Icon", plate.Rect, null, Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // The icon takes 93 of the plate's 150 units; its sprite comes later from
        // MapStageView.Init.
        icon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, MarkerSize * 0.62f);
        var difficulty = UiFactory.Image("Difficulty", plate.Rect, null, Color.White);
        difficulty.RaycastTarget = false;
        difficulty.PreserveAspect = true;
        difficulty.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f), new Vector2(-10, 10), new Vector2(56, 56));
        var locked = UiFactory.Image("Locked", plate.Rect, SpriteAtlas.Default.TryGet("Lock", out var lockSprite) ? lockSprite : null, Color.White);
        locked.RaycastTarget = false;
        locked.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f), new Vector2(10, 10), new Vector2(56, 56));
        // Sits on the same object as the plate image, where MapStageView.Init looks for the image
        // to colour.
        var button = plate.AddComponent<FrameworkButton>();
        plate.AddComponent<ButtonSound>().button = button;

        var titlePanel = UiFactory.Panel("TitlePanel", o.Rect, TitlePlate);
        titlePanel.RaycastTarget = false;
        titlePanel.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, 64));
        var title = UiFactory.Label("Title", titlePanel.RectTransform, "", 32, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 18;
        title.MaxSize = 32;
        // Fills the title plate less 8 units on either side; a longer title shrinks from size 32
        // down to 18.
        title.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16, 0));

        var view = o.AddComponent<MapStageView>();
        view.button = button;
        view.icon = icon;
        view.difficultyIcon = difficulty;
        view.titlePanel = titlePanel.Owner;
        view.title = title;
        view.isSelectedIndicator = selected.Owner;
        view.isLockedIndicator = locked.Owner;
        // MapView looks up the stage's state by this balance, so it must be the same key the setup
        // uses.
        view.balance = stage;
        o.SetActive(true);
        return view;
    }
}
