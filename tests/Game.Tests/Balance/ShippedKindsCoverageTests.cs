/*
 * Loads the shipped content, walks the object graph from its assets by reflection, and collects
 * the runtime types it meets. Projectile controllers are not in that graph, so the templates named
 * by projectile records are instantiated to find them. The concrete kinds of four families are
 * then looked up in the collected set, and those absent are reported together.
 */
using System.Collections;
using System.Reflection;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Weapon;
using Game.Scripts.Configs;

namespace Game.Tests.Balance;

/// <summary>
/// Every kind of skill, skill action, projectile action and projectile the game builds is used by some shipped
/// content: a kind nothing ships is code no player can meet, and untested by play.
/// </summary>
public sealed class ShippedKindsCoverageTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 5);

    public void Dispose() => _host.Dispose();

    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Searches only the root's own assembly. The root itself counts as a kind when it is public
    /// and not abstract.
    /// </summary>
    static IEnumerable<Type> ConcreteKinds(Type root) =>
        root.Assembly.GetTypes().Where(t => !t.IsAbstract && root.IsAssignableFrom(t) && t.IsPublic).OrderBy(t => t.Name);

    /// <summary>Every object the loaded balance reaches through its fields, each once.</summary>
    static HashSet<object> Reachable(IEnumerable<object> roots)
    {
        // Compares by reference, so two equal but separate objects are both walked, and a cycle
        // ends at the first object met again.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            var type = o.GetType();
            if (type.IsPrimitive || type.IsEnum || o is string || !seen.Add(o)) continue;
            if (o is IEnumerable list)
            {
                foreach (var item in list) if (item != null) stack.Push(item);
                continue;
            }
            // Stops at System objects, and at Engine objects unless they are assets. They stay in
            // the result, but their fields are not followed.
            if (type.Namespace?.StartsWith("System") == true || type.Namespace?.StartsWith("Engine") == true && o is not Asset) continue;
            // Climbs base by base because reflection on a derived type does not return the private
            // fields of its bases.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && f.GetValue(o) is { } v) stack.Push(v);
        }
        return seen;
    }

    [Fact]
    public void Every_skill_skill_action_projectile_action_and_projectile_kind_is_used_by_shipped_content()
    {
        var content = GameContent.Load(ContentFolder);
        content.Database.LoadAll();
        var reached = Reachable(content.Database.All<Asset>());
        var used = reached.Select(o => o.GetType()).ToHashSet();

        // A projectile's kind is the controller on the template its records name.
        foreach (var template in reached.OfType<ProjectileBalance>().Select(p => p.template).Distinct())
        {
            // A name without a template is passed over here; a controller used nowhere else then
            // shows up as missing.
            if (!Templates.Exists(template)) continue;
            var o = Templates.Instantiate(template);
            if (o.GetComponent<ProjectileController>() is { } controller) used.Add(controller.GetType());
            SceneObject.Destroy(o);
        }

        // The match is on the exact type, so shipping a derived kind does not cover its concrete
        // base.
        var missing = new List<string>();
        foreach (var family in new[] { typeof(CharacterSkillBalance), typeof(SkillAction), typeof(ProjectileAction), typeof(ProjectileController) })
            foreach (var kind in ConcreteKinds(family))
                if (!used.Contains(kind)) missing.Add(family.Name + ": " + kind.Name);
        Assert.True(missing.Count == 0, "No shipped content uses:\n" + string.Join("\n", missing));
    }
}
