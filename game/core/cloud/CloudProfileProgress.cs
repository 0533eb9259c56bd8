using System.Text.Json.Nodes;
using Game.Scripts.Models.Talents;
using Vellum.Cloud;
using Vellum.Profiles;

namespace Game.Scripts.Cloud;

/// <summary>How far a saved profile got: the hero's level and the time played.</summary>
public static class CloudProfileProgress
{
    public const string PlayerTalentsNode = "PlayerTalents";

    public static ProfileProgress Of(ProfileData profile) => new(LevelOf(profile) ?? 0, profile.GameTime);

    /// <summary>The hero's level, from the model's record or, for a profile no model has read yet, its text.</summary>
    public static int? LevelOf(ProfileData profile)
    {
        if (!profile.Nodes.TryGetValue(PlayerTalentsNode, out var node)) return null;
        return node switch
        {
            PlayerTalentsProfile talents => talents.PlayerLevel,
            JsonObject json when json["PlayerLevel"] is JsonValue v && v.TryGetValue<int>(out var level) => level,
            _ => null,
        };
    }
}
