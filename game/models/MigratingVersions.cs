using Vellum.Tools.Version;

namespace Game.Scripts.Models;

/// <summary>The application versions whose profiles change shape when read by a later one.</summary>
public static class MigratingVersions
{
    public static readonly VersionNumber BuildingsRenaming = new("0.7.5");
    public static readonly VersionNumber ContentLocksRenaming = new("0.7.15");
    public static readonly VersionNumber ItemRewardWithLevel = new("0.9.0");
    public static readonly VersionNumber StageDifficulties = new("0.10.0");
}
