/*
 * Mirrors the model's current chest on the interface, with no link to the chest object standing in
 * the scene. OnStart subscribes to keys, building levels and chest events. An unlock, an opening
 * or a key master level-up leads to Refresh, which decides whether the box shows and resets the
 * card, while a change of keys only redraws the count. Between those events OnUpdate drives the
 * countdown. Build makes the objects and sets progressView and content, which must be there before
 * OnStart runs.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Chests;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Buildings.KeyMaster;

/// <summary>
/// The key master's chest on the hub's HUD, wherever the camera is: the time left while it unlocks, then the keys held
/// against its price. Hidden while the key master has no chest (his building site).
/// </summary>
public sealed class HubChestProgressViewController : BaseBehaviour
{
    public const string ObjectName = "ChestProgress";
    public static readonly Vector2 ViewSize = new(260, 150);

    public ChestProgressView progressView = null!;
    public SceneObject content = null!;

    /// <summary>
    /// Last answer of ShowCountdown: whether a time is on the card. It is handed back on the next
    /// call, so the card knows it has a time to replace with the keys.
    /// </summary>
    bool _cooldownInProgress;
    Models.Currencies.CurrenciesModel.OneCurrencyChangedDelegate? _onKeysChanged;
    Action<BuildingBalance, int>? _onLevelup;
    Action<OpenableChestProfile>? _onChestChanged;

    static OpenableChestProfile? ChestProfile => Core.Models.Chests?.CurrentChestProfile;

    public bool IsShown => content.ActiveSelf;

    protected override void OnStart()
    {
        base.OnStart();
        // The delegates are kept in fields because OnDestroy must remove these same instances; a
        // new lambda there would match none.
        _onKeysChanged = (_, _) => UpdateProgress();
        _onLevelup = OnLevelup;
        _onChestChanged = _ => Refresh();
        Core.Models.Currencies?.AddListener(CurrencyId.ChestKey, _onKeysChanged);
        if (Core.Models.Buildings is { } buildings) buildings.LevelupEvent += _onLevelup;
        if (Core.Models.Chests is { } chests)
        {
            chests.ChestUnlockedEvent += _onChestChanged;
            chests.ChestOpenedEvent += _onChestChanged;
        }
        Refresh();
    }

    void Refresh()
    {
        // A profile alone is not enough: the chest also needs a balance, because ShowKeys takes
        // the price from it.
        var shown = Core.Models.Chests is { IsChestStorageAvailable: true, CurrentChestBalance: not null } && ChestProfile != null;
        content.SetActive(shown);
        progressView.DeactivateAll();
        _cooldownInProgress = false;
        if (!shown) return;
        // DeactivateAll leaves the keys part as it was. For an open chest a time of 0 turns it on;
        // for a locked one Countdown below turns it off while time is left.
        if (ChestProfile is { Locked: false }) progressView.SetCooldownTimeLeft(0f);
        UpdateProgress();
        Countdown();
    }

    protected override void OnUpdate()
    {
        // The flag allows one more call after the unlock: with Locked false and the flag true,
        // ShowCountdown puts the keys up and returns false, and the calls stop.
        if (IsShown && (_cooldownInProgress || ChestProfile is { Locked: true })) Countdown();
    }

    void Countdown()
    {
        if (ChestProfile is { } chest) _cooldownInProgress = progressView.ShowCountdown(chest, _cooldownInProgress);
    }

    void UpdateProgress() => progressView.ShowKeys();

    // The key price, and whether there is a chest at all, follow the key master's level.
    void OnLevelup(BuildingBalance building, int level)
    {
        if (building is KeyMasterBalance) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onKeysChanged != null) Core.Models.Currencies?.RemoveListener(CurrencyId.ChestKey, _onKeysChanged);
        if (Core.Models.Buildings is { } buildings && _onLevelup != null) buildings.LevelupEvent -= _onLevelup;
        if (Core.Models.Chests is { } chests && _onChestChanged != null)
        {
            chests.ChestUnlockedEvent -= _onChestChanged;
            chests.ChestOpenedEvent -= _onChestChanged;
        }
        base.OnDestroy();
    }

    /// <summary>The view at the bottom right of the hub's HUD, right of the button strip, titled with the chest.</summary>
    public static HubChestProgressViewController Build(Transform parent)
    {
        var o = UiObject.Create(ObjectName, parent, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-32, 32), ViewSize, new Vector2(1, 0));
        // Only this child box is hidden, so the controller's own object stays active and can show
        // it again.
        var box = UiObject.Create("Content", o.Rect);
        box.Rect.Stretch();
        UiFactory.Panel("Back", box.Rect, new Engine.Rendering.Color(0.08f, 0.09f, 0.13f, 0.82f)).RectTransform.Stretch();
        var title = UiFactory.Label("Title", box.Rect, "", 26, TextAnchor.MiddleCenter, new Engine.Rendering.Color(1f, 0.86f, 0.45f));
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(0, 36));
        title.Localize("hub.key_master.chest");
        // Screen space leaves out the card's own world canvas, its 0.01 scale and its turning to
        // the camera.
        var card = ChestProgressView.Build(screenSpace: true);
        card.Transform.SetParent(box.Transform, false);
        card.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(260, 110));
        var controller = o.AddComponent<HubChestProgressViewController>();
        controller.progressView = card.GetComponent<ChestProgressView>()!;
        controller.content = box;
        return controller;
    }
}
