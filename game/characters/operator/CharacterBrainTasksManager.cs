namespace Game.Scripts.Characters.Operator;

/// <summary>
/// An enemy's brain: picks tasks by weight and runs them. Until the brain's tasks come, a character has no task
/// running and interrupting one does nothing.
/// </summary>
public sealed class CharacterBrainTasksManager : CharacterOperatorComponent
{
    public object? ActiveTask { get; private set; }

    protected override void OnInit() => ActiveTask = null;
    protected override void OnDeinit() => ActiveTask = null;

    public void InterruptActiveTask() => ActiveTask = null;
}
