namespace Vellum.Profiles;

/// <summary>
/// The persisted root: one node per profile model plus save bookkeeping. Members are written in the order they
/// are declared here.
/// </summary>
public sealed class ProfileData
{
    /// <summary>Node name → the model's record (a generic JSON node until a model claims it).</summary>
    public readonly Dictionary<string, object?> Nodes = new(StringComparer.Ordinal);
    public string? UserId;
    public string? ApplicationVersion;
    public int SessionNumber;
    public long SaveNumber;
    public string? SaveDateTime;
    /// <summary>Seconds of play; a double, so hours of play still add up to the frame.</summary>
    public double GameTime;

    // What reading found wrong, for the store to say once; never written.
    internal Dictionary<string, List<ProfileJson.BrokenPart>>? BrokenPartsByNode;
    internal List<string>? UnknownMembers;
}
