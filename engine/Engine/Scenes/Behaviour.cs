using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>A scripted component: adds routines, which stop when it is disabled or destroyed.</summary>
public abstract class Behaviour : Component
{
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Routines.Start(routine, this);
    public void StopRoutine(RoutineHandle handle) => Routines.Stop(handle);
    public void StopRoutine(IEnumerator<Wait> routine) => Routines.Stop(routine, this);
    public void StopAllRoutines() => Routines.StopAllOf(this);
}
