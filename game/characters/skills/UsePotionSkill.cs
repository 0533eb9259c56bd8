using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Items;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Characters.Skills;

/// <summary>What the potion skill asks of the hero's potions: the equipped one, its charges, spending one.</summary>
public interface IPotionsModel
{
    bool HasPotion { get; }
    bool CanUsePotion { get; }
    int CurrentPotionChargesLeft { get; }
    int CurrentPotionTotalCharges { get; }
    string CurrentPotionIcon { get; }
    PotionBalance.PotionLevelBalance? CurrentPotionLevel { get; }
    /// <summary>Spends one charge; false (logged) without a potion or without charges.</summary>
    bool TryUsePotion();
    /// <summary>A potion was put in the potion slot; a model whose potion cannot change never raises it.</summary>
    event Action<PotionBalance>? PotionEquippedEvent { add { } remove { } }
}

/// <summary>The potions model the skill uses: the run's own when one is set, else the equipped potion item's.</summary>
public static class HeroPotions
{
    sealed class State
    {
        public IPotionsModel? Model;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IPotionsModel Model
    {
        get => Local.Value.Model ??= new EquippedPotionItem();
        set => Local.Value.Model = value;
    }
}

/// <summary>
/// The potion item in the hero's potion slot, with its level's charges counted for this run: full at the start of
/// every run, and filled again once the level's number of rooms is completed after the last charge. The persisted
/// potions model replaces it when there is one.
/// </summary>
public sealed class EquippedPotionItem : IPotionsModel
{
    PotionBalance? _potion;
    ItemBalance? _item;
    int _level, _spent, _roomsToRefill;
    Models.Sessions.SessionsModel? _sessions;
    Models.Items.ItemsModel? _items;
    Action<PotionBalance>? _potionEquipped;
    readonly Action _onSessionStarted;
    readonly Action<Balance.RoomBalance> _onRoomCompleted;
    readonly Action<ItemInfo> _onItemEquipped;

    public EquippedPotionItem()
    {
        _onSessionStarted = Refill;
        _onRoomCompleted = OnRoomCompleted;
        _onItemEquipped = OnItemEquipped;
    }

    public event Action<PotionBalance>? PotionEquippedEvent
    {
        add
        {
            FollowItems();
            _potionEquipped += value;
        }
        remove => _potionEquipped -= value;
    }

    void FollowItems()
    {
        var items = Core.Models.Items;
        if (ReferenceEquals(items, _items)) return;
        if (_items != null) _items.ItemEquippedEvent -= _onItemEquipped;
        _items = items;
        if (items != null) items.ItemEquippedEvent += _onItemEquipped;
    }

    void OnItemEquipped(ItemInfo info)
    {
        if (info.ItemBalance.equipmentId != ItemEquipmentId.Potion) return;
        // The new potion starts full: the refresh takes it in before anyone reads it.
        if (Refresh() == null || _potion == null) return;
        _potionEquipped?.Invoke(_potion);
    }

    /// <summary>Rooms still to complete before an emptied potion is full again; 0 while it has charges.</summary>
    public int RoomsToRefill => _roomsToRefill;

    void Refill()
    {
        _spent = 0;
        _roomsToRefill = 0;
    }

    void OnRoomCompleted(Balance.RoomBalance _)
    {
        if (_roomsToRefill <= 0 || --_roomsToRefill > 0) return;
        _spent = 0;
    }

    // The run events are followed from the first look on: the models may come after this item.
    void Follow()
    {
        var sessions = Core.Models.Sessions;
        if (ReferenceEquals(sessions, _sessions)) return;
        if (_sessions != null)
        {
            _sessions.SessionStartedEvent -= _onSessionStarted;
            _sessions.Current.RoomCompletedEvent -= _onRoomCompleted;
        }
        _sessions = sessions;
        if (sessions == null) return;
        sessions.SessionStartedEvent += _onSessionStarted;
        sessions.Current.RoomCompletedEvent += _onRoomCompleted;
    }

    PotionBalance.PotionLevelBalance? Refresh()
    {
        Follow();
        var items = Core.Models.Items;
        if (items == null || !items.EquippedItemsByEquipmentId.TryGetValue(ItemEquipmentId.Potion, out var info))
        {
            _potion = null;
            return null;
        }
        if (!ReferenceEquals(info.ItemBalance, _item))
        {
            _item = info.ItemBalance;
            _potion = null;
            Refill();
            foreach (var p in Core.Balance.potions.Entries)
                if (ReferenceEquals(p.itemBalance, _item)) _potion = p;
        }
        if (_potion == null || _potion.levels.Length == 0) return null;
        _level = Math.Clamp(info.Level, 0, _potion.MaxLevel);
        return _potion.levels[_level];
    }

    public bool HasPotion => Refresh() != null;
    public PotionBalance.PotionLevelBalance? CurrentPotionLevel => Refresh();
    public int CurrentPotionTotalCharges => Refresh()?.charges ?? 0;
    public int CurrentPotionChargesLeft => Refresh() is { } level ? Math.Max(level.charges - _spent, 0) : 0;
    public bool CanUsePotion => CurrentPotionChargesLeft > 0;
    public string CurrentPotionIcon => Refresh() != null ? _potion!.icon : "";

    public bool TryUsePotion()
    {
        var level = Refresh();
        if (level == null)
        {
            Log.Error(this, "Can't use potion: no potion equipped");
            return false;
        }
        if (level.charges - _spent <= 0)
        {
            Log.Error(this, string.Format("Can't use potion: no charges left. Refill in {0} rooms", _roomsToRefill));
            return false;
        }
        _spent++;
        if (level.charges - _spent <= 0) _roomsToRefill = Math.Max(level.refillRoomsCount, 0);
        return true;
    }
}

/// <summary>
/// Drinking the equipped potion: a charge is spent and the level's actions are performed on the hero; the skill
/// has no animation and ends on the next frame.
/// </summary>
public sealed class UsePotionSkillBehaviour : SkillBehavior<UsePotionSkillBalance>
{
    IPotionsModel _model = null!;
    Action? _deactivate;

    public event Action? ChargesNumberChangedEvent;

    public int ChargesLeft => _model.CurrentPotionChargesLeft;
    public int ChargesLimit => _model.CurrentPotionTotalCharges;
    public string PotionIcon => _model.CurrentPotionIcon;
    public bool HasPotion => _model.HasPotion;

    // A drink that cannot happen is refused before the skill starts, so it costs no cooldown.
    public override bool CanActivate => _model.CanUsePotion && AreConditionsMet(_model.CurrentPotionLevel);

    static bool AreConditionsMet([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] PotionBalance.PotionLevelBalance? level) =>
        level != null && (!level.conditionsRequired || (Core.ConditionsController?.GetCurrentState(level.activationConditions) ?? false));

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is UsePotionSkillBalance;

    public override int GetAnimationStateHashCode() => -1;

    protected override void OnInit()
    {
        _model = HeroPotions.Model;
        _deactivate = Deactivate;
        ChargesNumberChangedEvent?.Invoke();
    }

    protected override void OnActivate()
    {
        VRoutines.WaitForNextFrame(_deactivate);
        var level = _model.CurrentPotionLevel;
        if (!AreConditionsMet(level) || !_model.TryUsePotion()) return;
        Core.Actions.Skills.Perform(level.actions, Operator, Operator);
        ChargesNumberChangedEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        ChargesNumberChangedEvent = null;
        base.OnDestroy();
    }
}
