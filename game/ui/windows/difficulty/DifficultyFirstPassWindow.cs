/*
 * Shows what a first pass of a stage gives and hands it out when the player takes it.
 * DifficultyFirstPassObserver asks the sessions model at its start and, if rewards wait, queues
 * the window with a setup whose callback gives them. Init fills the widgets that CreateTemplate
 * built, and the footer button calls TakeReward, which runs the callback and closes the window.
 * The opener's default setup keeps the callback that does nothing.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Components;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Difficulty;

/// <summary>A stage passed at a difficulty for the first time: what that pass gives, handed out by its button.</summary>
public sealed class DifficultyFirstPassWindow : Window<DifficultyFirstPassWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public StageBalance StageBalance = null!;
        public StageDifficultyId DifficultyId;
        public Action TakeRewardCallback = static () => { };
    }

    public Label stageTitleText = null!;
    public Image stageIcon = null!;
    public Label difficultyText = null!;
    public Image difficultyIcon = null!;
    public AllRewardsView rewardsView = null!;
    public FrameworkButton takeRewardButton = null!;

    /// <summary>
    /// Also marks whether the rewards can still be taken: set by Init, null again once TakeReward
    /// has begun.
    /// </summary>
    Setup? _setup;

    public override void Init(Setup setup)
    {
        _setup = setup;
        var stage = setup.StageBalance;
        // The result is treated as possibly null, and the rewards view then gets null instead of a
        // list.
        var difficulty = stage.GetDifficulty(setup.DifficultyId);
        // Without a balance entry the title falls back to the enum name and the icon stays empty.
        var look = Core.Balance.difficulties != null && Core.Balance.difficulties.TryGetEntryById(setup.DifficultyId, out var e) ? e : null;
        stageTitleText.Text = stage.titleKey.GetTranslation();
        stageIcon.Sprite = SpriteAtlas.Default.TryGet(stage.activeIcon, out var s) ? s : null;
        difficultyText.Text = look != null ? look.titleKey.GetTranslation() : setup.DifficultyId.ToString();
        difficultyIcon.Sprite = look != null && SpriteAtlas.Default.TryGet(look.icon, out var d) ? d : null;
        rewardsView.Init(difficulty?.firstPassRewards);
    }

    /// <summary>Hands the rewards out once; the window goes with them.</summary>
    public void TakeReward()
    {
        var setup = _setup;
        if (setup == null) return;
        // Cleared before the callback, so a second click or a call from inside the callback stops
        // at the check above and cannot give the rewards twice.
        _setup = null;
        setup.TakeRewardCallback();
        Controller.Close();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<DifficultyFirstPassWindow>(static (window, controller, root) =>
    {
        // Built as not closable, so the way out offered here is the take button, which gives the
        // rewards first.
        var frame = WindowFrame.Build(root, controller, "ui.difficulties.first_pass_title", new Vector2(1120, 760), closable: false, animation: WindowAnimation.Scale);
        var head = UiObject.Create("Head", frame.Content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 130), new Vector2(0.5f, 1));
        window.stageIcon = UiFactory.Image("StageIcon", head.Rect, null, Engine.Rendering.Color.White);
        window.stageIcon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(120, 120));
        window.stageTitleText = UiFactory.Label("StageTitle", head.Rect, "", 44, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        window.stageTitleText.Bold = true;
        // Starts at 140, the 120 unit icon and a gap of 20, and the width shrinks by the same 140
        // to 760 of the head's 900 units.
        window.stageTitleText.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(140, 0), new Vector2(-140, 64));
        window.difficultyIcon = UiFactory.Image("DifficultyIcon", head.Rect, null, Engine.Rendering.Color.White);
        window.difficultyIcon.PreserveAspect = true;
        window.difficultyIcon.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(140, 6), new Vector2(52, 52));
        window.difficultyText = UiFactory.Label("Difficulty", head.Rect, "", 34, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        // The icon covers 140 to 192, so 204 leaves a gap of 12, and 696 of the 900 units remain
        // for the text.
        window.difficultyText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(204, 6), new Vector2(-204, 52));

        var list = UiObject.Create("List", frame.Content);
        list.Rect.Stretch();
        // The head is 130 high, so the list begins 20 units under it.
        list.Rect.OffsetMax = new Vector2(0, -150);
        var scroll = WindowFrame.ScrollList(list.Rect, out var content);
        var group = UiObject.Create("Rewards", content);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = RewardWidgetTemplates.TileSize;
        grid.Spacing = new Vector2(16, 16);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, 24, 24);
        var all = scroll.Owner.AddComponent<AllRewardsView>();
        all.rewardsGroup = group.Rect;
        window.rewardsView = all;
        window.takeRewardButton = WindowFrame.FooterButton(frame.Footer, "ui.difficulties.take", window.TakeReward);
        frame.Focus.SetFirst(window.takeRewardButton);
    });
}

/// <summary>Opened by id it shows the second stage's hardest pass and taking gives nothing.</summary>
public sealed class DifficultyFirstPassWindowOpener : WindowOpener<DifficultyFirstPassWindow, DifficultyFirstPassWindow.Setup>
{
    public DifficultyFirstPassWindowOpener() : base(WindowId.DifficultyFirstPass) { }

    /// <summary>
    /// The last index of the difficulties array is cast to the id, which relies on the ids counting
    /// from 0 in the array's order: three difficulties give the value 2. With a single stage, index
    /// 1 drops to 0.
    /// </summary>
    protected override DifficultyFirstPassWindow.Setup GetDefaultSetup()
    {
        var stages = Core.Balance.stages.entries;
        var stage = stages[Math.Min(1, stages.Length - 1)];
        // The hardest pass the stage has: not every stage offers Hard.
        return new() { StageBalance = stage, DifficultyId = (StageDifficultyId)(stage.difficulties.Length - 1) };
    }
}

/// <summary>Queues the first-pass window when a stage's first-pass rewards wait; one per start of the scene.</summary>
public sealed class DifficultyFirstPassObserver : BaseBehaviour
{
    protected override void OnStart()
    {
        base.OnStart();
        var sessions = Core.Models.Sessions;
        // The null check on the stage lets the setup and its callback below use it without another
        // one.
        if (!sessions.TryGetAvailableFirstPassRewards(out var stage, out var difficulty) || stage == null) return;
        // The setup is passed as a factory, but stage and difficulty are the values read here, so
        // the callback names the same pass that the window shows.
        Core.Windows.Manager.AddWindowToQueue<DifficultyFirstPassWindow, DifficultyFirstPassWindow.Setup>(() => new DifficultyFirstPassWindow.Setup
        {
            StageBalance = stage,
            DifficultyId = difficulty,
            TakeRewardCallback = () => sessions.GiveFirstPassRewards(stage, difficulty),
        });
    }
}
