using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.App.Demo;

/// <summary>Ready-made pieces that show the animation module: a rigged hero and a spark burst.</summary>
public static class AnimationDemo
{
    /// <summary>A primitive hero with an animator on the default character controller and a weapon trail (off until it swings).</summary>
    public static SceneObject SpawnHero(Vector3 position)
    {
        var hero = new SceneObject("Hero");
        hero.Transform.Position = position;
        var animator = hero.AddComponent<Animator>();
        animator.Controller = CharacterControllers.Default("Hero");
        var rig = new PrimitiveRigBuilder().Build(hero);
        if (rig.Weapon != null)
        {
            var trail = rig.Weapon.Owner.AddComponent<TrailRenderer>();
            trail.Emitting = false;
            trail.Time = 0.25f;
            trail.StartWidth = 0.12f;
            trail.Color = new Color(0.8f, 0.9f, 1f, 0.8f);
        }
        return hero;
    }

    /// <summary>Makes a hero act out its states in a loop: idle, run, attack, dash, hit, stun, death, back up.</summary>
    public static AnimationShowcase StartShowcase(SceneObject hero) => hero.GetOrAddComponent<AnimationShowcase>();

    /// <summary>A one-shot burst of warm sparks that cleans itself up.</summary>
    public static SceneObject SpawnBurst(Vector3 position)
    {
        var o = new SceneObject("Burst");
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        ps.Shape.Kind = ParticleShapeKind.Hemisphere;
        ps.Shape.Radius = 0.2f;
        ps.StartSpeed = new MinMaxFloat(2f, 5f);
        ps.StartSize = new MinMaxFloat(0.05f, 0.15f);
        ps.StartLifetime = new MinMaxFloat(0.6f, 1.2f);
        ps.StartColor = new MinMaxColor(new Color(1f, 0.55f, 0.1f), new Color(1f, 0.9f, 0.3f));
        ps.GravityModifier = 0.6f;
        ps.SizeOverLifetime = 0.2f;
        ps.EndTint = new Color(1f, 0.4f, 0.2f, 0f);
        ps.Unlit = true;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        SceneObject.Destroy(o, ps.Duration + ps.StartLifetime.Max + 0.1f);
        return o;
    }
}

/// <summary>Drives a hero's animator through every state on a timer, for the demo scene.</summary>
public sealed class AnimationShowcase : Component
{
    static readonly (float at, string what)[] Script =
    {
        (0f, "idle"), (2f, "run"), (4f, "stop"), (4.3f, "Attack"), (5.3f, "Dash"), (6.1f, "Hit"),
        (7f, "stun"), (8.6f, "unstun"), (9.4f, "dead"), (12f, "revive"),
    };

    Animator _animator = null!;
    TrailRenderer? _trail;
    float _time;
    int _next;

    public float Length => 12.5f;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>() ?? throw new InvalidOperationException("The showcase needs an animator on the hero.");
        _trail = Owner.GetComponentInChildren<TrailRenderer>();
    }

    protected override void OnUpdate()
    {
        _time += Engine.Hosting.Time.DeltaTime;
        while (_next < Script.Length && _time >= Script[_next].at) Do(Script[_next++].what);
        if (_time >= Length) { _time = 0f; _next = 0; }
        if (_trail != null) _trail.Emitting = _animator.GetCurrentStateInfo().IsName(CharacterControllers.Attack);
    }

    void Do(string what)
    {
        switch (what)
        {
            case "idle": _animator.SetFloat("Speed", 0f); break;
            case "run": _animator.SetFloat("Speed", 1f); break;
            case "stop": _animator.SetFloat("Speed", 0f); break;
            case "stun": _animator.SetBool("Stun", true); break;
            case "unstun": _animator.SetBool("Stun", false); break;
            case "dead": _animator.SetBool("Dead", true); break;
            case "revive": _animator.Rebind(); break;
            default: _animator.SetTrigger(what); break;
        }
    }
}
