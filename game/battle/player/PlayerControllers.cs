/*
 * Builds a room's hero by taking an operator from the pool and layering stats, equipment, talents
 * and perks onto it in a fixed order. The abstract base class owns that order in SpawnAtRoom and
 * leaves the steps to overrides; SessionPlayerController fills them from the player's items and
 * talents and from the current run. Once the hero stands, subscriptions to those models pass later
 * changes on to the same operator. SpawnAtRoom has to come first, since nearly everything else
 * reads Operator, and ExitFromRoom ends the work by cancelling a pending start, destroying held
 * behaviours and removing the subscriptions.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Balance.Items;
using Game.Scripts.Rooms;
using Game.Scripts.Characters.Perks.Logic;
using Game.Scripts.Characters.Talents.Logic;
using Engine.Hosting;
using Vellum.Tools.Components;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Player;

/// <summary>Builds the hero of one room and keeps it in step with the player's progression while the room lives.</summary>
public abstract class PlayerController : IPlayerController
{
    readonly CharacterDamageController.DamageTakenHandler _onDamageTaken;
    readonly List<TalentLogicBehavior> _talentBehaviours = new();
    readonly List<PerkLogicBehavior> _perkBehaviours = new();
    /// <summary>
    /// Set only between the spawn and the next frame. ExitFromRoom uses it to cancel a start that
    /// has not run yet.
    /// </summary>
    RoutineHandle? _start;

    protected PlayerController(RoomController room)
    {
        Room = room;
        _onDamageTaken = OnDamageTaken;
    }

    protected RoomController Room { get; }
    /// <summary>
    /// Null until SpawnAtRoom and not cleared on exit, so code that may run late tests IsAlive and
    /// not just null.
    /// </summary>
    public CharacterOperator? Operator { get; private set; }
    public bool IsStarted { get; private set; }

    /// <summary>Raised once, a frame after the hero is spawned.</summary>
    public event Action? StartedEvent;

    SceneObject IPlayerController.SpawnAtRoom(CharacterBalance balance, Vector3 position) => SpawnAtRoom(balance, position).Owner;

    public CharacterOperator SpawnAtRoom(CharacterBalance balance, Vector3 position)
    {
        // A missing template throws here, before Operator is assigned or anything is subscribed.
        var op = Core.Pools.GetObject<CharacterOperator>(balance.operatorTemplate, Room.CharactersContainer)
            ?? throw new InvalidOperationException("No operator template " + balance.operatorTemplate);
        // Assigned before the steps below because they reach the hero through this property, not
        // through a parameter.
        Operator = op;
        op.SetPosition(position);
        op.Init(balance);
        op.Owner.Name = balance.Id;
        Game.Scripts.Characters.Player.Amulet.PlayerAmuletView.AttachTo(op);
        AddBaseBonuses();
        // Health and armour are set twice. This first call gives the equipment, talent and mod
        // steps a hero whose current values are already filled; the second follows once those
        // steps may have moved the maximums. If base health is 100 and the later steps make it
        // 150, the first call sets 100 and the second 150.
        SetCurrentHealthAndArmor();
        EquipItems();
        ApplyTalents();
        ApplyMods();
        SetCurrentHealthAndArmor();
        ShowStateView();
        // Subscribing after the building steps keeps model events from being handled on a
        // half-built hero.
        SubscribeForEvents();
        _start = VRoutines.WaitForNextFrame(OnStarted);
        return op;
    }

    void OnStarted()
    {
        // The routine has fired, so the handle is dropped and ExitFromRoom has nothing to stop.
        // IsStarted is set before the event so that listeners already see it as true, and clearing
        // the event afterwards releases them.
        _start = null;
        StartSpeeches();
        IsStarted = true;
        StartedEvent?.Invoke();
        StartedEvent = null;
    }

    /// <summary>
    /// An override must call this base version or the damage handler is lost. Its removal sits in
    /// ExitFromRoom, not in UnsubscribeFromEvents, so overrides of that one need not care about it.
    /// </summary>
    protected virtual void SubscribeForEvents() => Operator!.DamageController.DamageTakenEvent += _onDamageTaken;
    protected virtual void UnsubscribeFromEvents() { }

    void OnDamageTaken(CharacterOperator hero, DamageInfo info, bool died) => Core.Vibrations?.RequestVibrationHigh();

    protected virtual void AddBaseBonuses() { }
    protected virtual void ApplyTalents() { }
    protected virtual void ApplyMods() { }

    /// <summary>
    /// Copies the maximums as they are at this moment, so it has to run after the bonuses that
    /// should count.
    /// </summary>
    protected virtual void SetCurrentHealthAndArmor()
    {
        var stats = Operator!.StatsController;
        stats.SetCurrentHealth(stats.GetStatValue(StatId.Health));
        stats.SetCurrentArmor(stats.GetStatValue(StatId.Armor));
    }

    /// <summary>The player's items in their slots, the character's default item in every slot left.</summary>
    protected abstract void EquipItems();

    /// <summary>
    /// Defaults go through the ItemBalance overload, which changes the equipment but performs no
    /// item talents. With only the weapon slot in the set, the default weapon is skipped and the
    /// other defaults are put on.
    /// </summary>
    protected void EquipDefaultsExcept(HashSet<ItemEquipmentId> filled)
    {
        foreach (var item in Operator!.balance.equippedItems)
            if (item.item != null && !filled.Contains(item.item.equipmentId)) EquipItem(item.item);
    }

    protected void EquipItem(ItemBalance item)
    {
        var equipment = Operator!.EquipmentController;
        // The held weapon is taken off before the new one is equipped; items for other slots are
        // handed straight over.
        if (item.equipmentId == ItemEquipmentId.Weapon) equipment.UnEquipWeaponAt(0);
        equipment.EquipItem(item);
    }

    /// <summary>The item's look and the talents of its quality and of every quality before it.</summary>
    protected void EquipItem(ItemInfo item)
    {
        EquipItem(item.ItemBalance);
        AddItemTalents(item);
    }

    /// <summary>
    /// Wrapping the set-up entry in an ItemInfo sends it through the overload that also performs
    /// item talents, up to the entry's quality.
    /// </summary>
    protected void EquipItem(InitialItemBalance item) =>
        EquipItem(ItemInfo.CreateFakeItem(item.item, item.qualityId, item.level, true, false));

    protected void AddItemTalents(ItemInfo item)
    {
        // Relies on the array running from the lowest quality to the highest. For an item of the
        // second of three qualities, the first two talents are performed and the loop returns
        // before the third. If no entry matches the item's quality, all of them are performed.
        foreach (var quality in item.ItemBalance.qualities)
        {
            if (quality == null) continue;
            if (quality.talent != null) Core.Talents.Actions.Perform(quality.talent.actions, this);
            if (quality.qualityId == item.QualityId) return;
        }
    }

    /// <summary>Takes back what <see cref="AddItemTalents"/> gave, the better qualities first.</summary>
    protected void RemoveItemTalents(ItemInfo item)
    {
        var qualities = item.ItemBalance.qualities;
        // Starting from the last index mirrors AddItemTalents, which performs everything when no
        // quality matches. An empty array gives -1, and the undo loop then does not run.
        var last = qualities.Length - 1;
        for (int i = 0; i < qualities.Length; i++)
            if (qualities[i] != null && qualities[i].qualityId == item.QualityId) { last = i; break; }
        for (int i = last; i >= 0; i--)
            if (qualities[i]?.talent is { } talent) Core.Talents.Actions.UndoIfPossible(talent.actions, this);
    }

    /// <summary>The character's own item for a slot, when it has one.</summary>
    protected ItemBalance? GetDefaultItem(ItemEquipmentId slot)
    {
        foreach (var item in Operator!.balance.equippedItems)
            if (item.item != null && item.item.equipmentId == slot) return item.item;
        return null;
    }

    public virtual void SaveCurrentStats() { }

    public virtual void Resurrect()
    {
        var op = Operator!;
        op.StatsController.SetCurrentHealth(op.StatsController.GetStatValue(StatId.Health));
        op.Resurrect();
        // The dead hero's bars went back to their pool.
        ShowStateView();
    }

    void ShowStateView()
    {
        var characters = Core.Balance.characters;
        var bar = Characters.StateViews.CharacterStateTemplates.Show(Operator!, characters.playerStateTemplate);
        Utils.PoolsController.ReserveHeroHits(Operator!, bar);
        Characters.StateViews.CharacterStateTemplates.ShowWorld(Operator!, characters.playerWorldCharacterStateTemplate);
    }

    /// <summary>
    /// These are the live lists, not copies, so a caller must not add or remove behaviours while
    /// enumerating them.
    /// </summary>
    public IReadOnlyList<TalentLogicBehavior> TalentBehaviours => _talentBehaviours;
    public IReadOnlyList<PerkLogicBehavior> PerkBehaviours => _perkBehaviours;

    public void AddTalentBehavior(TalentLogicBehavior behaviour)
    {
        // Listed before it starts, so the behaviour is already among the held ones while its Start
        // runs.
        _talentBehaviours.Add(behaviour);
        behaviour.Start(this);
    }

    /// <summary>Destroys the first held logic of exactly the given one's kind.</summary>
    public void RemoveTalentBehavior(TalentLogicBehavior kind) => RemoveFirstOfKind(_talentBehaviours, kind.GetType(), static b => b.Destroy());

    public void AddPerkBehavior(PerkLogicBehavior behaviour)
    {
        _perkBehaviours.Add(behaviour);
        behaviour.Start(this);
    }

    public void RemovePerkBehavior(PerkLogicBehavior kind) => RemoveFirstOfKind(_perkBehaviours, kind.GetType(), static b => b.Destroy());

    /// <summary>
    /// The argument behind the kind serves only for its type. The comparison is exact, so a
    /// subclass does not match, and with two of one kind held a call removes just the earlier one.
    /// The entry leaves the list before it is destroyed; without a match nothing happens.
    /// </summary>
    static void RemoveFirstOfKind<T>(List<T> list, Type kind, Action<T> destroy)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i]!.GetType() != kind) continue;
            var found = list[i];
            list.RemoveAt(i);
            destroy(found);
            return;
        }
    }

    protected void RemoveAllBehaviours()
    {
        // Destroy runs while the list is being enumerated, so a behaviour's Destroy must not add
        // to or remove from that list.
        foreach (var b in _talentBehaviours) b.Destroy();
        _talentBehaviours.Clear();
        foreach (var b in _perkBehaviours) b.Destroy();
        _perkBehaviours.Clear();
    }

    /// <summary>The actions of a perk at its quality, on this hero.</summary>
    public void ProcessPerk(Models.Sessions.PerkInfo perk) => Core.Perks.Actions.Perform(perk.PerkBalance.GetQuality(perk.QualityId).actions, this);

    public void UndoPerk(Models.Sessions.PerkInfo perk) => Core.Perks.Actions.UndoIfPossible(perk.PerkBalance.GetQuality(perk.QualityId).actions, this);

    public void ExitFromRoom()
    {
        // Stopped first, so that OnStarted cannot run after the exit and begin observing speeches
        // for a hero who has left.
        if (_start is { } h) VRoutines.Stop(h);
        _start = null;
        RemoveAllBehaviours();
        if (Operator.IsAlive()) Operator!.DamageController.DamageTakenEvent -= _onDamageTaken;
        // Runs even when the operator is gone, because the models would otherwise go on calling
        // this controller.
        UnsubscribeFromEvents();
        StopSpeeches();
    }

    // The hero's speech groups are watched from its start until it leaves the room.
    Action<SpeechBalance>? _speak;
    /// <summary>
    /// True only while groups are being observed, so leaving before the start, or stopping twice,
    /// does nothing.
    /// </summary>
    bool _speaking;

    void StartSpeeches()
    {
        var groups = Core.Balance?.speeches?.playerSpeeches;
        if (Core.Models.Speeches is not { } speeches || groups is not { Length: > 0 }) return;
        _speak ??= Speak;
        _speaking = true;
        speeches.StartObserving(groups, _speak);
    }

    void StopSpeeches()
    {
        if (!_speaking) return;
        _speaking = false;
        if (Core.Balance?.speeches?.playerSpeeches is { } groups) Core.Models.Speeches?.StopObserving(groups);
    }

    void Speak(SpeechBalance speech)
    {
        // A speech can be raised when the operator no longer lives; it is then dropped.
        if (Operator.IsAlive()) Core.Current.Room?.Speeches.Speak(speech, Operator!.Transform);
    }
}

/// <summary>The hero of a run's room or of the hub: made from the player's profile and the current run.</summary>
public sealed class SessionPlayerController : PlayerController
{
    /// <summary>
    /// One shared object: ApplyMods adds it to the stats and OnHealthFactorChanged swaps its value,
    /// so the run's health factor is present once and does not pile up.
    /// </summary>
    readonly StatValue _healthBonus = new(StatId.Health, 1f);
    readonly Action<float> _onHealthFactorChanged;
    readonly Action<BonusStats> _onBonusAdded;
    readonly Action<Models.Sessions.PerkInfo> _onPerkConsumed;
    readonly Action<Models.Sessions.PerkInfo> _onPerkImproved;
    readonly Action<Models.Sessions.PerkInfo> _onPerkRemoved;
    readonly Action<Models.Talents.TalentInfo> _onTalentEquipped;
    readonly HashSet<ItemEquipmentId> _filled = new();
    readonly Action<ItemInfo> _onItemEquipped;
    readonly Action<ItemInfo> _onItemUnequipped;
    readonly Action<BonusStats> _onItemBonusAdded;
    readonly Action<BonusStats> _onItemBonusRemoved;

    public SessionPlayerController(RoomController room) : base(room)
    {
        // The delegates are made once so that subscribing and unsubscribing pass the same
        // instances. The talent handler depends on it: a lambda written again at the removal would
        // not match the one added.
        _onHealthFactorChanged = OnHealthFactorChanged;
        _onBonusAdded = OnBonusAdded;
        _onPerkConsumed = ProcessPerk;
        _onPerkImproved = OnPerkImproved;
        _onPerkRemoved = UndoPerk;
        _onTalentEquipped = info => Core.Talents.Actions.Perform(info.Balance.actions, this);
        _onItemEquipped = OnItemEquipped;
        _onItemUnequipped = OnItemUnequipped;
        _onItemBonusAdded = OnBonusAdded;
        _onItemBonusRemoved = OnBonusRemoved;
    }

    static Models.Talents.TalentsModel? Talents => Core.Models.Talents;

    static Models.Sessions.CurrentSessionModel? Session => Core.Models.Sessions?.Current;
    static bool IsRunActive => Session is { IsActive: true };

    protected override void AddBaseBonuses()
    {
        // The stats of worn items enter here as a whole; EquipItems later adds only their look and
        // talents.
        if (Core.Models.Items is { } items) Operator!.StatsController.AddBonuses(items.EquippedItemsBonuses);
        if (Talents is { IsReady: true } talents) Operator!.StatsController.AddBonuses(talents.GetBaseStatBonuses());
    }

    protected override void ApplyTalents()
    {
        if (Talents is not { IsReady: true } talents) return;
        foreach (var talent in talents.EquippedTalents) Core.Talents.Actions.Perform(talent.actions, this);
    }

    protected override void SetCurrentHealthAndArmor()
    {
        var session = Session;
        // A stored health of 35 brings the hero in with 35 and the stored armour, even if that
        // armour is zero. At 0.01 or below, or outside a run, he gets full values.
        if (IsRunActive && session!.LastStoredHealth > 0.01f)
        {
            Operator!.StatsController.SetCurrentHealth(session.LastStoredHealth);
            Operator.StatsController.SetCurrentArmor(session.LastStoredArmor);
            return;
        }
        base.SetCurrentHealthAndArmor();
    }

    protected override void EquipItems()
    {
        _filled.Clear();
        if (Core.Models.Items is { } items)
            foreach (var (slot, info) in items.EquippedItemsByEquipmentId)
            {
                EquipItem(info);
                _filled.Add(slot);
            }
        EquipDefaultsExcept(_filled);
    }

    protected override void ApplyMods()
    {
        if (!IsRunActive) return;
        var stats = Operator!.StatsController;
        stats.AddBonuses(Session!.Bonuses.Bonuses);
        _healthBonus.value = Session.Bonuses.HealthMod;
        stats.AddModStat(_healthBonus);
        foreach (var perk in Session.Bonuses.GetActivePerks()) ProcessPerk(perk);
    }

    /// <summary>The previous quality's actions are undone where they can be, then the new quality's are performed.</summary>
    void OnPerkImproved(Models.Sessions.PerkInfo perk)
    {
        var balance = perk.PerkBalance;
        // The perk already carries its new quality, so the search goes down to the nearest lower
        // one that exists. With entries 1 and 3 and a rise to 3, 2 is skipped, 1 is undone and 3
        // is performed. With no lower entry, nothing is undone.
        for (var previous = perk.QualityId - 1; previous >= balance.GetMinQualityId(); previous--)
        {
            if (!HasQuality(balance, previous)) continue;
            UndoPerk(new Models.Sessions.PerkInfo(balance, previous));
            break;
        }
        ProcessPerk(perk);
    }

    static bool HasQuality(Game.Scripts.Balance.Perks.PerkBalance perk, Game.Scripts.Balance.Perks.PerkQualityId quality)
    {
        foreach (var q in perk.qualities) if (q != null && q.qualityId == quality) return true;
        return false;
    }

    protected override void SubscribeForEvents()
    {
        base.SubscribeForEvents();
        if (Talents is { } talents) talents.TalentEquippedEvent += _onTalentEquipped;
        if (Core.Models.Items is { } items)
        {
            items.ItemEquippedEvent += _onItemEquipped;
            items.ItemUnEquippedEvent += _onItemUnequipped;
            items.BonusStatsAddedEvent += _onItemBonusAdded;
            items.BonusStatsRemovedEvent += _onItemBonusRemoved;
        }
        if (Session is not { } session) return;
        session.Bonuses.BonusStatsAddedEvent += _onBonusAdded;
        session.Bonuses.BonusHealthChangedEvent += _onHealthFactorChanged;
        session.Bonuses.PerkConsumedEvent += _onPerkConsumed;
        session.Bonuses.PerkImprovedEvent += _onPerkImproved;
        session.Bonuses.PerkRemovedEvent += _onPerkRemoved;
    }

    protected override void UnsubscribeFromEvents()
    {
        // Mirrors SubscribeForEvents. The session is looked up afresh, so the exit must happen
        // while the session subscribed to is still the current one.
        if (Talents is { } talents) talents.TalentEquippedEvent -= _onTalentEquipped;
        if (Core.Models.Items is { } items)
        {
            items.ItemEquippedEvent -= _onItemEquipped;
            items.ItemUnEquippedEvent -= _onItemUnequipped;
            items.BonusStatsAddedEvent -= _onItemBonusAdded;
            items.BonusStatsRemovedEvent -= _onItemBonusRemoved;
        }
        if (Session is not { } session) return;
        session.Bonuses.BonusStatsAddedEvent -= _onBonusAdded;
        session.Bonuses.BonusHealthChangedEvent -= _onHealthFactorChanged;
        session.Bonuses.PerkConsumedEvent -= _onPerkConsumed;
        session.Bonuses.PerkImprovedEvent -= _onPerkImproved;
        session.Bonuses.PerkRemovedEvent -= _onPerkRemoved;
    }

    void OnBonusAdded(BonusStats bonus) => Operator?.StatsController.AddBonus(bonus);

    void OnBonusRemoved(BonusStats bonus) => Operator?.StatsController.RemoveBonus(bonus);

    void OnItemEquipped(ItemInfo item)
    {
        // Only look and talents are handled here; the item's stats arrive separately through
        // BonusStatsAddedEvent.
        if (Operator.IsAlive()) EquipItem(item);
    }

    // An emptied slot shows the character's own item again; a replacing item follows at once and takes its place.
    void OnItemUnequipped(ItemInfo item)
    {
        if (!Operator.IsAlive()) return;
        RemoveItemTalents(item);
        var slot = item.ItemBalance.equipmentId;
        // A slot taken off goes back to the hero's own item, or bare when he has none there.
        if (GetDefaultItem(slot) is { } fallback) EquipItem(fallback);
        else if (slot == ItemEquipmentId.Weapon) Operator!.EquipmentController.UnEquipWeaponAt(0);
        else Operator!.EquipmentController.UnEquipItem(slot);
    }

    /// <summary>A rise of maximum health raises the current health by the same amount.</summary>
    void OnHealthFactorChanged(float factor)
    {
        var stats = Operator!.StatsController;
        // The maximum is read before and after the swap, and the difference goes to the current
        // health. If it moves from 100 to 120 with 60 left, the hero has 80; a fall of 20 takes 20
        // away.
        var before = stats.GetStatValue(StatId.Health);
        stats.RemoveModStat(_healthBonus);
        _healthBonus.value = factor;
        stats.AddModStat(_healthBonus);
        var after = stats.GetStatValue(StatId.Health);
        stats.SetCurrentHealth(stats.CurrentHealth + (after - before));
    }

    public override void SaveCurrentStats()
    {
        if (!IsRunActive || !Operator.IsAlive()) return;
        Session!.SaveCurrentStats(Operator!.StatsController.CurrentHealth, Operator.StatsController.CurrentArmor);
    }

    public override void Resurrect()
    {
        // The save comes last so that the session receives the refilled health, not the value the
        // hero died with.
        Session?.OnResurrected();
        base.Resurrect();
        SaveCurrentStats();
    }
}
