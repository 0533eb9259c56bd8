/*
 * Checks the demo option at two levels: parsed from command-line text, then booted in a headless
 * host that is stepped until the arena's characters can be listed and the hero's movement
 * measured.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.App.Demo;
using Game.Scripts.Characters.Operator;

namespace App.Tests;

public class ArenaDemoTests
{
    [Theory]
    [InlineData(new[] { "--demo", "arena" }, "arena", null)]
    [InlineData(new[] { "--demo", "--headless" }, null, null)]
    [InlineData(new[] { "--demo", "rooms" }, null, "rooms")]
    public void The_demo_option_takes_an_optional_scene(string[] args, string? scene, string? error)
    {
        var o = CommandLine.Parse(args, out var why);
        // A refusal must name both the rejected scene and "arena"; returning here keeps the
        // success checks below off refused input.
        if (error != null) { Assert.Contains(error, why); Assert.Contains("arena", why); return; }
        Assert.Null(why);
        Assert.Equal(scene, o!.DemoName);
    }

    [Fact]
    public void The_arena_shows_the_hero_and_three_enemy_kinds_then_keeps_them_busy()
    {
        using var host = new HeadlessHost(seed: 3);
        Assert.Null(Program.Boot(new LaunchOptions { Demo = true, DemoName = ArenaDemo.DemoName }, Path.GetTempPath()));
        host.Step(2);
        Assert.Equal(ArenaDemo.Name, SceneManager.ActiveScene.Name);
        var characters = new List<CharacterOperator>();
        SceneObject.FindAll(characters);
        // Sorting makes the order of discovery irrelevant, while a missing, extra or duplicate
        // character still fails.
        Assert.Equal(["Enemy_Archer", "Enemy_Charger", "Enemy_Melee", "Hero"], characters.Select(c => c.balance.Id).Order());
        var hero = characters.First(c => c.CharacterType == Game.Scripts.Balance.Characters.CharacterType.Player);
        var start = hero.Transform.Position;
        host.Step(600);
        // Compares end points after 600 further steps, not path length, so a hero back within one
        // unit of its start fails.
        Assert.True(System.Numerics.Vector3.Distance(start, hero.Transform.Position) > 1f);
        Assert.Null(host.Loop.LastCallbackError);
    }
}
