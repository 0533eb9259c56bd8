using System.Text.Json.Serialization;

namespace Game.Scripts.Configs;

/// <summary>
/// The content's records described at compile time, for what the database leaves to the serializer (a record of a
/// shape its own reader does not know, and a broken file, whose error the serializer words): the serializer then
/// reads it without building its view of each record through reflection. Kinds and polymorphism stay the database's. The build writes the list of records (obj/…/ContentJsonContext.g.cs) from the kinds the
/// game registers and the types it reads, so a new kind needs no line here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
public sealed partial class ContentJsonContext : JsonSerializerContext;
