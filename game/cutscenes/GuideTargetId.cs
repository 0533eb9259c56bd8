using Vellum.Tools.ObjectsHolder;

namespace Game.Scripts.Cutscenes;

/// <summary>
/// The id the guidance finds a control by. A second copy of the same control (a template built for a check, a
/// HUD built again before the old one is gone) stays without the id rather than clash with the first.
/// </summary>
public sealed class GuideTargetId : ObjectId
{
    public string wantedId = "";

    protected override void OnEnable()
    {
        objectId = ObjectsHolder.TryGetObject(wantedId, out var holder) && !ReferenceEquals(holder, this) ? "" : wantedId;
        base.OnEnable();
    }

    /// <summary>Marks <paramref name="o"/> as a guidance target under <paramref name="id"/>.</summary>
    public static void Add(Engine.Scenes.SceneObject o, string id)
    {
        var target = o.AddComponent<GuideTargetId>();
        target.wantedId = id;
        // Already enabled (an active object): it took no id then, so it claims one now if free.
        if (target.IsActiveAndEnabled && !ObjectsHolder.TryGetObject(id, out _)) target.SetId(id);
    }
}
