using System.Text;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Storage;
using Vellum.Auth;

namespace Vellum.Cloud;

/// <summary>
/// The desktop cloud: a folder. Identities live in "identity.json" and files under their path in it; two data
/// folders that share one cloud folder act as two devices of one player. Nothing here reaches a network.
/// </summary>
public static class LocalCloud
{
    public const string IdentityFileName = "identity.json";
    public const string DefaultFolderName = "cloud";

    sealed class State
    {
        public string? Directory;
        public bool Unreachable;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The cloud folder; by default "cloud" in the data folder (none for a run without a data folder).</summary>
    public static string Directory
    {
        get => Local.Value.Directory ?? (Application.PersistentDataPath.Length == 0 ? "" : Path.Combine(Application.PersistentDataPath, DefaultFolderName));
        set => Local.Value.Directory = value;
    }

    /// <summary>The folder as the log names it: the default one by its place in the data folder.</summary>
    public static string Description => Local.Value.Directory == null ? "<data folder>/" + DefaultFolderName : Directory;

    /// <summary>Cuts the cloud off as a lost connection would (tests, and a folder that cannot be made).</summary>
    public static bool Unreachable { get => Local.Value.Unreachable; set => Local.Value.Unreachable = value; }

    public static bool IsReachable
    {
        get
        {
            if (Local.Value.Unreachable || Directory.Length == 0) return false;
            // Made on the first write only: a run that saves nothing leaves no folder behind.
            try { return System.IO.Directory.Exists(Directory) || System.IO.Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(Directory))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
        }
    }

    /// <summary>The full file name of a cloud path; paths stay inside the folder.</summary>
    internal static string PathOf(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains(".."))
            throw new ArgumentException(string.Format("'{0}' is not a path inside the cloud folder", relative));
        return Path.Combine(Directory, relative);
    }
}

/// <summary>A credential of the cloud sign-in: which platform vouches for which account.</summary>
public sealed class CloudCredential
{
    public CloudCredential(string providerId, string? subject)
    {
        ProviderId = providerId;
        Subject = subject;
    }

    public string ProviderId { get; }
    /// <summary>The account the platform vouches for; none when the platform did not know the token.</summary>
    internal string? Subject { get; }
}

public sealed class CloudUser
{
    public CloudUser(string userId, IReadOnlyList<string> providerIds)
    {
        UserId = userId;
        ProviderIds = providerIds;
    }

    public string UserId { get; }
    public IReadOnlyList<string> ProviderIds { get; }
}

/// <summary>
/// The cloud sign-in over the cloud folder's "identity.json": a credential finds or makes its user, a link adds a
/// platform to the current user (refused when that account belongs to another user). The current user is
/// remembered per device, in the data folder's settings.
/// </summary>
public sealed class LocalCloudAuth
{
    public const string SocialProviderId = "social.local";
    public const string GamesPlatformProviderId = "games.local";
    public const string CurrentUserPrefsKey = "LocalCloudAuth_CurrentUser";

    static readonly LoopLocal<LocalCloudAuth> Local = new(static _ => new LocalCloudAuth());

    public static LocalCloudAuth DefaultInstance => Local.Value;

    public static CloudCredential SocialCredential(string accessToken) => new(SocialProviderId, FacebookSdk.SubjectOf(accessToken));

    public static CloudCredential GamesPlatformCredential(string serverAuthCode) => new(GamesPlatformProviderId, GamesPlatformSdk.SubjectOf(serverAuthCode));

    static string IdentityPath => Path.Combine(LocalCloud.Directory, LocalCloud.IdentityFileName);

    /// <summary>The remembered user, while the cloud folder still knows it.</summary>
    public CloudUser? CurrentUser
    {
        get
        {
            var uid = Prefs.GetString(CurrentUserPrefsKey);
            if (uid.Length == 0 || !LocalCloud.IsReachable) return null;
            try { return FindUser(ReadUsers(), uid); }
            catch (CloudException) { return null; }
        }
    }

    public void SignOut()
    {
        Prefs.DeleteKey(CurrentUserPrefsKey);
        Prefs.Save();
    }

    public Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential) => Run(() =>
    {
        var subject = SubjectOf(credential);
        var users = ReadUsers();
        var user = FindByProvider(users, credential.ProviderId, subject);
        if (user == null)
        {
            user = new JsonObject { ["uid"] = Guid.NewGuid().ToString("N"), ["providers"] = new JsonArray() };
            AddProvider(user, credential.ProviderId, subject);
            users.Add(user);
            WriteUsers(users);
        }
        var uid = user["uid"]!.GetValue<string>();
        Prefs.SetString(CurrentUserPrefsKey, uid);
        Prefs.Save();
        return FindUser(users, uid)!;
    });

    public Task<CloudUser> LinkWithCredentialAsync(CloudCredential credential) => Run(() =>
    {
        var subject = SubjectOf(credential);
        var uid = Prefs.GetString(CurrentUserPrefsKey);
        var users = ReadUsers();
        var current = FindNode(users, uid) ?? throw new CloudException("No current user to link to");
        var owner = FindByProvider(users, credential.ProviderId, subject);
        if (owner != null && !ReferenceEquals(owner, current))
            throw new CloudException("This account is already linked to another user");
        if (owner == null)
        {
            AddProvider(current, credential.ProviderId, subject);
            WriteUsers(users);
        }
        return FindUser(users, uid)!;
    });

    static Task<CloudUser> Run(Func<CloudUser> work)
    {
        try
        {
            if (!LocalCloud.IsReachable) throw new CloudException("Network not reachable");
            return Task.FromResult(work());
        }
        catch (Exception e) when (e is CloudException or IOException or UnauthorizedAccessException)
        {
            return Task.FromException<CloudUser>(e);
        }
    }

    static string SubjectOf(CloudCredential credential) =>
        credential.Subject ?? throw new CloudException("The credential's token was not issued by its platform");

    static JsonArray ReadUsers()
    {
        var path = IdentityPath;
        if (!File.Exists(path)) return new JsonArray();
        try
        {
            return JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8))?["users"] as JsonArray
                ?? throw new CloudException(string.Format("'{0}' has no \"users\" list", path));
        }
        catch (System.Text.Json.JsonException e)
        {
            // Left as it is: whoever broke it may still mend it.
            throw new CloudException(string.Format("'{0}' is not valid JSON: {1}", path, e.Message));
        }
    }

    static void WriteUsers(JsonArray users)
    {
        System.IO.Directory.CreateDirectory(LocalCloud.Directory);
        var root = new JsonObject { ["users"] = users.DeepClone() };
        AtomicFile.WriteAllText(IdentityPath, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    static JsonObject? FindNode(JsonArray users, string uid)
    {
        foreach (var u in users)
            if (u is JsonObject o && o["uid"]?.GetValue<string>() == uid) return o;
        return null;
    }

    static JsonObject? FindByProvider(JsonArray users, string providerId, string subject)
    {
        foreach (var u in users)
        {
            if (u is not JsonObject o || o["providers"] is not JsonArray providers) continue;
            foreach (var p in providers)
                if (p?["providerId"]?.GetValue<string>() == providerId && p["subject"]?.GetValue<string>() == subject) return o;
        }
        return null;
    }

    static void AddProvider(JsonObject user, string providerId, string subject) =>
        ((JsonArray)user["providers"]!).Add(new JsonObject { ["providerId"] = providerId, ["subject"] = subject });

    static CloudUser? FindUser(JsonArray users, string uid)
    {
        var node = FindNode(users, uid);
        if (node == null) return null;
        var ids = new List<string>();
        if (node["providers"] is JsonArray providers)
            foreach (var p in providers)
                if (p?["providerId"]?.GetValue<string>() is { } id) ids.Add(id);
        return new CloudUser(uid, ids);
    }
}

/// <summary>A refusal of the cloud (no connection, a broken file, a link to someone else's account).</summary>
public sealed class CloudException(string message) : Exception(message);

/// <summary>File service of the cloud: bytes of a path, in the cloud folder.</summary>
public interface ICloudStorageBackend
{
    Task<byte[]> GetBytesAsync(string path, long maxSize);
    /// <summary>Stores the bytes; answers the stored size.</summary>
    Task<long> PutBytesAsync(string path, byte[] bytes, string contentType);
}

/// <summary>The cloud folder as file storage: missing files fail with "object not found"; writes are atomic.</summary>
public sealed class LocalCloudStorage : ICloudStorageBackend
{
    public Task<byte[]> GetBytesAsync(string path, long maxSize)
    {
        try
        {
            if (!LocalCloud.IsReachable) throw new CloudException("Network not reachable");
            var file = LocalCloud.PathOf(path);
            if (!File.Exists(file)) throw new CloudException("object not found");
            if (new FileInfo(file).Length > maxSize) throw new CloudException(string.Format("object is larger than {0} bytes", maxSize));
            return Task.FromResult(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is CloudException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromException<byte[]>(e);
        }
    }

    public Task<long> PutBytesAsync(string path, byte[] bytes, string contentType)
    {
        try
        {
            if (!LocalCloud.IsReachable) throw new CloudException("Network not reachable");
            var file = LocalCloud.PathOf(path);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllText(file, Encoding.UTF8.GetString(bytes));
            return Task.FromResult((long)bytes.Length);
        }
        catch (Exception e) when (e is CloudException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromException<long>(e);
        }
    }
}
