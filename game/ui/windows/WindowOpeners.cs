using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows;

/// <summary>The game's number for each window; stored in scenes, cutscene data and cheats, so values never change.</summary>
public enum WindowId
{
    Cheats = -1,
    Unknown = 0,
    ChestRewards = 1,
    PerkSelection = 2,
    PerkImproveSelection = 3,
    Resurrection = 4,
    PlayerTalents = 5,
    TalentEquipConfirmation = 6,
    PlayerLevelUpConfirmation = 7,
    BuildingUpgrades = 8,
    Death = 9,
    Equipment = 10,
    Dialog = 11,
    Forge = 12,
    QuestInfo = 13,
    StoryQuestCompleted = 14,
    QuestsBoard = 15,
    Shop = 16,
    Rewards = 17,
    Settings = 18,
    Map = 19,
    LanguageSelection = 20,
    Potions = 21,
    RateUs = 22,
    ItemInformation = 23,
    CloudSaveConflict = 24,
    Difficulties = 25,
    DifficultyFirstPass = 26,
}

/// <summary>Opens, closes and reports one window class by its id, for callers that know only the id.</summary>
public abstract class WindowOpener
{
    public readonly WindowId WindowId;

    protected WindowOpener(WindowId windowId) => WindowId = windowId;

    public abstract Type WindowType { get; }
    public abstract void OpenDefaultWindow();
    public abstract void CloseWindow();
    public abstract WindowState GetState();
}

/// <summary>
/// An opener of <typeparamref name="TWindow"/>, forwarding to the window manager. A subclass supplies the default
/// setup; one that overrides <see cref="OpenWindow"/> must call the base, and its override runs for default opens too.
/// </summary>
public abstract class WindowOpener<TWindow, TSetup> : WindowOpener
    where TWindow : Window<TSetup>
    where TSetup : WindowSetup
{
    protected WindowOpener(WindowId windowId) : base(windowId) { }

    public override Type WindowType => typeof(TWindow);

    public override void OpenDefaultWindow() => OpenWindow(GetDefaultSetup());

    public override void CloseWindow() => Core.Windows.Manager.Close<TWindow>();

    public override WindowState GetState() => Core.Windows.Manager.GetCurrentState<TWindow>();

    /// <summary>A fresh setup for opens by id (buttons, buildings, cutscenes, cheats).</summary>
    protected abstract TSetup GetDefaultSetup();

    protected virtual void OpenWindow(TSetup setup) => Core.Windows.Manager.Open<TWindow, TSetup>(setup);
}

/// <summary>
/// The openers by window id. Openers live as long as the process; their constructors may subscribe to the window
/// manager and the models, so both must be set before this is made.
/// </summary>
public sealed class WindowOpenersManager
{
    readonly Dictionary<WindowId, WindowOpener> _openers = new();

    public WindowOpenersManager()
    {
        // Each window family adds its opener here, in the order of the window id table's registration list.
        CreateOpener<Talents.PlayerTalentsWindowOpener>();
        CreateOpener<Perks.PerkSelectionWindowOpener>();
        CreateOpener<Perks.PerkImproveSelectionWindowOpener>();
        CreateOpener<Talents.TalentEquipConfirmWindowOpener>();
        CreateOpener<Talents.PlayerLevelUpConfirmWindowOpener>();
        CreateOpener<Equipment.EquipmentWindowOpener>();
        CreateOpener<Forge.ForgeWindowOpener>();
        CreateOpener<Rewards.RewardsWindowOpener>();
        CreateOpener<Potions.PotionsWindowOpener>();
        CreateOpener<Rewards.ItemInfoWindowOpener>();
        CreateOpener<Cloud.CloudSaveConflictWindowOpener>();
        CreateOpener<Map.MapWindowOpener>();
        CreateOpener<Difficulty.DifficultiesWindowOpener>();
        CreateOpener<Difficulty.DifficultyFirstPassWindowOpener>();
        CreateOpener<Quests.QuestInfoWindowOpener>();
        CreateOpener<Quests.StoryQuestCompletedWindowOpener>();
        CreateOpener<Quests.QuestsBoardWindowOpener>();
        CreateOpener<Buildings.BuildingUpgradesWindowOpener>();
        CreateOpener<Chests.ChestRewardsWindowOpener>();
        CreateOpener<Speeches.DialogWindowOpener>();
        CreateOpener<Shop.ShopWindowOpener>();
        CreateOpener<RateUs.RateUsWindowOpener>();
    }

    /// <summary>The registered ids, for tools and checks.</summary>
    public IReadOnlyCollection<WindowId> RegisteredIds => _openers.Keys;

    public void OpenDefaultWindow(WindowId windowId)
    {
        if (TryGet(windowId, out var opener)) opener.OpenDefaultWindow();
    }

    public void CloseWindow(WindowId windowId)
    {
        if (TryGet(windowId, out var opener)) opener.CloseWindow();
    }

    public WindowState GetState(WindowId windowId) =>
        _openers.TryGetValue(windowId, out var opener) ? opener.GetState() : WindowState.Closed;

    public Type? GetWindowType(WindowId windowId) =>
        _openers.TryGetValue(windowId, out var opener) ? opener.WindowType : null;

    /// <summary>Registers an opener made by hand (a window family's own or a test's); it replaces one of the same id.</summary>
    public void Register(WindowOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        _openers[opener.WindowId] = opener;
    }

    void CreateOpener<T>() where T : WindowOpener, new() => Register(new T());

    bool TryGet(WindowId windowId, out WindowOpener opener)
    {
        if (_openers.TryGetValue(windowId, out opener!)) return true;
        // An enum value without a name prints as its number.
        Log.Error(this, string.Format("No registered opener for window {0}", windowId));
        return false;
    }
}

/// <summary>A scene button that opens the default window of its id.</summary>
public sealed class WindowButton : BaseBehaviour
{
    public FrameworkButton button = null!;
    public WindowId windowId;

    Action? _onClick;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClick = OnClick;
        if (button != null) button.ClickedEvent += _onClick;
    }

    void OnClick() => Core.Windows.Opener.OpenDefaultWindow(windowId);

    protected override void OnDestroy()
    {
        if (button != null && _onClick != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}
