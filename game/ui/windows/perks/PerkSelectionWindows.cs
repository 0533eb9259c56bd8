using Game.Scripts.Models.Sessions;
using Vellum.Windows;

namespace Game.Scripts.Windows.Perks;

/// <summary>What a perk choice shows and whom it tells the pick; the caller closes the window.</summary>
public sealed class PerkSelectionWindowSetup : WindowSetup
{
    public List<PerkInfo> Selection = new();
    public Action<PerkInfo>? PerkSelectedCallback;
}

/// <summary>Offers new perks for the run. Its look joins it with the run's windows; the reward selectors only open it and wait.</summary>
public sealed class PerkSelectionWindow : Window<PerkSelectionWindowSetup>
{
    public PerkSelectionWindowSetup? Setup { get; private set; }

    public override void Init(PerkSelectionWindowSetup setup) => Setup = setup;

    /// <summary>The player's pick.</summary>
    public void Select(int index) => Setup?.PerkSelectedCallback?.Invoke(Setup.Selection[index]);
}

/// <summary>Offers consumed perks to improve. Its look joins it with the run's windows.</summary>
public sealed class PerkImproveSelectionWindow : Window<PerkSelectionWindowSetup>
{
    public PerkSelectionWindowSetup? Setup { get; private set; }

    public override void Init(PerkSelectionWindowSetup setup) => Setup = setup;

    public void Select(int index) => Setup?.PerkSelectedCallback?.Invoke(Setup.Selection[index]);
}
