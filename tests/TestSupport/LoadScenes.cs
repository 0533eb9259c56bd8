using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace TestSupport;

/// <summary>Busy scenes shared by the frame-loop benchmark and the allocation guard, so both measure the same thing.</summary>
public static class LoadScenes
{
    /// <summary>Objects that each move their transform every frame, plus routines that wait and loop.</summary>
    public static void BuildMovers(int objects, int routines)
    {
        var root = new SceneObject("Movers");
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("Mover " + i);
            o.Transform.SetParent(root.Transform, false);
            o.AddComponent<Mover>().Phase = i * 0.01f;
        }
        var host = root.AddComponent<RoutineHost>();
        for (int i = 0; i < routines; i++) host.StartRoutine(Spin(i));
    }

    static IEnumerator<Wait> Spin(int i)
    {
        int n = 0;
        while (true)
        {
            n++;
            yield return (i + n) % 3 == 0 ? Wait.Seconds(0.05f) : Wait.NextFrame;
        }
    }

    public sealed class Mover : Behaviour
    {
        public float Phase;
        protected override void OnUpdate()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(Phase), 0f, MathF.Cos(Phase));
            Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime);
        }
    }

    public sealed class RoutineHost : Behaviour { }
}
