using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Pools;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.Windows.Animators;
using Vellum.Tools.Hud;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>A window that fades in over 0.3 s and out over 0.2 s, as the game's windows do.</summary>
public sealed class FadingWindow : Window<WindowSetup.Empty>
{
    public override void Init(WindowSetup.Empty setup) { }

    public static WindowTemplate CreateTemplate() =>
        WindowTemplate.Create<FadingWindow>(static (_, _, root) => root.Owner.AddComponent<AlphaWindowAnimator>());
}

/// <summary>
/// The hub's HUD over the shipped balance with the run's models, a pools manager and a window manager that knows
/// <see cref="FadingWindow"/>, the loading windows and the plain one.
/// </summary>
sealed class HudKit : IDisposable
{
    public readonly RunKit Run = new();
    public readonly WindowsManager Windows;
    public readonly HudController Hud;
    public readonly HudElement Row;
    public readonly CurrencyCountersManager Counters;

    public HudKit()
    {
        Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
        Game.Scripts.Rooms.RoomServices.Battles = new Game.Scripts.Battle.BattleProvider();
        Windows = StartupKit.NewWindowsManager();
        Windows.AddWindowTemplate(FadingWindow.CreateTemplate());
        var root = Templates.Instantiate(GameHud.HubHudTemplate);
        Hud = root.GetComponent<HudController>()!;
        Row = (HudElement)Hud.Elements[0];
        Counters = root.GetComponentInChildren<CurrencyCountersManager>()!;
    }

    public HeadlessHost Host => Run.Host;

    public CurrencyCounter Permanent(CurrencyId id) =>
        Array.Find(Counters.permanentCounters, p => p.CurrencyId == id)!.counter;

    public void Add(CurrencyId id, int amount) => Run.Currencies.AddCurrency(id, amount, CurrencyChangeReasonId.Cheats);

    /// <summary>Frames for a span of seconds at the host's 60 frames a second.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    public void Seconds(float seconds) => Host.Step(Frames(seconds));

    public void Dispose() => Run.Dispose();
}
