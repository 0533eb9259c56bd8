namespace Engine.Content;

/// <summary>A content file that cannot be used: names the file, the member (a JSON path) and what is wrong.</summary>
public sealed class ContentException(string file, string member, string reason, Exception? inner = null)
    : Exception($"{file}: {(member.Length > 0 ? member + ": " : "")}{reason}", inner)
{
    public string File { get; } = file;
    public string Member { get; } = member;
    public string Reason { get; } = reason;
}
