/*
 * Asks the player to confirm a talent or a level-up before it is bought. Both windows draw the
 * record in their setup, grey the confirm button while a condition fails and name the first one
 * that does. Confirming only calls the setup's callback; the buying is done behind it, and the
 * talent window then reads the record to see whether it may close. The two openers build a setup
 * from the talents model when a window is opened by its id.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Models.Talents;
using Game.Scripts.UI.Widgets.Rewards;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Talents;

/// <summary>
/// One talent before it is bought: its cell, title, description and price, and a confirm button that buys it,
/// greyed with the first unmet condition named while any fails. A bought talent closes the window.
/// </summary>
public sealed class TalentEquipConfirmWindow : Window<TalentEquipConfirmWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        /// <summary>None when there is no talent to show (an empty board).</summary>
        public TalentInfo? TalentInfo;
        /// <summary>
        /// Does nothing unless the caller sets it; PlayerTalentsWindow hands on its own purchase
        /// callback here.
        /// </summary>
        public Action<TalentInfo> OnConfirmed = static _ => { };
    }

    public FrameworkButton confirmButton = null!;
    public Label title = null!;
    public Label description = null!;
    public Label warningText = null!;
    public Label equippedText = null!;
    public Label emptyText = null!;
    public IconCountView priceView = null!;
    public TalentView talentView = null!;

    Setup? _currentSetup;
    Action? _onConfirm;

    public Setup? CurrentSetup => _currentSetup;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onConfirm = OnConfirmClicked;
        confirmButton.ClickedEvent += _onConfirm;
    }

    /// <summary>
    /// The setup is stored because the confirm click takes its talent from there. Calling the other
    /// Init directly changes what is drawn, not what is bought.
    /// </summary>
    public override void Init(Setup setup)
    {
        _currentSetup = setup;
        Init(setup.TalentInfo);
    }

    /// <summary>
    /// Draws one of three states: no talent, already bought, or for sale. Each branch sets the
    /// button, the warning and the bought label itself, so the window can be filled again from any
    /// earlier state.
    /// </summary>
    public void Init(TalentInfo? talent)
    {
        // A record without a balance entry counts as no talent, since the title and description
        // come from that entry.
        var has = talent?.Balance != null;
        emptyText.Owner.SetActive(!has);
        talentView.Owner.SetActive(has);
        title.Owner.SetActive(has);
        description.Owner.SetActive(has);
        // The price shows only for a talent that has one and is not yet bought.
        priceView.Owner.SetActive(has && talent!.Price != null && !talent.IsEquipped);
        if (!has)
        {
            // Nothing to buy: the window says so and offers only its close.
            confirmButton.Owner.SetActive(false);
            warningText.Owner.SetActive(false);
            equippedText.Owner.SetActive(false);
            return;
        }
        talentView.Init(talent!, true);
        title.Text = talent!.Balance.titleKey.GetTranslation();
        description.Text = talent.Balance.descriptionKey.GetTranslation();
        if (talent.IsEquipped)
        {
            confirmButton.Owner.SetActive(false);
            warningText.Owner.SetActive(false);
            equippedText.Owner.SetActive(true);
            return;
        }
        equippedText.Owner.SetActive(false);
        confirmButton.Owner.SetActive(true);
        // The same three conditions as in GetWarningText. The two must change together, or the
        // button could be greyed with an empty warning beside it.
        var ok = talent.IsReachable && talent.IsAvailableByLevel && talent.IsAvailableByPrice;
        confirmButton.IsInteractable = ok;
        warningText.Text = GetWarningText(talent);
        warningText.Owner.SetActive(!ok);
        if (talent.Price != null) priceView.SetPrice(talent.Price, talent.IsAvailableByPrice);
    }

    /// <summary>
    /// Names one condition only, in the order level, reach, price: a talent that is both above the
    /// player's level and too dear gives the level warning. Empty when all three are met.
    /// </summary>
    public static string GetWarningText(TalentInfo talent)
    {
        var balance = Core.Balance.talents;
        if (!talent.IsAvailableByLevel) return balance.talentHighLevelWarning.GetTranslation();
        if (!talent.IsReachable) return balance.talentUnreachableWarning.GetTranslation();
        if (!talent.IsAvailableByPrice) return balance.talentHighPriceWarning.GetTranslation();
        return "";
    }

    /// <summary>
    /// The callback must have finished the purchase and marked this same record as equipped when it
    /// returns, for that flag decides whether the window closes. After a refusal it stays open;
    /// without a talent the click does nothing.
    /// </summary>
    void OnConfirmClicked()
    {
        var setup = _currentSetup;
        if (setup?.TalentInfo is not { } talent) return;
        setup.OnConfirmed?.Invoke(talent);
        if (talent.IsEquipped) Controller.Close();
    }

    protected override void OnDestroy()
    {
        if (confirmButton != null && _onConfirm != null) confirmButton.ClickedEvent -= _onConfirm;
        base.OnDestroy();
    }
}

/// <summary>The next player level-up before it is bought: the level, its gains and price, and a confirm button.</summary>
public sealed class PlayerLevelUpConfirmWindow : Window<PlayerLevelUpConfirmWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        /// <summary>
        /// Starts as a blank record rather than null, because Init reads it without a check.
        /// </summary>
        public LevelUpInfo LevelUpInfo = new();
        public Action OnConfirmed = static () => { };
    }

    public FrameworkButton confirmButton = null!;
    public Label title = null!;
    public Label healthBuff = null!;
    public Label damageBuff = null!;
    public Label warningText = null!;
    public IconCountView priceView = null!;

    Setup? _currentSetup;
    Action? _onConfirm;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onConfirm = OnConfirmClicked;
        confirmButton.ClickedEvent += _onConfirm;
    }

    public override void Init(Setup setup)
    {
        _currentSetup = setup;
        Init(setup.LevelUpInfo);
    }

    /// <summary>
    /// Draws straight from the record, with no separate state for the maximum level. The button and
    /// the warning share one condition, so the warning shows exactly while the button is greyed.
    /// </summary>
    public void Init(LevelUpInfo info)
    {
        title.Text = Engine.Localization.Localization.Get("talents.level_up.title", info.NextLevel);
        healthBuff.Text = Engine.Localization.Localization.Get("talents.level_up.health", info.HealthIncrease);
        damageBuff.Text = Engine.Localization.Localization.Get("talents.level_up.damage", info.DamageIncrease);
        var ok = info.IsAvailableByTrainer && info.IsAvailableByPrice;
        warningText.Text = GetWarningText(info);
        warningText.Owner.SetActive(!ok);
        confirmButton.IsInteractable = ok;
        priceView.SetPrice(info.Price, info.IsAvailableByPrice);
    }

    /// <summary>
    /// The trainer comes before the price, the same order in which PlayerTalentsWindow gives its
    /// reason, so both windows name the same obstacle.
    /// </summary>
    public static string GetWarningText(LevelUpInfo info)
    {
        var balance = Core.Balance.talents;
        if (!info.IsAvailableByTrainer) return balance.levelUpTrainerBlockingWarning.GetTranslation();
        if (!info.IsAvailableByPrice) return balance.levelUpHighPriceWarning.GetTranslation();
        return "";
    }

    /// <summary>
    /// Only passes the click on; what follows from it is up to the callback.
    /// </summary>
    void OnConfirmClicked() => _currentSetup?.OnConfirmed?.Invoke();

    protected override void OnDestroy()
    {
        if (confirmButton != null && _onConfirm != null) confirmButton.ClickedEvent -= _onConfirm;
        base.OnDestroy();
    }
}

/// <summary>Opens the talent confirmation by id on the current board's first talent; an empty board shows none.</summary>
public sealed class TalentEquipConfirmWindowOpener : WindowOpener<TalentEquipConfirmWindow, TalentEquipConfirmWindow.Setup>
{
    public TalentEquipConfirmWindowOpener() : base(WindowId.TalentEquipConfirmation) { }

    protected override TalentEquipConfirmWindow.Setup GetDefaultSetup() => new() { TalentInfo = FirstTalent() };

    /// <summary>
    /// Goes through the current grid row by row, passing over empty cells and records without a
    /// balance entry. Null when there is no model, no grid or no talent, which the window shows as
    /// its empty state.
    /// </summary>
    static TalentInfo? FirstTalent()
    {
        var grid = Core.Models.Talents?.CurrentTalentsGrid;
        if (grid == null) return null;
        foreach (var row in grid)
            foreach (var talent in row)
                if (talent?.Balance != null) return talent;
        return null;
    }
}

/// <summary>Opens the level-up confirmation by id with the next level-up; its confirm does nothing by default.</summary>
public sealed class PlayerLevelUpConfirmWindowOpener : WindowOpener<PlayerLevelUpConfirmWindow, PlayerLevelUpConfirmWindow.Setup>
{
    public PlayerLevelUpConfirmWindowOpener() : base(WindowId.PlayerLevelUpConfirmation) { }

    /// <summary>
    /// Without a talents model the window gets a blank record and draws its default values.
    /// </summary>
    protected override PlayerLevelUpConfirmWindow.Setup GetDefaultSetup() =>
        new() { LevelUpInfo = Core.Models.Talents?.GetCurrentLevelUpInfo() ?? new LevelUpInfo() };
}
