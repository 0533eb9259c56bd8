using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Configs;
using Vellum.Tools.Components;

namespace Game.App.Demo;

/// <summary>
/// The characters' arena as a developer scene (<c>--demo arena</c>): the hero and the three enemy kinds in a lit
/// arena, lined up to be looked at, then walking about while a scripted source hits them in turn, so hit
/// flashes, stuns, effects and deaths can be watched without a battle.
/// </summary>
public static class ArenaDemo
{
    public const string Name = "Arena";
    /// <summary>The name <c>--demo</c> takes for it.</summary>
    public const string DemoName = "arena";

    /// <summary>Loads the content and registers the scene; returns why it cannot, or null.</summary>
    public static string? Register(string contentPath)
    {
        try { Core.Balance = GameContent.Load(contentPath).Balance; }
        catch (ContentException e) { return "cannot load the game's content: " + e.Message; }
        SceneManager.Register(Name, Build);
        return null;
    }

    static void Build(Scene scene)
    {
        var arena = CharacterArena.Build();
        var hero = arena.Spawn("Hero", new Vector3(-0.9f, 0f, -1.2f), 180f);
        var chaser = arena.Spawn("Enemy_Melee", new Vector3(-3.3f, 0f, 0.6f), 160f);
        var archer = arena.Spawn("Enemy_Archer", new Vector3(1.4f, 0f, 0.9f), 200f);
        var charger = arena.Spawn("Enemy_Charger", new Vector3(3.9f, 0f, 0.2f), 210f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        camObj.Transform.Position = new Vector3(0.2f, 4.6f, -7.4f);
        camObj.Transform.LookAt(new Vector3(0.2f, 0.9f, 0.4f));

        camObj.AddComponent<ArenaShow>().Bind(arena, hero, [chaser, archer, charger]);
    }

    /// <summary>Holds the line-up for a few seconds (the archer flashing), then lets the arena run.</summary>
    sealed class ArenaShow : BaseBehaviour
    {
        CharacterArena _arena = null!;
        CharacterOperator _hero = null!;
        CharacterOperator[] _enemies = [];
        float _time, _nextFlash;
        bool _running;

        public void Bind(CharacterArena arena, CharacterOperator hero, CharacterOperator[] enemies)
        {
            _arena = arena;
            _hero = hero;
            _enemies = enemies;
        }

        protected override void OnUpdate()
        {
            if (_arena == null) return;
            _time += Time.DeltaTime;
            if (_running) return;
            if (_time >= _nextFlash)
            {
                // a light scripted hit keeps the archer flashing for the line-up
                _nextFlash = _time + 0.6f;
                _enemies[1].View?.DamageShaderController.TakeDamage();
            }
            if (_time < 6f) return;
            _running = true;
            _arena.Root.AddComponent<ArenaDirector>().Bind(_hero, _enemies, 11);
        }
    }
}
