/*
 * Shows single story quests in two windows: one with the quest's progress, and one that hands out
 * its rewards. An opener gathers the quest and the observer of its task into a setup, and Init
 * copies texts, icon and rewards from it once, without following later changes. A setup with no
 * quest is logged, and the window closes itself when its opening has finished. Both templates
 * share their header and rewards layout through StoryQuestWindowsLook, and the info window borrows
 * its progress bar from QuestsBoardLook.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Quests;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Rewards;
using Vellum.Conditions;
using Vellum.Tools.Logger;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Quests;

/// <summary>One story quest as it stands when opened: icon, title, description, progress and rewards.</summary>
public sealed class QuestInfoWindow : Window<QuestInfoWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public QuestBalance? QuestBalance;
        public ConditionObserver? Observer;
    }

    public Image icon = null!;
    public Label titleText = null!;
    public Label descriptionText = null!;
    public Label progressText = null!;
    /// <summary>The progress bar's fill.</summary>
    public Image progressSlider = null!;
    public AllRewardsView rewardsView = null!;

    public override void Init(Setup setup)
    {
        // The window is already on its way to opening here, so it cannot simply be refused; it is
        // left blank and closed once it is open.
        if (setup.QuestBalance is not { } quest)
        {
            Log.Warning(this, "Opened with no quest; closing");
            StoryQuestWindowsLook.CloseOnceOpened(Controller);
            return;
        }
        var observer = setup.Observer;
        icon.Sprite = QuestTexts.Icon(quest);
        titleText.Text = QuestTexts.Title(quest, observer);
        descriptionText.Text = QuestTexts.Description(quest, observer);
        progressText.Text = QuestsUtils.GetProgressString(observer);
        var target = QuestsUtils.GetTargetValueInt(observer);
        // The cast comes before the division because 3 / 4 in integers would give 0 and not 0.75.
        // The clamp keeps 5 of 4 at a full bar, and a target of 0 or less gives an empty bar
        // instead of a division by zero.
        progressSlider.FillAmount = target > 0 ? Math.Clamp((float)QuestsUtils.GetCurrentValueInt(observer) / target, 0f, 1f) : 0f;
        rewardsView.Init(quest.rewards);
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<QuestInfoWindow>(static (window, controller, root) =>
    {
        var frame = WindowFrame.Build(root, controller, "ui.quests.info_title", StoryQuestWindowsLook.PanelSize, animation: WindowAnimation.Scale);
        var head = StoryQuestWindowsLook.Head(frame.Content, out window.icon, out window.titleText, out window.descriptionText);
        // Placed in the strip the description leaves free at the bottom of the header. The bar
        // runs from 190 to 710 and the text starts at 730; its offset of -6 with a height of 42
        // centres it on the bar, 15 above the edge.
        var fill = QuestsBoardLook.ProgressBar(head, new Vector2(190, 0), new Vector2(520, 30));
        window.progressSlider = fill;
        window.progressText = UiFactory.Label("Progress", head, "", 32, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        window.progressText.Bold = true;
        window.progressText.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(730, -6), new Vector2(200, 42));
        window.rewardsView = StoryQuestWindowsLook.Rewards(frame.Content);
        WindowFrame.FooterButton(frame.Footer, "ui.ok", controller.Close);
    });
}

/// <summary>Opened by id it shows the first story quest of the balance with a fresh look at its task.</summary>
public sealed class QuestInfoWindowOpener : WindowOpener<QuestInfoWindow, QuestInfoWindow.Setup>
{
    public QuestInfoWindowOpener() : base(WindowId.QuestInfo) { }

    protected override QuestInfoWindow.Setup GetDefaultSetup()
    {
        var quest = Core.Balance.quests?.story?.entries.FirstOrDefault();
        // The comparison is true both for no quest and for a quest without a task, and the
        // observer is then null. The quest may be null too, which Init handles by closing the
        // window.
        var observer = quest?.Task == null ? null : Core.ConditionsController?.CreateObserver(quest.Task);
        // The result is dropped; the call is made for the observer itself, before Init reads
        // progress from it.
        observer?.GetCurrentState();
        return new() { QuestBalance = quest, Observer = observer };
    }
}

/// <summary>A story quest whose task is met: what it gives, handed out by its button.</summary>
public sealed class StoryQuestCompletedWindow : Window<StoryQuestCompletedWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public QuestBalance? QuestBalance;
        public ConditionObserver? Observer;
        /// <summary>
        /// The empty default lets the button handler invoke it without a null check.
        /// </summary>
        public Action TakeRewardCallback = static () => { };
    }

    public Image icon = null!;
    public Label titleText = null!;
    public Label descriptionText = null!;
    public AllRewardsView rewardsView = null!;
    public FrameworkButton takeRewardButton = null!;

    /// <summary>
    /// The setup whose reward can still be taken. Init sets it, and it is null with no quest to
    /// show or after the button was used.
    /// </summary>
    Setup? _setup;

    public override void Init(Setup setup)
    {
        if (setup.QuestBalance is not { } quest)
        {
            Log.Warning(this, "Opened with no quest; closing");
            _setup = null;
            StoryQuestWindowsLook.CloseOnceOpened(Controller);
            return;
        }
        _setup = setup;
        icon.Sprite = QuestTexts.Icon(quest);
        titleText.Text = QuestTexts.Title(quest, setup.Observer);
        descriptionText.Text = QuestTexts.Description(quest, setup.Observer);
        rewardsView.Init(quest.rewards);
    }

    /// <summary>Completes the quest once (its rewards come with it), then closes.</summary>
    public void OnTakeRewardButtonClicked()
    {
        var setup = _setup;
        if (setup == null) return;
        // Cleared before the callback runs, so a second click, or a call made from within the
        // callback, finds null and returns. Moving this below the callback would let the quest be
        // completed twice.
        _setup = null;
        setup.TakeRewardCallback();
        Controller.Close();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<StoryQuestCompletedWindow>(static (window, controller, root) =>
    {
        // Not closable: the quest is handed in here and only here.
        var frame = WindowFrame.Build(root, controller, "ui.quests.completed_title", StoryQuestWindowsLook.PanelSize, closable: false, animation: WindowAnimation.Scale);
        StoryQuestWindowsLook.Head(frame.Content, out window.icon, out window.titleText, out window.descriptionText);
        window.rewardsView = StoryQuestWindowsLook.Rewards(frame.Content);
        window.takeRewardButton = WindowFrame.FooterButton(frame.Footer, "ui.quests.take", window.OnTakeRewardButtonClicked);
        // The window's only button gets the first focus.
        frame.Focus.SetFirst(window.takeRewardButton);
    });
}

/// <summary>Opened by id it shows the first active story quest; with none it does not open.</summary>
public sealed class StoryQuestCompletedWindowOpener : WindowOpener<StoryQuestCompletedWindow, StoryQuestCompletedWindow.Setup>
{
    public StoryQuestCompletedWindowOpener() : base(WindowId.StoryQuestCompleted) { }

    protected override StoryQuestCompletedWindow.Setup GetDefaultSetup()
    {
        var story = Core.Models.Quests?.Story;
        // The pattern is false for a null model too, so a quest that is not null proves that story
        // is set; the story! below relies on this.
        var quest = story is { HasActiveQuest: true } ? story.ActiveQuests[0] : null;
        return new() { QuestBalance = quest, Observer = quest == null ? null : story!.GetTaskObserver(quest) };
    }

    /// <summary>
    /// Stops an empty setup before anything opens, so the player does not see a window appear and
    /// close again.
    /// </summary>
    protected override void OpenWindow(StoryQuestCompletedWindow.Setup setup)
    {
        if (setup.QuestBalance == null)
        {
            Log.Warning(this, "No active story quest to show; the window stays closed");
            return;
        }
        base.OpenWindow(setup);
    }
}

static class StoryQuestWindowsLook
{
    public static readonly Vector2 PanelSize = new(1180, 860);

    /// <summary>A window set up with nothing to show goes again as soon as its opening is done.</summary>
    public static void CloseOnceOpened(WindowController controller)
    {
        // Declared first and assigned after, because the lambda has to name itself to unsubscribe.
        WindowController.StateChangedDelegate? handler = null;
        handler = state =>
        {
            if (state != WindowState.Opened) return;
            // Removed before Close, so the handler acts once and a later opening on the same
            // controller is not closed by it. It reacts only to a change to Opened that comes
            // after the call, so call it while the window is still opening.
            controller.StateChangedEvent -= handler;
            controller.Close();
        };
        controller.StateChangedEvent += handler;
    }

    /// <summary>
    /// A block of 1060 by 250 at the top of the content. The icon takes the left 160, and the texts
    /// start at 190 and lose the same 190 in width, so they end at the block's right edge. The
    /// title fills the top 60 and the description 70 to 190, which keeps the bottom 60 free for the
    /// progress bar of the info window.
    /// </summary>
    public static RectTransform Head(RectTransform content, out Image icon, out Label title, out Label description)
    {
        var head = UiObject.Create("Head", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1060, 250), new Vector2(0.5f, 1));
        icon = UiFactory.Image("Icon", head.Rect, null, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(160, 160));
        title = UiFactory.Label("Title", head.Rect, "", 44, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 24;
        title.MaxSize = 44;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(190, 0), new Vector2(-190, 60));
        description = UiFactory.Label("Description", head.Rect, "", 30, TextAnchor.UpperLeft, WindowFrame.TextColor);
        description.WordWrap = true;
        description.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(190, -70), new Vector2(-190, 120));
        return head.Rect;
    }

    public static AllRewardsView Rewards(RectTransform content)
    {
        var caption = UiFactory.Label("RewardsCaption", content, "", 30, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        // Measured from the top of the content: the header ends at 250, the caption covers 270 to
        // 314 and the tiles start at 320. If the header height changes, both offsets have to
        // follow.
        caption.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(0, 44));
        caption.Localize("ui.quests.rewards");
        var group = UiObject.Create("Rewards", content, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        group.Rect.OffsetMax = new Vector2(0, -320);
        var layout = group.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var all = group.AddComponent<AllRewardsView>();
        // The tiles go straight into the laid out group at full size, with no scaled inner object
        // as on the quests board.
        all.rewardsGroup = group.Rect;
        return all;
    }
}
