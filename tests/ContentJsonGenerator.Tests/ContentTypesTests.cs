using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ContentJsonGenerator.Tests;

/// <summary>
/// What the build lists for the content serializer, from sources shaped like the game's: a kind is listed
/// from its registration alone, however it is registered, with every record it holds.
/// </summary>
public sealed class ContentTypesTests
{
    const string Database = """
        namespace Engine.Content
        {
            public class Asset { public string name = ""; }
            public sealed class AssetDatabase
            {
                public void RegisterKind<T>(string? kind = null) { }
                public void RegisterKind(System.Type type, string? kind = null) { }
                public void RegisterKindsReachableFrom(System.Type root) { }
                public T Deserialize<T>(string json, string file) => default!;
            }
        }
        """;

    const string Game = """
        using System.Collections.Generic;
        using Engine.Content;
        namespace Game.Balance
        {
            public enum Mode { A, B }
            public struct Point { public float x; }
            public sealed class Part { public int n; }
            public sealed class Held { public Part[] parts = []; public List<Part> more = new(); public Point? at; public Mode mode; public System.Numerics.Vector3 v; public string s = ""; }
            public sealed class Explicit : Asset { public Held held = new(); public Dictionary<string, Part> byName = new(); static Unused never = new(); }
            public sealed class Unused { }
            public abstract class Reward { }
            public sealed class CoinReward : Reward { public int coins; }
            public sealed class ItemReward : Reward { public Item item = new(); }
            public sealed class Item { }
            public sealed class Box { sealed class Hidden : Reward { } }
            public sealed class Root : Asset { public Reward[] rewards = []; }
            public sealed class Layout { public Range.Float size = new(); public Other.Float other = new(); }
            public static class Range { public sealed class Float { public float min; } }
            public static class Other { public sealed class Float { public float max; } }
            public sealed class NotContent { public Part part = new(); }
            public sealed class Look { public void RegisterKind<T>() { } }

            public static class Kinds
            {
                public static void Register(AssetDatabase db, Look look)
                {
                    db.RegisterKind<Explicit>();
                    foreach (var type in typeof(Kinds).Assembly.GetTypes()) db.RegisterKind(type);
                    db.RegisterKindsReachableFrom(typeof(Root));
                    _ = db.Deserialize<Layout>("{}", "layout.json");
                    look.RegisterKind<NotContent>();
                }
            }
        }
        """;

    static readonly Lazy<(List<string> Names, string Source)> Scan = new(() =>
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var compilation = CSharpCompilation.Create("Fixture",
            [CSharpSyntaxTree.ParseText(Database), CSharpSyntaxTree.ParseText(Game)],
            platform.Select(p => MetadataReference.CreateFromFile(p)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var types = ContentTypes.Find(compilation);
        return (types.Select(t => t.ToDisplayString()).ToList(), ContentTypes.Source(types, "Game.Configs", "ContentJson"));
    });

    [Theory]
    [InlineData("Game.Balance.Explicit")]       // registered by its type
    [InlineData("Game.Balance.Held")]           // a field of a kind
    [InlineData("Game.Balance.Part")]           // through an array and a list
    [InlineData("Game.Balance.Point")]          // through a nullable
    [InlineData("Game.Balance.Root")]           // registered through typeof
    [InlineData("Game.Balance.Reward")]         // a base a field declares
    [InlineData("Game.Balance.CoinReward")]     // registered by a scan: a class of that base
    [InlineData("Game.Balance.Item")]           // held by such a class
    [InlineData("Game.Balance.Layout")]         // read by the database outside its files
    [InlineData("Game.Balance.Range.Float")]
    public void Lists_every_record_the_database_reads(string type) => Assert.Contains(type, Scan.Value.Names);

    [Theory]
    [InlineData("Game.Balance.Mode")]           // enums are read by name, without metadata
    [InlineData("Game.Balance.Unused")]         // a static field
    [InlineData("Game.Balance.Box.Hidden")]     // private to its class: the context cannot name it
    [InlineData("Game.Balance.NotContent")]     // another class's RegisterKind
    [InlineData("System.Numerics.Vector3")]     // the runtime's own types have converters
    public void Leaves_out_what_the_database_never_reads_through_the_context(string type) =>
        Assert.DoesNotContain(type, Scan.Value.Names);

    [Fact]
    public void Types_sharing_a_name_get_names_of_their_own_in_the_context()
    {
        var source = Scan.Value.Source;
        Assert.Contains("[JsonSerializable(typeof(global::Game.Balance.Range.Float), TypeInfoPropertyName = \"Game_Balance_Range_Float\")]", source);
        Assert.Contains("[JsonSerializable(typeof(global::Game.Balance.Other.Float), TypeInfoPropertyName = \"Game_Balance_Other_Float\")]", source);
        Assert.Contains("[JsonSerializable(typeof(global::Game.Balance.Part))]", source);
        Assert.Contains("namespace Game.Configs;", source);
        Assert.EndsWith("partial class ContentJson;\n", source);
    }
}
