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

/// <summary>The potions model the skill uses: one set for this run (tests), else the profile's.</summary>
public static class HeroPotions
{
    sealed class State
    {
        public IPotionsModel? Model;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IPotionsModel Model
    {
        get => Local.Value.Model ?? (IPotionsModel?)Core.Models.Potions ?? NoPotions.Instance;
        set => Local.Value.Model = value;
    }
}

/// <summary>A hero without potions, for a start-up that has no potions model.</summary>
sealed class NoPotions : IPotionsModel
{
    public static readonly NoPotions Instance = new();
    public bool HasPotion => false;
    public bool CanUsePotion => false;
    public int CurrentPotionChargesLeft => 0;
    public int CurrentPotionTotalCharges => 0;
    public string CurrentPotionIcon => "";
    public PotionBalance.PotionLevelBalance? CurrentPotionLevel => null;

    public bool TryUsePotion()
    {
        Log.Error(this, "Can't use potion: no potion equipped");
        return false;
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
