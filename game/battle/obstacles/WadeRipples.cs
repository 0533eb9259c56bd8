using System.Numerics;
using Engine.Content;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Templates;
using Vellum.Tools.Pool;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>
/// Marks the surface of a pool where the hero or an enemy wades in or out, so stepping into it reads at once.
/// It hears the pool's volume through its trigger observer, by tag: loot, projectiles and the rest pass unmarked.
/// </summary>
public sealed class WadeRipples : TriggerHandler
{
    public TriggersObserver observer = null!;
    [Template] public string rippleFx = "";
    /// <summary>Height of the mark above the pool's origin (on its surface).</summary>
    public float surfaceHeight = 0.07f;

    protected override void OnCreate()
    {
        base.OnCreate();
        observer.RegisterHandler(CharacterTags.Player, this);
        observer.RegisterHandler(CharacterTags.Enemy, this);
    }

    protected override void OnDestroy()
    {
        if (observer.IsAlive())
        {
            observer.UnregisterHandler(CharacterTags.Player);
            observer.UnregisterHandler(CharacterTags.Enemy);
        }
        base.OnDestroy();
    }

    public override void OnEnter(Collider collider) => Mark(collider);
    public override void OnExit(Collider collider) => Mark(collider);

    void Mark(Collider collider)
    {
        var fx = Core.Pools.GetObject<PoolableBehaviour>(rippleFx, Core.Current.Room?.RuntimeContainer);
        if (fx == null) return;
        var at = collider.Transform.Position;
        fx.Transform.Position = new Vector3(at.X, Transform.Position.Y + surfaceHeight, at.Z);
    }
}
