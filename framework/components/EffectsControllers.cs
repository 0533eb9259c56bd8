using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;

namespace Vellum.Tools.Components;

/// <summary>
/// Restarts, stops and clears every particle system of an effect at once. The systems are looked up once, on
/// first use, among the active ones; systems switched on later are not controlled.
/// </summary>
public class ParticleSystemsController : BaseBehaviour
{
    List<ParticleSystem>? _particleSystemsCache;

    public int ParticleSystemsCount => Systems.Count;

    List<ParticleSystem> Systems
    {
        get
        {
            if (_particleSystemsCache != null) return _particleSystemsCache;
            _particleSystemsCache = new List<ParticleSystem>();
            ActiveParts.Collect(Owner, _particleSystemsCache);
            return _particleSystemsCache;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Restart();
    }

    protected override void OnDisable()
    {
        Clear();
        base.OnDisable();
    }

    public void Restart()
    {
        var list = Systems;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Simulate(0f, withChildren: false, restart: true);
            list[i].Play(withChildren: false);
        }
    }

    /// <summary>Living particles finish their lives; no new ones are born.</summary>
    public void StopEmitting()
    {
        var list = Systems;
        for (int i = 0; i < list.Count; i++) list[i].Stop(withChildren: false);
    }

    public void Clear()
    {
        var list = Systems;
        for (int i = 0; i < list.Count; i++) list[i].Clear(withChildren: false);
    }

    public void SetMeshShape(Mesh mesh)
    {
        var list = Systems;
        for (int i = 0; i < list.Count; i++)
        {
            var shape = list[i].Shape;
            if (shape.Enabled && shape.Kind == ParticleShapeKind.MeshBounds) list[i].SetMeshShape(mesh);
        }
    }

    public void SetMeshesToRenderer(Mesh[] meshes)
    {
        var list = Systems;
        for (int i = 0; i < list.Count; i++)
            if (list[i].RenderMode == ParticleRenderMode.Mesh) list[i].SetMeshes(meshes);
    }
}

/// <summary>Switches every trail of an object on or off together (found once, among the active ones).</summary>
public class TrailsController : BaseBehaviour
{
    List<TrailRenderer>? _trailsCache;

    public int TrailsCount => Trails.Count;

    List<TrailRenderer> Trails
    {
        get
        {
            if (_trailsCache != null) return _trailsCache;
            _trailsCache = new List<TrailRenderer>();
            ActiveParts.Collect(Owner, _trailsCache);
            return _trailsCache;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartEmitting();
    }

    protected override void OnDisable()
    {
        StopEmitting();
        base.OnDisable();
    }

    public void StopEmitting()
    {
        var list = Trails;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Emitting = false;
            list[i].Clear();
        }
    }

    public void StartEmitting()
    {
        var list = Trails;
        for (int i = 0; i < list.Count; i++) list[i].Emitting = true;
    }
}

static class ActiveParts
{
    /// <summary>
    /// Components of the object and of its children that are switched on below it. Read from the objects' own
    /// flags, because while a hierarchy is being switched on its children are not active yet.
    /// </summary>
    public static void Collect<T>(SceneObject root, List<T> results) where T : Component
    {
        root.GetComponentsInChildren(results, includeInactive: true);
        results.RemoveAll(c => !IsSwitchedOnBelow(c.Owner, root));
    }

    static bool IsSwitchedOnBelow(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (!t.Owner.ActiveSelf) return false;
            if (t.Owner == root) return true;
        }
        return true;
    }
}
