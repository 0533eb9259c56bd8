/*
 * Fills a test balance with perks and stands in for the window manager, so reward tests can run
 * without perk data or visible windows. AddPerks takes the balance to edit and has to run before
 * Perk looks an entry up. RecordingWindows shows nothing: opening or closing a window just appends
 * to one of its two lists, and a test then takes the recorded setup and invokes its callback
 * itself, as the player's pick would.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks;
using Vellum.Windows;

namespace Game.Tests.Rewards;

/// <summary>Perks for the reward tests (the shipped balance has none yet) and a window manager that only records.</summary>
static class RewardKit
{
    public static readonly PerkElementId[] Elements = [PerkElementId.Fire, PerkElementId.Water, PerkElementId.Wind, PerkElementId.Earth];

    /// <summary>Two perks per element, "Perk_Fire_1" … "Perk_Earth_2", each with the qualities Common to Epic.</summary>
    public static void AddPerks(GameBalance balance)
    {
        var perks = new List<PerkBalance>();
        foreach (var element in Elements)
            for (int i = 1; i <= 2; i++)
                perks.Add(new PerkBalance
                {
                    Name = $"Perk_{element}_{i}",
                    elementId = element,
                    qualities = [new() { qualityId = PerkQualityId.Common }, new() { qualityId = PerkQualityId.Rare }, new() { qualityId = PerkQualityId.Epic }],
                });
        // Replaces the whole table, so perks already in the balance are dropped and a second call
        // does not add up. Four elements times two gives eight entries.
        balance.perks.entries = perks.ToArray();
    }

    public static PerkBalance Perk(GameBalance balance, string id) => balance.perks.GetEntryById(id)!;
}

/// <summary>Records what was opened and closed; the test plays the player's pick.</summary>
sealed class RecordingWindows : IWindowsManager
{
    /// <summary>
    /// Kept in call order, so Opened[^1] is the latest window. The setup is null for windows opened
    /// without one.
    /// </summary>
    public readonly List<(Type window, WindowSetup? setup)> Opened = new();
    public readonly List<Type> Closed = new();

    /// <summary>
    /// The empty accessors satisfy the interface but drop the subscriber, so code waiting for a
    /// window event is not called back here.
    /// </summary>
    public event WindowStateChangedDelegate? WindowStateChangedEvent { add { } remove { } }
    public event Action? AllWindowsClosedEvent { add { } remove { } }
    public Engine.Rendering.Camera? CanvasCamera => null;
    public int CurrentWindowsCount => Opened.Count - Closed.Count;
    public bool HasAnyCurrentWindow => CurrentWindowsCount > 0;
    public void AddWindowTemplate(WindowTemplate template) { }
    public void Open<TWindow>() where TWindow : Window<WindowSetup.Empty> => Opened.Add((typeof(TWindow), null));
    public void Open<TWindow, TSetup>(TSetup setup) where TWindow : Window<TSetup> where TSetup : WindowSetup => Opened.Add((typeof(TWindow), setup));
    public void SetQueueAllowed(bool isAllowed) { }
    public void AddWindowToQueue<TWindow>() where TWindow : Window<WindowSetup.Empty> { }
    public void AddWindowToQueue<TWindow, TSetup>(Func<TSetup> windowSetupGetter) where TWindow : Window<TSetup> where TSetup : WindowSetup { }
    public void OpenNextWindowFromQueue() { }
    public void RemoveWindowFromQueue<TWindow>() where TWindow : BaseWindow { }
    /// <summary>
    /// A constant answer: state queries ignore the two lists, so a window just recorded in Opened
    /// still reads as closed.
    /// </summary>
    public WindowState GetCurrentState<TWindow>() where TWindow : BaseWindow => WindowState.Closed;
    public bool IsOpened<TWindow>() where TWindow : BaseWindow => false;
    public bool IsOpening<TWindow>() where TWindow : BaseWindow => false;
    public void Close<TWindow>() where TWindow : BaseWindow => Closed.Add(typeof(TWindow));
    public void CloseAll() { }
    public List<Type> GetCurrentWindowTypes() => new();
    public List<Type> GetCurrentWindowTypes(WindowState state) => new();
}
