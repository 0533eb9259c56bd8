using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

/// <summary>A headless loop with the shipped balance and the characters' arena: spawn, step, look.</summary>
sealed class CharacterKit : IDisposable
{
    public HeadlessHost Host { get; }
    public CharacterArena Arena { get; }
    public GameBalance Balance => Core.Balance;

    /// <param name="ownContent">A private copy of the content, for a test that changes it.</param>
    public CharacterKit(int seed = 7, bool ownContent = false)
    {
        Host = new HeadlessHost(seed: seed);
        if (ownContent) PinEnemies(Core.Balance = ShippedContent.Copy().Balance);
        else Core.Balance = ShippedContent.Use("the characters' pinned enemies", static content => PinEnemies(Core.Balance = content.Balance)).Balance;
        Arena = CharacterArena.Build(lights: false);
    }

    // The characters' tests read fixed figures off the enemies (a 50-point hit kills a swordsman); the stage's
    // tuning of the shipped enemies must not move them.
    static readonly (string enemy, StatId stat, float value)[] PinnedStats =
    [
        ("Enemy_Melee", StatId.Health, 40f), ("Enemy_Melee", StatId.Damage, 6f), ("Enemy_Melee", StatId.MovementSpeed, 3.5f),
        ("Enemy_Archer", StatId.Health, 28f), ("Enemy_Archer", StatId.Damage, 5f),
        ("Enemy_Charger", StatId.Health, 70f), ("Enemy_Charger", StatId.Armor, 30f),
    ];

    static readonly (string enemy, SkillId skill, float cooldown)[] PinnedCooldowns =
    [
        ("Enemy_Melee", SkillId.MeleeAttack, 1.2f), ("Enemy_Archer", SkillId.ProjectileAttack, 2f),
    ];

    static void PinEnemies(GameBalance balance)
    {
        foreach (var (enemy, stat, value) in PinnedStats)
            foreach (var s in CharacterArena.FindBalance(enemy).baseStats)
                if (s.statId == stat) s.value = value;
        foreach (var (enemy, skill, cooldown) in PinnedCooldowns)
            foreach (var s in CharacterArena.FindBalance(enemy).skills)
                if (s.SkillId == skill) s.cooldown = cooldown;
    }

    /// <summary>The game's own skills and actions, for tests of real fights (call before spawning).</summary>
    public CharacterKit WithGameSkills()
    {
        Game.Scripts.Characters.Skills.GameSkills.Bind(Core.Actions.Skills);
        return this;
    }

    public CharacterBalance Character(string id) => CharacterArena.FindBalance(id);
    public EffectBalance Effect(string id) => Balance.effects.Entries.First(e => e.Id == id);

    public CharacterOperator Spawn(string id, float x = 0f, float z = 0f) => Arena.Spawn(id, new System.Numerics.Vector3(x, 0f, z));

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        Host.Dispose();
        ShippedContent.CheckUnchanged();
    }
}
