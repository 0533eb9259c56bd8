/*
 * Supplies the set-up shared by the cloud save tests: simulated devices, temporary folders,
 * progress helpers and a storage backend that the test answers by hand. A Device wires the
 * singleton controllers together in its constructor, after which Start, SignIn, SignOut and
 * PlayAndSave act on them and step the host so that pending work can finish. As those controllers
 * are reached through static instances, one Device must be disposed before the next is made.
 * Folders holds the paths and should outlive the devices that use them.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Vellum.Auth;
using Vellum.Cloud;
using Vellum.Profiles;

namespace Services.Tests.Cloud;

/// <summary>
/// One device of a player: its own data folder (settings, profile) and a cloud folder it may share with another
/// device. Only one device runs at a time; each keeps its data folder for the next.
/// </summary>
sealed class Device : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FacebookController Social = new();
    public readonly List<ProfilesConflictData> Conflicts = new();
    public readonly List<bool> ChoicesApplied = new();
    public int Completed;

    /// <summary>
    /// Prepares everything but starts nothing, so a test can still register platforms, change flags
    /// or play alone before it calls Start.
    /// </summary>
    public Device(string dataDir, string cloudDir, ICloudStorageBackend? backend = null, bool reachable = true)
    {
        Host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true);
        LocalCloud.Directory = cloudDir;
        // Written on every construction, so a device made unreachable by one test does not affect
        // the next.
        LocalCloud.Unreachable = !reachable;
        var storage = FirebaseStorageController.Instance;
        // The replacement backend has to be in place before the storage controller is initialised.
        if (backend != null) storage.Backend = backend;
        storage.Initialize(new FirebaseStorageSetup { isEnabled = true });
        var store = ProfileController.Instance;
        // A profile file left by an earlier Device on the same data folder is loaded again, which
        // is how a restart is played. Without a file the device begins with a new profile.
        store.ProfileData = File.Exists(ProfileFile) ? store.DeserializeProfileData(File.ReadAllText(ProfileFile))! : new ProfileData();
        AuthenticationManager.Instance.RegisterAuthenticationController(Social);
        FirebaseAuthorizationManager.Instance.RegisterProvider(new FacebookAuthProvider(Social));
        // The cloud code compares two profiles by this function, so level and play time are what
        // decides between them.
        FirebaseProfileController.Instance.ProgressOf = CloudKit.Progress;
        FirebaseProfileController.Instance.SetProfileAfterConflictEvent += ChoicesApplied.Add;
    }

    string ProfileFile => ProfileController.GetMainProfileFilePath();

    /// <summary>
    /// Looked up on each access, so it gives the current profile even after a cloud copy has
    /// replaced the earlier object.
    /// </summary>
    public ProfileData Profile => ProfileController.Instance.ProfileData!;

    /// <summary>The start-up: remembered sign-ins, then the cloud profile.</summary>
    public void Start()
    {
        // Sign-ins come first, so a remembered user is known by the time the cloud profile is
        // initialised.
        AuthenticationManager.Instance.Initialize();
        FirebaseProfileController.Instance.Initialize(() => Completed++, Conflicts.Add, "users");
        Host.Step(3);
    }

    public void SignIn()
    {
        AuthenticationManager.Instance.LoginPlatform(AuthenticationPlatform.Facebook);
        Host.Step(3);
    }

    public void SignOut()
    {
        AuthenticationManager.Instance.LogoutPlatform(AuthenticationPlatform.Facebook);
        Host.Step();
    }

    /// <summary>Plays to a level and a play time, then saves (and so uploads when signed in).</summary>
    public void PlayAndSave(int level, double gameTime)
    {
        CloudKit.SetProgress(Profile, level, gameTime);
        ProfileController.Instance.Save();
        // Saving finishes over several frames. The wait is bounded, so a save that never ends
        // fails the assertion, and the extra steps afterwards give the upload its turn.
        Assert.True(Host.RunUntil(() => !ProfileController.Instance.IsSaving, 60));
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}

static class CloudKit
{
    public const string HeroNode = "Hero";

    public static void SetProgress(ProfileData profile, int level, double gameTime)
    {
        profile.Nodes[HeroNode] = new JsonObject { ["Level"] = level };
        profile.GameTime = gameTime;
    }

    /// <summary>
    /// A missing Hero node, or one that is not an object, counts as level 0. An object must carry
    /// an integer Level.
    /// </summary>
    public static ProfileProgress Progress(ProfileData p) =>
        new(p.Nodes.TryGetValue(HeroNode, out var n) && n is JsonObject o ? o["Level"]!.GetValue<int>() : 0, p.GameTime);

    public static int LevelOf(ProfileData p) => Progress(p).Level;

    /// <summary>Two data folders and a cloud folder in one temporary folder, removed afterwards.</summary>
    public sealed class Folders : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "roomfall-cloud-" + Guid.NewGuid().ToString("N")[..12]);
        public string A => Path.Combine(Root, "a");
        public string B => Path.Combine(Root, "b");
        public string Cloud => Path.Combine(Root, "cloud");

        public void Dispose()
        {
            // Deleting a folder that was never created, or one still in use, raises an
            // IOException, which must not hide the result of the test.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives the text only when exactly one profile exists in the cloud folder. With none or with
    /// several it returns null, so an assertion on the text also shows that there is a single user.
    /// </summary>
    public static string? CloudProfileText(string cloudDir)
    {
        var users = Path.Combine(cloudDir, "users");
        if (!Directory.Exists(users)) return null;
        var files = Directory.GetFiles(users, "profile.json", SearchOption.AllDirectories);
        return files.Length == 1 ? File.ReadAllText(files[0]) : null;
    }
}

/// <summary>Cloud storage whose answers the test gives, one at a time.</summary>
sealed class ManualBackend : ICloudStorageBackend
{
    public readonly List<(string path, string text, TaskCompletionSource<long> done)> Puts = new();
    /// <summary>
    /// Holds the latest download only and stays null until one is requested, so a test can tell
    /// from it whether a download has begun.
    /// </summary>
    public TaskCompletionSource<byte[]>? Get;

    public Task<byte[]> GetBytesAsync(string path, long maxSize)
    {
        Get = new TaskCompletionSource<byte[]>();
        return Get.Task;
    }

    public Task<long> PutBytesAsync(string path, byte[] bytes, string contentType)
    {
        var done = new TaskCompletionSource<long>();
        // The text is decoded and stored at once, while the returned task stays open until the
        // test completes it. This lets a test look at uploads still on their way.
        Puts.Add((path, System.Text.Encoding.UTF8.GetString(bytes), done));
        return done.Task;
    }
}
