using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters.Brain.WeightModifiers;

/// <summary>
/// Adds weight to its task: measures one quantity of the fight, maps it through its record's thresholds to a
/// progress in [0, 1], and reads the record's curve there, times its multiplier.
/// </summary>
public abstract class BrainTaskWeightModifierBehavior : BaseBehaviour
{
    public float calculatedWeight;
    BrainTaskWeightModifierBalance _balance = null!;

    public CharacterOperator Operator { get; private set; } = null!;

    protected void InitModifier(BrainTaskWeightModifierBalance balance, CharacterOperator characterOperator)
    {
        _balance = balance;
        Operator = characterOperator;
        balance.weightCurve.Prepare();
        OnInit();
    }

    public abstract void Init(BrainTaskWeightModifierBalance balance, CharacterOperator characterOperator);
    protected abstract void OnInit();
    public abstract void OnBrainTaskActivated();
    public abstract float GetCurveX();

    public float CalculateWeight()
    {
        calculatedWeight = _balance.weightCurve.Evaluate(GetCurveX()) * _balance.multiplier;
        return calculatedWeight;
    }
}

public abstract class BrainTaskWeightModifierBehavior<T> : BrainTaskWeightModifierBehavior where T : BrainTaskWeightModifierBalance
{
    public T Balance { get; private set; } = null!;

    public override void Init(BrainTaskWeightModifierBalance balance, CharacterOperator characterOperator)
    {
        Balance = (T)balance;
        InitModifier(balance, characterOperator);
    }

    protected override void OnInit() { }
    public override void OnBrainTaskActivated() { }
}
