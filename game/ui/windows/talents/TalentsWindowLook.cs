/*
 * Builds the object trees of the three talents windows in code and places everything inside them
 * by fixed sizes. RegisterTemplates hands each window type its build method; that method creates
 * the objects and stores those the window works with in the window's public fields. Board pages
 * come separately: BuildGrid makes an empty page, and its TalentsGridController calls back here
 * for talent cells, empty cells and level marks when it is filled. SetProgress then sizes the
 * level bar from those marks, so it has to run after Fill. Cells, marks and bar line up because
 * they share the same row arithmetic, and nothing is kept between calls but constants.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Characters.Stats;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.UI.Widgets.Swiper;
using Game.Scripts.Windows.Common;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Talents;

/// <summary>
/// How the talents windows are laid out: the boards at the left, one page each, row 0 at the bottom with its
/// level mark and the level bar beside the rows; the player level, the next level-up and the stats at the right.
/// </summary>
public static class TalentsWindowLook
{
    public static readonly Vector2 PanelSize = new(1600, 940);
    public static readonly Vector2 ConfirmPanelSize = new(900, 760);
    /// <summary>
    /// Also the step between swiper pages, so BuildGrid must be given the same width as the
    /// viewport and the swiper. Seven columns fit: the last starts at 172 + 6 * 124 = 916 and ends
    /// at 1020, while an eighth would end at 1144 and be cut by the mask.
    /// </summary>
    public const float PageWidth = 1100f;
    const float PageBarHeight = 64f;
    const float CellSize = 104f;
    const float CellGap = 20f;
    const float MaxRowPitch = 150f;
    /// <summary>
    /// The left part of a page is shared out by hand: marks take 0 to 120, the bar 132 to 146, and
    /// cells start at 172. Widening one means moving those to its right.
    /// </summary>
    const float MarksWidth = 120f;
    const float BarLeft = 132f;
    const float BarWidth = 14f;
    const float CellsLeft = 172f;
    const float BottomMargin = 20f;
    const float SideLeft = PageWidth + 30f;

    /// <summary>
    /// Also the colour of the "equipped" line in the confirmation, so a change here shows in both
    /// places. Unlike the plate of a talent on offer, it does not depend on the talent's type.
    /// </summary>
    public static readonly Color OwnedPlate = new(0.62f, 0.5f, 0.18f);
    public static readonly Color BlockedPlate = new(0.14f, 0.15f, 0.19f);
    static readonly Color CommonPlate = new(0.2f, 0.32f, 0.5f);
    static readonly Color RarePlate = new(0.4f, 0.24f, 0.52f);
    static readonly Color NextBoardPlate = new(0.2f, 0.45f, 0.36f);
    static readonly Color EmptyColor = new(1f, 1f, 1f, 0.05f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.35f);
    static readonly Color BarAvailable = new(0.35f, 0.38f, 0.48f);
    static readonly Color BarFill = new(1f, 0.8f, 0.3f);
    public static readonly Color WarningColor = new(1f, 0.45f, 0.38f);
    static readonly Color DimText = new(0.68f, 0.7f, 0.78f);

    /// <summary>
    /// The order here is the order of the rows from the top. Seven rows need 8 + 7 * 36 = 260 units
    /// and the list is 330 - 64 = 266 high, so an eighth stat needs a taller holder in
    /// BuildStatsPanel.
    /// </summary>
    static readonly StatId[] ShownStats =
        [StatId.Health, StatId.Damage, StatId.Armor, StatId.CritChance, StatId.CritDamageMod, StatId.DodgeChance, StatId.MovementSpeed];

    /// <summary>
    /// Types without a case of their own fall to the common plate, so a new TalentType still gets a
    /// colour. TalentView uses this for talents on offer and for the popup look.
    /// </summary>
    public static Color AvailablePlate(TalentType type) => type switch
    {
        TalentType.Rare => RarePlate,
        TalentType.NextBoard => NextBoardPlate,
        _ => CommonPlate,
    };

    /// <summary>
    /// Gives null when the atlas has no such sprite, so a missing shape leaves the image without a
    /// sprite and the window still gets built.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    /// <summary>
    /// A further window needs both a Create method below and a line here. Each Create method pairs
    /// a window type with the build method that fills that type's fields.
    /// </summary>
    public static void RegisterTemplates()
    {
        WindowTemplates.Register(CreateTemplate());
        WindowTemplates.Register(CreateEquipConfirmTemplate());
        WindowTemplates.Register(CreateLevelUpConfirmTemplate());
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PlayerTalentsWindow>(Build);
    public static WindowTemplate CreateEquipConfirmTemplate() => WindowTemplate.Create<TalentEquipConfirmWindow>(BuildEquipConfirm);
    public static WindowTemplate CreateLevelUpConfirmTemplate() => WindowTemplate.Create<PlayerLevelUpConfirmWindow>(BuildLevelUpConfirm);

    /// <summary>
    /// Labels start empty and take no raycasts, so a press or drag over text reaches what lies
    /// beneath. Words wrap by default; callers with one-line rows turn that off afterwards.
    /// </summary>
    static Label Text(string name, RectTransform parent, float size, TextAnchor anchor, Color color)
    {
        var label = UiFactory.Label(name, parent, "", size, anchor, color);
        label.RaycastTarget = false;
        label.WordWrap = true;
        return label;
    }

    static void Build(PlayerTalentsWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "talents.title", PanelSize);
        var content = frame.Content;

        // The page bar over the boards: previous, "Board 1 / 2", next.
        var bar = UiObject.Create("PageBar", content, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(PageWidth, PageBarHeight), new Vector2(0, 1));
        // The same caret serves both buttons, turned by half a circle: 0 and 180 become -90 and 90
        // degrees once ArrowButton takes off its quarter turn.
        window.previousPageButton = ArrowButton(bar.Rect, "PreviousPage", new Vector2(0, 0.5f), 0f);
        window.nextPageButton = ArrowButton(bar.Rect, "NextPage", new Vector2(1, 0.5f), 180f);
        var page = Text("Page", bar.Rect, 32, TextAnchor.MiddleCenter, DimText);
        page.Rect()!.Stretch();
        window.pageText = page;

        // Anchored to the full height of the content and then made 64 shorter with its pivot at
        // the bottom, which leaves the top strip free for the page bar. The mask hides the
        // neighbouring pages, which lie side by side in "Pages".
        var viewport = UiObject.Create("Boards", content, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(PageWidth, -PageBarHeight), new Vector2(0, 0));
        viewport.AddComponent<RectMask>();
        var pages = UiObject.Create("Pages", viewport.Rect, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(PageWidth, 0), new Vector2(0, 0));
        var swiper = pages.AddComponent<PageSwiper>();
        swiper.pageWidth = PageWidth;
        swiper.easingDuration = 0.3f;
        window.pageSwiper = swiper;
        window.gridsContainer = pages.Rect;

        BuildSide(window, content);

        // The handler given here does nothing; the button reaches the window through its field,
        // and the same holds for the confirm buttons of the other two windows.
        window.playerLevelUpButton = WindowFrame.FooterButton(frame.Footer, "talents.level_up", static () => { });
    }

    static FrameworkButton ArrowButton(RectTransform parent, string name, Vector2 anchor, float turn)
    {
        var button = ItemWidgetsLook.TextButton(parent, name, "ui.close", new Vector2(72, 56), new Color(0.24f, 0.27f, 0.36f));
        // The text button comes with a caption that the arrow replaces. The caption is found by
        // its child name, so renaming "Text" in the shared button would make this lookup fail.
        button.Owner.Transform.Find("Text")!.Owner.SetActive(false);
        // One vector serves as both anchors and as the pivot, which keeps the button flush with
        // its edge: (0, 0.5) sits at the left end of the bar, (1, 0.5) at the right.
        button.Rect()!.Set(anchor, anchor, anchor, Vector2.Zero, new Vector2(72, 56));
        var arrow = UiObject.CreateStretched("Arrow", button.Rect()!);
        arrow.Rect.OffsetMin = new Vector2(18, 12);
        arrow.Rect.OffsetMax = new Vector2(-18, -12);
        var image = arrow.AddComponent<Image>();
        image.Sprite = Shape("Caret");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, turn - 90f);
        return button;
    }

    static void BuildSide(PlayerTalentsWindow window, RectTransform content)
    {
        var side = UiObject.Create("Side", content, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        // Both offsets are set after creation because the column stretches: it begins at 1130, 30
        // past the boards, and runs to the right edge of the content whatever its width.
        side.Rect.OffsetMin = new Vector2(SideLeft, 0);
        side.Rect.OffsetMax = Vector2.Zero;
        var level = Text("PlayerLevel", side.Rect, 52, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        level.Bold = true;
        level.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 64));
        window.playerLevelValue = level;

        var gains = Text("LevelUpGains", side.Rect, 28, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        gains.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(0, 70));
        window.playerLevelUpGains = gains;

        // The column is stacked by hand from the top: level 0 to 64, gains 70 to 140, price 146 to
        // 256, reason 262 to 322, trainer note 322 to 362. Making one taller means shifting those
        // below it.
        var price = IconCountView.Create("LevelUpPrice", side.Rect, new Vector2(110, 110), withName: false);
        price.Rect()!.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(110, 110));
        window.playerLevelUpPrice = price;

        var reason = Text("LevelUpReason", side.Rect, 24, TextAnchor.UpperCenter, WarningColor);
        reason.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(0, 60));
        window.playerLevelUpReason = reason;

        var trainer = Text("TrainerNeedUpgrade", side.Rect, 24, TextAnchor.UpperCenter, DimText);
        trainer.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -322), new Vector2(0, 40));
        trainer.Localize(PlayerTalentsWindow.TrainerNeedsUpgradeKey);
        window.trainerNeedUpgradeLabel = trainer.Owner;
        // Lies at 150 to 210, inside the band of the price, so the two would overlap if both were
        // active.
        var max = Text("MaxLevel", side.Rect, 30, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        max.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(0, 60));
        max.Localize("talents.max_level");
        window.maxPlayerLevelLabel = max.Owner;

        BuildStatsPanel(side.Rect);
    }

    static void BuildStatsPanel(RectTransform side)
    {
        var holder = UiObject.Create("Stats", side, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 330), new Vector2(0.5f, 0));
        // Kept inactive until the controller at the end has its fields, so that its start-up code
        // does not meet them unset. Each stat row does the same for its presenter, which needs the
        // view and the stat id.
        holder.SetActive(false);
        var toggle = ItemWidgetsLook.TextButton(holder.Rect, "StatsToggle", "talents.stats", new Vector2(0, 56), new Color(0.24f, 0.27f, 0.36f));
        toggle.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 56));
        var arrowObject = UiObject.Create("Arrow", toggle.Rect()!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(28, 28));
        var arrow = arrowObject.AddComponent<Image>();
        arrow.Sprite = Shape("Caret");
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;

        var list = UiObject.Create("StatsList", holder.Rect, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        // Leaves 64 at the top for the toggle: its own 56 and a gap of 8.
        list.Rect.OffsetMax = new Vector2(0, -64);
        var back = list.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        back.Color = new Color(0f, 0f, 0f, 0.25f);
        back.RaycastTarget = false;
        const float line = 36f;
        for (int i = 0; i < ShownStats.Length; i++)
        {
            // Rows hang from the top edge, 8 down and then 36 apart, so row 2 starts at -80. The
            // width of -24 is relative to the list and leaves 12 on either side.
            var row = UiObject.Create("Stat_" + ShownStats[i], list.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -8 - i * line), new Vector2(-24, line), new Vector2(0.5f, 1));
            row.SetActive(false);
            var title = Text("Label", row.Rect, 24, TextAnchor.MiddleLeft, DimText);
            title.WordWrap = false;
            title.Rect()!.Set(new Vector2(0, 0), new Vector2(0.7f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            var value = Text("Value", row.Rect, 24, TextAnchor.MiddleRight, WindowFrame.TextColor);
            value.WordWrap = false;
            value.Bold = true;
            value.Rect()!.Set(new Vector2(0.7f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
            var view = row.AddComponent<StatView>();
            view.label = title;
            view.value = value;
            var presenter = row.AddComponent<StatViewPresenter>();
            presenter.statView = view;
            presenter.statId = ShownStats[i];
            row.SetActive(true);
        }
        // The list starts closed; the toggle and the arrow are handed to the controller below
        // along with it.
        list.SetActive(false);
        var panel = holder.AddComponent<StatsPanelController>();
        panel.statsPanel = list.Rect;
        panel.openCloseButton = toggle;
        panel.buttonArrow = arrow;
        panel.transitionDuration = 0.25f;
        holder.SetActive(true);
    }

    /// <summary>
    /// Spreads the rows over the page but never more than 150 apart. On a page 700 high, four rows
    /// would get 556 / 3 = 185 and are held to 150, while five get 556 / 4 = 139. A single row
    /// takes the maximum, which also avoids dividing by zero. There is no lower limit, and a pitch
    /// under 104 makes rows overlap.
    /// </summary>
    static float RowPitch(int rows) => rows <= 1 ? MaxRowPitch : MathF.Min(MaxRowPitch, (PageHeight - CellSize - 2 * BottomMargin) / (rows - 1));
    /// <summary>
    /// Worked out from the panel and the frame's own measures, so the rows adapt when those change.
    /// It must take off the same parts that the window layout does.
    /// </summary>
    static float PageHeight => PanelSize.Y - WindowFrame.TitleBarHeight - WindowFrame.Padding - WindowFrame.FooterHeight - PageBarHeight;
    /// <summary>
    /// Measured up from the page's bottom edge: row 0 is centred at 20 + 52 = 72, and at the full
    /// pitch row 1 is at 222.
    /// </summary>
    static float RowCentre(int y, int rows) => BottomMargin + CellSize * 0.5f + y * RowPitch(rows);
    static float CellX(int x) => CellsLeft + x * (CellSize + CellGap);

    /// <summary>One page of the swiper: the cells of a board, its level marks and its level bar.</summary>
    public static TalentsGridController BuildGrid(RectTransform pages, int index, float pageWidth)
    {
        // The strip is resized to end at the page being built, so pages must be made in rising
        // index order; building page 0 after page 1 would shrink it to one page. The height is
        // kept as it was.
        pages.SizeDelta = new Vector2(pageWidth * (index + 1), pages.SizeDelta.Y);
        var o = UiObject.Create("Board_" + index, pages, new Vector2(0, 0), new Vector2(0, 1), new Vector2(pageWidth * index, 0), new Vector2(pageWidth, 0), new Vector2(0, 0));
        o.SetActive(false);
        // Takes the drags of the whole page, between the cells too.
        o.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        // The order matters: the whole track comes first, the trainer's part over it and the
        // player's part last, so the player's level stays visible where the two overlap.
        var barBack = Bar(o.Rect, "LevelBar", BarBack);
        var available = Bar(o.Rect, "LevelBarAvailable", BarAvailable);
        var fill = Bar(o.Rect, "LevelBarFill", BarFill);
        var cells = UiObject.CreateStretched("Cells", o.Rect);
        var grid = o.AddComponent<TalentsGridController>();
        grid.cellsContainer = cells.Rect;
        grid.progressBar = barBack;
        grid.progressBarAvailableBackground = available;
        grid.progressBarFill = fill;
        o.SetActive(true);
        return grid;
    }

    static RectTransform Bar(RectTransform parent, string name, Color color)
    {
        var image = UiFactory.Panel(name, parent, color);
        image.RaycastTarget = false;
        // Bars begin with no height and grow upwards from their bottom-left corner; SetProgress
        // gives them their height later.
        image.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(BarLeft, BottomMargin), new Vector2(BarWidth, 0));
        return image.RectTransform;
    }

    /// <summary>
    /// Fills a board's level bar up to the player's level and, behind it, up to the trainer's: between two marks
    /// in proportion to the levels, full past the last mark.
    /// </summary>
    public static void SetProgress(TalentsGridController grid, int level, int trainerLevel)
    {
        var marks = grid.LevelMarks;
        if (marks.Count == 0) return;
        var rows = marks.Count;
        // Height of the track from the foot of the first cell to the top of the last. Three rows
        // at a pitch of 150 give 372 + 52 - 20 = 404.
        var top = RowCentre(rows - 1, rows) + CellSize * 0.5f - BottomMargin;
        grid.progressBar.SizeDelta = new Vector2(BarWidth, top);
        grid.progressBarFill.SizeDelta = new Vector2(BarWidth, GetProgressByLevel(grid, level, top));
        grid.progressBarAvailableBackground.SizeDelta = new Vector2(BarWidth, GetProgressByLevel(grid, trainerLevel, top));
    }

    /// <summary>
    /// Walks up the marks to the first one above the level and places the end between it and the
    /// mark below. With marks 1, 5 and 10 at heights 52, 202 and 352, level 3 gives 52 + 150 * 2 /
    /// 4 = 127. Level 10 passes the last mark and gives the full height. Below the first mark the
    /// count starts from level 0 at height 0.
    /// </summary>
    public static float GetProgressByLevel(TalentsGridController grid, int level, float full)
    {
        var marks = grid.LevelMarks;
        var rows = marks.Count;
        float previousLevel = 0f, previousY = 0f;
        for (int r = 0; r < rows; r++)
        {
            var y = RowCentre(r, rows) - BottomMargin;
            var mark = marks[r].Level;
            if (mark > level)
            {
                // The guard avoids dividing by zero and ends at the row itself. For a level of
                // zero or more the mark is already above the previous one, so the division
                // applies; it is done in floats because previousLevel is one.
                var fraction = mark < 1 || mark == previousLevel ? 1f : (level - previousLevel) / (mark - previousLevel);
                return previousY + (y - previousY) * fraction;
            }
            previousLevel = mark;
            previousY = y;
        }
        return full;
    }

    public static TalentView BuildTalentCell(RectTransform parent, int x, int y, int rows)
    {
        var o = CellObject(parent, "Talent", x, y, rows, CellSize);
        return BuildTalentView(o, CellSize);
    }

    /// <summary>
    /// Pivot and anchors are at the bottom left, so half the size is taken off to centre the object
    /// on its row. Across, it starts at the column's left edge whatever its size.
    /// </summary>
    static UiObject CellObject(RectTransform parent, string name, int x, int y, int rows, float size) =>
        UiObject.Create(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(CellX(x), RowCentre(y, rows) - size * 0.5f), new Vector2(size, size), Vector2.Zero);

    /// <summary>
    /// Shared by board cells and the larger popup cell, so insets and badge scale with the size: at
    /// 104 the icon is 62.4 wide, at 150 it is 90. Colours and sprites that depend on the talent
    /// are left to TalentView.Init.
    /// </summary>
    static TalentView BuildTalentView(UiObject o, float size)
    {
        // TalentView subscribes to its button in OnCreate, so the object stays inactive until the
        // fields below are set.
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Panel");
        back.Type = ImageType.Sliced;
        var iconObject = UiObject.CreateStretched("Icon", o.Rect);
        iconObject.Rect.OffsetMin = new Vector2(size * 0.2f, size * 0.2f);
        iconObject.Rect.OffsetMax = new Vector2(-size * 0.2f, -size * 0.2f);
        var icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var outline = iconObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(2, -2);
        var shadow = iconObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(3, -4);
        var badgeObject = UiObject.Create("Badge", o.Rect, Vector2.One, Vector2.One, new Vector2(-4, -4), new Vector2(size * 0.3f, size * 0.3f), Vector2.One);
        var badge = badgeObject.AddComponent<Image>();
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var view = o.AddComponent<TalentView>();
        view.iconImage = icon;
        view.backgroundImage = back;
        view.button = button;
        view.outline = outline;
        view.shadow = shadow;
        view.stateBadge = badge;
        o.SetActive(true);
        return view;
    }

    public static BaseTalentCellView BuildEmptyCell(RectTransform parent, int x, int y, int rows)
    {
        var o = CellObject(parent, "Empty", x, y, rows, CellSize * 0.4f);
        var dot = o.AddComponent<Image>();
        dot.Sprite = Shape("Circle");
        dot.Color = EmptyColor;
        dot.RaycastTarget = false;
        // The dot is 41.6 wide and starts at the column's left edge; moving it by 31.2 puts its
        // centre at 52, the middle of a full cell.
        o.Rect.AnchoredPosition += new Vector2(CellSize * 0.3f, 0);
        return o.AddComponent<BaseTalentCellView>();
    }

    public static PlayerLevelMarkView BuildLevelMark(RectTransform parent, int y, int rows)
    {
        // The pivot is at half height, so the mark sits on the row's centre without the correction
        // cells need.
        var o = UiObject.Create("LevelMark_" + y, parent, Vector2.Zero, Vector2.Zero, new Vector2(0, RowCentre(y, rows)), new Vector2(MarksWidth, 40), new Vector2(0, 0.5f));
        var label = Text("Text", o.Rect, 28, TextAnchor.MiddleRight, DimText);
        label.Bold = true;
        label.WordWrap = false;
        label.Rect()!.Stretch();
        var mark = o.AddComponent<PlayerLevelMarkView>();
        mark.text = label;
        return mark;
    }

    static void BuildEquipConfirm(TalentEquipConfirmWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "talents.confirm.title", ConfirmPanelSize);
        var content = frame.Content;
        // Stacked from the top: cell to 150, title 166 to 218, description 224 to 314, price 322
        // to 432, warning 442 to 486. The equipped line lies within the price's band, and the
        // empty text covers the whole content, so which of them are active decides what can be
        // read.
        var cell = UiObject.Create("TalentView", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150), new Vector2(0.5f, 1));
        window.talentView = BuildTalentView(cell, 150);
        // The popup cell is looked at, not pressed.
        window.talentView.button.IsInteractable = false;
        window.title = TopText(content, "TalentTitle", 40, -166, 52, WindowFrame.TitleColor);
        window.title.Bold = true;
        window.description = TopText(content, "Description", 30, -224, 90, WindowFrame.TextColor);
        var price = IconCountView.Create("Price", content, new Vector2(110, 110), withName: false);
        price.Rect()!.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -322), new Vector2(110, 110));
        window.priceView = price;
        window.warningText = TopText(content, "Warning", 28, -442, 44, WarningColor);
        window.equippedText = TopText(content, "Equipped", 34, -330, 60, OwnedPlate);
        window.equippedText.Localize("talents.confirm.equipped");
        var empty = Text("Empty", content, 32, TextAnchor.MiddleCenter, DimText);
        empty.Rect()!.Stretch();
        empty.Localize("talents.confirm.empty");
        window.emptyText = empty;
        window.confirmButton = WindowFrame.FooterButton(frame.Footer, "talents.confirm.buy", static () => { });
        frame.Focus.SetFirst(window.confirmButton);
    }

    /// <summary>
    /// A line across the full width; y is the distance of its top edge from the content's top,
    /// negative going down.
    /// </summary>
    static Label TopText(RectTransform content, string name, float size, float y, float height, Color color)
    {
        var label = Text(name, content, size, TextAnchor.MiddleCenter, color);
        label.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(0, height));
        return label;
    }

    static void BuildLevelUpConfirm(PlayerLevelUpConfirmWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "talents.level_up.confirm_title", new Vector2(800, 640));
        var content = frame.Content;
        window.title = TopText(content, "Level", 44, -10, 60, WindowFrame.TitleColor);
        window.title.Bold = true;
        window.healthBuff = TopText(content, "Health", 32, -90, 44, WindowFrame.TextColor);
        window.damageBuff = TopText(content, "Damage", 32, -140, 44, WindowFrame.TextColor);
        var price = IconCountView.Create("Price", content, new Vector2(110, 110), withName: false);
        price.Rect()!.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(110, 110));
        window.priceView = price;
        window.warningText = TopText(content, "Warning", 28, -322, 44, WarningColor);
        window.confirmButton = WindowFrame.FooterButton(frame.Footer, "talents.level_up", static () => { });
        frame.Focus.SetFirst(window.confirmButton);
    }
}
