/*
 * Splits input controls into small contracts, so code handling taps, charges, limited uses or a
 * direction need not know the concrete control.
 */
using System.Numerics;

namespace Game.Scripts.Input;

public interface IInstantActionInput
{
    event Action? InstantActionEvent;
    bool IsActionAllow { get; set; }
}

public interface IChargeActionInput
{
    event Action? ChargeActionEvent;
}

public interface ILimitedActionInput
{
    int ActionsLimit { set; }
    int ActionsLeft { set; }
}

public interface IPlayerDirectionInput
{
    bool HasDirection { get; }
    Vector2 Direction { get; }
}
