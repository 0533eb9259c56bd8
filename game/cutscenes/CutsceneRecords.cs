using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes.Actions;
using Vellum.Conditions;

namespace Game.Scripts.Balance.Cutscenes;

/// <summary>Every cutscene of the game.</summary>
public sealed class CutscenesBalanceSection : AssetsBalanceSection<CutsceneBalance> { }

/// <summary>One cutscene: when it starts by itself and the actions it runs one after another.</summary>
public sealed class CutsceneBalance : AssetBalanceEntry
{
    /// <summary>A cutscene that plays once holds back profile saving while it runs.</summary>
    public bool isRepeatable;
    /// <summary>Completed instead of resumed when the game restarts while it is active.</summary>
    public bool autoCompleteAfterRestart;
    public int priority;
    /// <summary>Chosen before any other pending cutscene, and started at once when nothing runs.</summary>
    public bool ignorePriority;
    public Condition[] activationConditions = Array.Empty<Condition>();
    public CutsceneAction[] actions = Array.Empty<CutsceneAction>();

    public override void Validate()
    {
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i] ?? throw new InvalidOperationException(string.Format("cutscene {0}: action {1} is empty", Id, i + 1));
            action.number = i + 1;
            action.Validate(Id);
        }
    }
}
