/*
 * Ties the model's current chest to one point of the building's current look. A single ChestHolder
 * keeps the point, the profile and the spawned chest together. Level changes, chest events and a
 * press of the open button all end in UpdateChestHolder, which reads the model again and rebuilds
 * the chest from nothing; the open button alone is redone by UpdateOpenButton, and key changes go
 * straight to the spawned chest. SetUp must have found the points before a level is shown, and
 * RegisterTemplates must run before the first chest is made.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models.Chests;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Buildings.KeyMaster;

/// <summary>One look of the key master: where his chest stands at that level (the first point is used).</summary>
public sealed class KeyMasterLevel : BuildingLevelController
{
    /// <summary>
    /// Filled by the controller's SetUp. Empty means that this look shows no chest.
    /// </summary>
    public InteractiveObject[] ChestSpawnPoints = Array.Empty<InteractiveObject>();
}

/// <summary>
/// The key master keeps the player's current chest in front of his house: counting down while it unlocks, then
/// showing the keys held against its price, with an open button once they suffice. Opening it gives its rewards
/// and puts up the next chest at once. A level with no chest point (the building site) shows no chest.
/// </summary>
public sealed class KeyMasterBuildingController : BuildingController<KeyMasterLevel, KeyMasterBalance>
{
    /// <summary>The name of a level's points where the chest may stand.</summary>
    public const string ChestPointName = "Chest";
    public const float ChestPointRadius = 2f;

    /// <summary>
    /// What stands at the point now. UpdateChestHolder rewrites Profile from the model on each
    /// pass, so the model stays the authority and this is only its picture.
    /// </summary>
    public sealed class ChestHolder
    {
        public InteractiveObject? Point;
        public ChestController? SpawnedChest;
        public OpenableChestProfile? Profile;
        public bool IsFree => Profile == null;
        public ChestBalance? ChestBalance => Profile != null ? Core.Models.Chests?.GetBalanceForChest(Profile) : null;
    }

    public string openChestButtonTemplate = Input.PlayerControls.InstantButtonTemplate;
    public string chestControllerTemplate = ChestController.TemplateName;

    ChestHolder? _chestHolder;
    /// <summary>
    /// The model that OnStart subscribed to, kept so that OnDestroy unsubscribes from the same
    /// object whatever Core.Models holds by then.
    /// </summary>
    ChestsModel? _chests;
    Action<OpenableChestProfile>? _onChestChanged;
    Action<bool>? _onCanOpenChanged;
    Models.Currencies.CurrenciesModel.OneCurrencyChangedDelegate? _onKeysChanged;
    Action? _openChest;

    public ChestHolder? Holder => _chestHolder;

    /// <summary>Each look's points named <see cref="ChestPointName"/> become its chest spawn points.</summary>
    public override void SetUp(BuildingBalance? balance, SceneObject[] levelObjects)
    {
        base.SetUp(balance, levelObjects);
        foreach (var level in levels)
        {
            var points = new List<InteractiveObject>();
            foreach (var child in level.Transform.Children)
                if (child.Owner.Name == HubPointName(ChestPointName))
                {
                    // An area already on the point is reused, so setting up the same objects again
                    // does not add a second one.
                    var area = child.Owner.GetComponent<InteractiveObject>() ?? child.Owner.AddComponent<InteractiveObject>();
                    area.radius = ChestPointRadius;
                    // The prompt reaches further than the area itself: 2 + 2.5 = 4.5.
                    area.promptRadius = ChestPointRadius + 2.5f;
                    area.buttonsHeight = 2.6f;
                    points.Add(area);
                }
            level.ChestSpawnPoints = points.ToArray();
        }
    }

    /// <summary>The object name the hub builder gives a look's named point.</summary>
    public static string HubPointName(string name) => "Point " + name;

    protected override void OnCreate()
    {
        // Made ahead of the base call, so a level change raised from there would already find
        // _openChest for the button.
        _onChestChanged = _ => UpdateChestHolder();
        _onCanOpenChanged = _ => UpdateOpenButton();
        _onKeysChanged = (_, _) => _chestHolder?.SpawnedChest?.TryUpdateOpeningProgress();
        _openChest = () => { if (_chestHolder != null) OpenChest(_chestHolder); };
        base.OnCreate();
    }

    protected override void OnLevelChanged(KeyMasterLevel level)
    {
        _chestHolder ??= new ChestHolder();
        // The old point must lose its button before Point moves on, because UpdateChestHolder
        // clears only the new one. The chest still standing at the old point is released there
        // too.
        _chestHolder.Point?.ClearButtonPrefabs();
        _chestHolder.Point = level.ChestSpawnPoints.Length > 0 ? level.ChestSpawnPoints[0] : null;
        UpdateChestHolder();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _chests = Core.Models.Chests;
        if (_chests != null)
        {
            _chests.ChestUnlockedEvent += _onChestChanged;
            _chests.ChestOpenedEvent += _onChestChanged;
            // The button follows the keys as they come, not only the chest's own events.
            _chests.CanChestBeOpenedChangedEvent += _onCanOpenChanged;
        }
        Core.Models.Currencies?.AddListener(CurrencyId.ChestKey, _onKeysChanged!);
        // Catches up with whatever the model did between the first level change and these
        // subscriptions. Without a level yet there is no holder, and the call does nothing.
        UpdateChestHolder();
    }

    /// <summary>
    /// Throws away the button and the chest, then builds both again for the model's current
    /// profile. Repeated calls are harmless to the result: the old chest goes back to the pool
    /// first, so there is at most one at the point.
    /// </summary>
    public void UpdateChestHolder()
    {
        if (_chestHolder == null) return;
        var chests = Core.Models.Chests;
        _chestHolder.Profile = chests?.CurrentChestProfile;
        _chestHolder.Point?.ClearButtonPrefabs();
        if (_chestHolder.SpawnedChest != null)
        {
            _chestHolder.SpawnedChest.Release();
            _chestHolder.SpawnedChest = null;
        }
        // With no point or no profile the work ends here, after the clearing above, so nothing of
        // the former chest remains.
        if (_chestHolder.Point == null || _chestHolder.IsFree) return;
        _chestHolder.SpawnedChest = CreateChest(_chestHolder);
        UpdateOpenButton();
    }

    void UpdateOpenButton()
    {
        var point = _chestHolder?.Point;
        if (point == null || _chestHolder!.SpawnedChest == null) return;
        // Cleared before the check: a second "can open" event leaves one button, not two, and a
        // "cannot open" event leaves none.
        point.ClearButtonPrefabs();
        if (Core.Models.Chests?.CanChestBeOpened == true)
            point.AddButtonPrefab(openChestButtonTemplate, _openChest!, caption: Localization.Get("hub.key_master.open"));
    }

    ChestController? CreateChest(ChestHolder holder)
    {
        var chest = Core.Pools.GetObject<ChestController>(chestControllerTemplate, holder.Point!.Transform);
        if (chest == null) return null;
        // Puts the chest exactly on its point, whatever placement the pooled object brings along.
        chest.Transform.LocalPosition = Vector3.Zero;
        chest.Transform.LocalRotation = Quaternion.Identity;
        var balance = holder.ChestBalance;
        // A missing balance costs the chest only its look: Init gets a null template, skips the
        // look and still sets up the card.
        if (balance == null) Log.Warning(this, $"Chest {holder.Profile!.ChestBalanceId} is not in the chests balance: it stands with no look");
        chest.Init(holder.Profile!, balance?.viewTemplate);
        return chest;
    }

    /// <summary>
    /// The model opens its own current chest, whichever holder is passed. The update follows
    /// whether or not the opening succeeded, so the point shows the model's state either way.
    /// </summary>
    public void OpenChest(ChestHolder holder)
    {
        Core.Models.Chests?.TryOpenCurrentChest();
        UpdateChestHolder();
    }

    public void ClearChestHolder(ChestHolder holder)
    {
        holder.Profile = null;
        UpdateChestHolder();
    }

    protected override void OnDestroy()
    {
        if (_chests != null)
        {
            _chests.ChestUnlockedEvent -= _onChestChanged;
            _chests.ChestOpenedEvent -= _onChestChanged;
            _chests.CanChestBeOpenedChangedEvent -= _onCanOpenChanged;
        }
        // The field is null if OnCreate never ran; then there is no listener to remove.
        if (_onKeysChanged != null) Core.Models.Currencies?.RemoveListener(CurrencyId.ChestKey, _onKeysChanged);
        base.OnDestroy();
    }

    /// <summary>The templates of the chest and its card, and the wooden chest's look.</summary>
    public static void RegisterTemplates()
    {
        Templates.Register(ChestController.TemplateName, ChestController.Build);
        Templates.Register(ChestProgressView.TemplateName, ChestProgressView.Build);
        // A chest gets this look when its balance names it in viewTemplate; for a name that is not
        // registered, ChestController.Init adds no look.
        Templates.Register("ChestView_Wooden", () => ChestLook("ChestView_Wooden", new Color(0.55f, 0.36f, 0.2f), new Color(0.85f, 0.7f, 0.3f)));
    }

    /// <summary>
    /// The boxes overlap slightly so that no gap shows. The base reaches from 0 to 0.6 and the lid
    /// from 0.59 to 0.85; the band, 0.82 deep, stands out from the lid's 0.79, and the lock sits on
    /// the band's front.
    /// </summary>
    static SceneObject ChestLook(string name, Color wood, Color band)
    {
        var o = new SceneObject(name);
        Rooms.Layouts.RoomBuilder.Box(o, "Base", new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.6f, 0.75f), 0f, wood, Color.Black, collider: false);
        Rooms.Layouts.RoomBuilder.Box(o, "Lid", new Vector3(0f, 0.72f, 0f), new Vector3(1.14f, 0.26f, 0.79f), 0f, Rooms.Layouts.RoomBuilder.Shade(wood, 1.15f), Color.Black, collider: false);
        Rooms.Layouts.RoomBuilder.Box(o, "Band", new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.9f, 0.82f), 0f, band, Color.Black, collider: false);
        Rooms.Layouts.RoomBuilder.Box(o, "Lock", new Vector3(0f, 0.55f, -0.42f), new Vector3(0.2f, 0.22f, 0.06f), 0f, band, band * 0.3f, collider: false);
        return o;
    }
}
