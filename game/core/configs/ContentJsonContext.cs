using System.Text.Json.Serialization;

namespace Game.Scripts.Configs;

/// <summary>
/// The content's records described at compile time: the content loads without building the serializer's view
/// of each record through reflection, and its code is compiled ahead with the game's. Kinds and polymorphism
/// stay the database's. The build writes the list of records (obj/…/ContentJsonContext.g.cs) from the kinds the
/// game registers and the types it reads, so a new kind needs no line here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
public sealed partial class ContentJsonContext : JsonSerializerContext;
