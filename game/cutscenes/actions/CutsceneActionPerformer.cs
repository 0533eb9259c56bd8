using System.Text;
using Engine.Hosting;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Cutscenes.View;
using Game.Scripts.StateMachine;
using Vellum.Tools.DataHandlers;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>
/// Carries one action record out as one step of its cutscene. No performer can be skipped: a running action ends
/// early only when its cutscene is skipped or destroyed, and then its exit undoes what its entry subscribed.
/// </summary>
public abstract class CutsceneActionPerformer : SequentialState, IDataHandler<CutsceneAction>
{
    public ICutsceneView? View;

    public override bool CanSkip => false;

    public void SetView(ICutsceneView? view) => View = view;

    public abstract void Init(CutsceneAction data);
    public abstract CutsceneAction? GetAction();
}

public abstract class CutsceneActionPerformer<TAction> : CutsceneActionPerformer where TAction : CutsceneAction
{
    Action? _exit;

    public TAction Action { get; private set; } = null!;

    /// <summary>This step's <see cref="CallbackState.Exit"/>, made once, for tweens, timers and events to complete it by.</summary>
    protected Action ExitAction => _exit ??= Exit;

    public override void Init(CutsceneAction data) => Action = (TAction)data;

    public override CutsceneAction? GetAction() => Action;

    public string GetActionName() => Action?.GetType().Name ?? typeof(TAction).Name;

    public string GetActionInfo()
    {
        var sb = new StringBuilder(GetActionName()).Append(" { ");
        if (Action != null)
        {
            var fields = Action.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(fields[i].Name).Append(": ").Append(fields[i].GetValue(Action));
            }
        }
        return sb.Append(" }").ToString();
    }

    public override string ToString() => Application.IsEditor ? GetActionInfo() : GetActionName();
}
