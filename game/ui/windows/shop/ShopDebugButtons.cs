/*
 * Two buttons for developers and the switch that says whether to show them. Each button subscribes
 * to its click in OnCreate and unsubscribes in OnDestroy, keeping the delegate in a field in
 * between. The switch is held apart from them in ShopDebug, and neither button reads it.
 */
using Game.Scripts.Balance;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Shop;

/// <summary>Developer button: opens the advertisement controller's debug view.</summary>
public sealed class DebugAdButton : BaseBehaviour
{
    public FrameworkButton button = null!;

    Action? _onClick;

    protected override void OnCreate()
    {
        base.OnCreate();
        button.ClickedEvent += _onClick = OnClick;
    }

    void OnClick()
    {
        if (Core.Models.Ad == null) Log.Error(this, "Ad controller is not created");
        else Core.Models.Ad.Debug();
    }

    protected override void OnDestroy()
    {
        // The field is null if OnCreate never ran, and then there is nothing to remove.
        if (_onClick != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}

/// <summary>Developer button: buys its product from the store and logs the outcome.</summary>
public sealed class TestInAppButton : BaseBehaviour
{
    public FrameworkButton button = null!;
    public InAppBalance? inApp;

    Action? _onClick;
    Action<bool>? _onResult;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Made before the click is subscribed, because OnClick passes it on as non-null.
        _onResult = OnResult;
        button.ClickedEvent += _onClick = OnClick;
    }

    void OnClick()
    {
        // Without a product or an in-app model the press does nothing and logs nothing.
        if (inApp == null || Core.Models.InApps == null) return;
        Core.Models.InApps.Buy(inApp, _onResult!);
    }

    void OnResult(bool isSuccess) => Log.Info(this, string.Format("is success: {0}", isSuccess));

    protected override void OnDestroy()
    {
        if (_onClick != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}

/// <summary>Whether the shop shows the developer buttons; only a developer start switches them on.</summary>
public static class ShopDebug
{
    sealed class State
    {
        public bool IsShown;
    }

    /// <summary>
    /// The state is made by this factory, so IsShown reads false until something sets it.
    /// </summary>
    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    public static bool IsShown { get => Local.Value.IsShown; set => Local.Value.IsShown = value; }
}
