using Engine.Content;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Rooms.Layouts;

namespace Game.Tests.Balance;

/// <summary>
/// Every record the content is read into is described by the generated serializer context, whose list the build
/// writes from the game's sources: what the database leaves to the serializer (a broken file, whose error it words)
/// is read without first describing the record through reflection. The registry decides which records those are.
/// </summary>
public sealed class CompiledContentTypesTests
{
    [Fact]
    public void Every_record_the_balance_configs_and_room_layouts_reach_is_in_the_generated_context()
    {
        var db = new AssetDatabase();
        BalanceKinds.Register(db);
        ConfigKinds.Register(db);
        var missing = AssetDatabase.TypesReachableFrom(db.Kinds.Append(typeof(RoomLayout)))
            .Where(t => ContentJsonContext.Default.GetTypeInfo(t) == null)
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "the build's list for ContentJsonContext (tools/ContentJsonGenerator) misses: " + string.Join(", ", missing));
    }
}
