using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Configs;

namespace Game.Tests.Characters;

/// <summary>A headless loop with the shipped balance and the characters' arena: spawn, step, look.</summary>
sealed class CharacterKit : IDisposable
{
    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public HeadlessHost Host { get; }
    public CharacterArena Arena { get; }
    public GameBalance Balance => Core.Balance;

    public CharacterKit(int seed = 7)
    {
        Host = new HeadlessHost(seed: seed);
        Core.Balance = GameContent.Load(ContentFolder).Balance;
        Arena = CharacterArena.Build(lights: false);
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

    public void Dispose() => Host.Dispose();
}
