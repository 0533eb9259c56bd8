/*
 * Moves files to and from cloud storage and uses that to keep the player's profile in step with
 * its cloud copy. FirebaseStorageController has to be initialized first, because
 * FirebaseProfileController completes at once when storage is off. The profile controller then
 * waits for the authorization manager, downloads the user's file and compares it with the local
 * profile, which ends in keeping one copy or handing both over for a choice. Local saves arrive
 * through ProfileSerializedEvent into a queue of one, closed while a download or choice is open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Cloud;

/// <summary>Set-up of the cloud file storage: on, and where its files live (the cloud folder by default).</summary>
[Serializable]
public sealed class FirebaseStorageSetup
{
    public bool isEnabled;
    /// <summary>
    /// Left out of the JSON, so it has to be set from code; when empty, LocalCloud.Directory stays
    /// as it is.
    /// </summary>
    [JsonIgnore] public string BucketUrl { get; set; } = "";
}

/// <summary>A thin file service over the cloud storage: download a file's bytes, upload bytes.</summary>
public sealed class FirebaseStorageController : Singleton<FirebaseStorageController>
{
    /// <summary>
    /// 2,097,152 bytes, handed to the backend as the limit of one download.
    /// </summary>
    public const int MaxDownloadBytes = 2 * 1024 * 1024;
    public const string NetworkNotReachable = "Network not reachable";

    TaskScheduler? _taskScheduler;

    public bool IsInitialized { get; private set; }
    public bool IsEnabled { get; private set; }
    public int InitializeCount { get; private set; }
    /// <summary>Where the bytes go; the cloud folder unless a test puts another in.</summary>
    public ICloudStorageBackend Backend { get; set; } = new LocalCloudStorage();

    public void Initialize(FirebaseStorageSetup? setup)
    {
        InitializeCount++;
        _taskScheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;
        if (setup is { BucketUrl.Length: > 0 })
        {
            LocalCloud.Directory = setup.BucketUrl;
            // A folder the player named is made at once, so a mistyped place shows at the start.
            try { Directory.CreateDirectory(setup.BucketUrl); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error(this, string.Format("The cloud folder '{0}' cannot be made: {1}", setup.BucketUrl, e.Message));
            }
        }
        // Storage needs both the switch in the setup and a folder name; a null setup fails the
        // pattern and leaves it off.
        IsEnabled = setup is { isEnabled: true } && LocalCloud.Directory.Length > 0;
        IsInitialized = IsEnabled;
        Log.Info(this, IsEnabled ? string.Format("Cloud storage reference: {0}", LocalCloud.Description) : "Cloud storage is switched off");
    }

    /// <summary>
    /// Reports through one of the two callbacks. With the cloud unreachable, onFail runs before
    /// this method returns; otherwise the answer comes later on Scheduler. A caller must therefore
    /// have its own state ready before calling.
    /// </summary>
    public void DownloadFile(string path, Action<byte[]> onComplete, Action<string?> onFail, int timeoutMs)
    {
        Log.Info(this, "Downloading file from " + path + " ...");
        if (!LocalCloud.IsReachable)
        {
            Log.Info(this, NetworkNotReachable);
            onFail(NetworkNotReachable);
            return;
        }
        Backend.GetBytesAsync(path, MaxDownloadBytes).ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                // A cancelled task has no exception, so onFail can receive null. GetBaseException
                // gets at the cause inside the task's AggregateException.
                var error = task.Exception?.GetBaseException().Message;
                Log.Info(this, string.Format("File download error: {0}", error));
                onFail(error);
                return;
            }
            Log.Info(this, string.Format("File downloaded with size: {0}", task.Result.Length));
            onComplete(task.Result);
        }, Scheduler);
    }

    /// <summary>
    /// Reports in the same way as DownloadFile, including the failure before returning when the
    /// cloud is unreachable, but both callbacks may be null.
    /// </summary>
    public void UploadFile(string path, byte[] bytes, string contentType, Action? onComplete, Action<string?>? onFail)
    {
        Log.Info(this, "Uploading file to " + path + " ...");
        if (!LocalCloud.IsReachable)
        {
            Log.Error(this, NetworkNotReachable);
            onFail?.Invoke(NetworkNotReachable);
            return;
        }
        // Started before the request, so the logged time covers the transfer and the wait for the
        // scheduler.
        var stopwatch = Stopwatch.StartNew();
        Backend.PutBytesAsync(path, bytes, contentType).ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                var error = task.Exception?.GetBaseException().Message;
                Log.Error(this, string.Format("File upload error: {0}", error));
                onFail?.Invoke(error);
                return;
            }
            Log.Info(this, string.Format(CultureInfo.InvariantCulture, "Uploaded by time: {0}, size: {1}", (float)stopwatch.Elapsed.TotalSeconds, task.Result));
            onComplete?.Invoke();
        }, Scheduler);
    }

    /// <summary>
    /// When Initialize has not run, the context of the first transfer is captured and kept.
    /// </summary>
    TaskScheduler Scheduler => _taskScheduler ??= SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;
}

/// <summary>Both copies of the profile when the player has to choose; <see cref="SelectedProfileCallback"/> takes the one kept.</summary>
public sealed class ProfilesConflictData
{
    /// <summary>
    /// Nulls are refused here, so whoever shows the choice can read both copies and call back
    /// without testing them.
    /// </summary>
    public ProfilesConflictData(ProfileData local, ProfileData remote, Action<ProfileData> selectedProfileCallback)
    {
        Local = local ?? throw new ArgumentNullException(nameof(local));
        Remote = remote ?? throw new ArgumentNullException(nameof(remote));
        SelectedProfileCallback = selectedProfileCallback ?? throw new ArgumentNullException(nameof(selectedProfileCallback));
    }

    public ProfileData Local { get; }
    public ProfileData Remote { get; }
    public Action<ProfileData> SelectedProfileCallback { get; }
}

/// <summary>How far a profile got: the hero's level, then the time played.</summary>
public readonly record struct ProfileProgress(int Level, double GameTime);

/// <summary>
/// The cloud copy of the profile, one file per cloud user. Once the cloud sign-in is ready it downloads the
/// user's file and keeps whichever copy is plainly further, asking the player when neither is; after every local
/// save it uploads the saved profile, one upload at a time.
/// </summary>
public sealed class FirebaseProfileController : Singleton<FirebaseProfileController>
{
    public delegate void SetProfileAfterConflictEventDelegate(bool isRemoteProfileSelected);

    public const string ContentType = "application/json";
    public const int DownloadTimeoutMs = 10_000;
    /// <summary>Seconds of play under which two copies count as level.</summary>
    const double SameGameTime = 1.0;

    enum Verdict { Same, LocalAhead, RemoteAhead, Unsure }

    Action? _completeCallback;
    Action<ProfilesConflictData>? _profilesConflictCallback;
    FirebaseAuthorizationManager? _authManager;
    /// <summary>
    /// Built once by MakePath and kept until sign-out, so the next user gets a path of their own.
    /// </summary>
    string? _storageFilePath;
    bool _afterFirstTimeLoggedIn;
    bool _subscribed;
    ProfilesConflictData? _conflict;
    // Saves wait while a download or the player's choice is pending: they would overwrite the copy being compared.
    bool _uploadsHeld;
    bool _uploadInFlight;
    /// <summary>
    /// Holds a single save: a newer one replaces it, so only the latest waiting profile is sent.
    /// </summary>
    string? _queuedUpload;

    public event SetProfileAfterConflictEventDelegate? SetProfileAfterConflictEvent;

    public bool IsInitialized { get; private set; }
    public string CollectionName { get; private set; } = "";
    /// <summary>Reads a profile's progress; the game knows where the hero's level is kept.</summary>
    public Func<ProfileData, ProfileProgress> ProgressOf { get; set; } = static p => new ProfileProgress(0, p.GameTime);
    public bool IsConflictPending => _conflict != null;

    /// <summary>
    /// The callbacks are stored before anything else because completion can come before this method
    /// returns, for example when storage is off.
    /// </summary>
    public void Initialize(Action onComplete, Action<ProfilesConflictData> onProfilesConflict, string collectionName)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        ArgumentNullException.ThrowIfNull(onProfilesConflict);
        _completeCallback = onComplete;
        _profilesConflictCallback = onProfilesConflict;
        CollectionName = collectionName;
        _authManager = FirebaseAuthorizationManager.Instance;
        if (!FirebaseStorageController.Instance.IsInitialized)
        {
            Log.Info(this, "No cloud profile: cloud storage is switched off");
            Complete();
            return;
        }
        IsInitialized = true;
        Log.Info(this, "Initialized");
        if (_authManager.IsInitialized)
        {
            OnAuthorizationManagerInitializeDone();
            return;
        }
        // Subscribed before the call, since the manager can raise the event inside Initialize.
        _authManager.InitializeDoneEvent += OnAuthorizationManagerInitializeDone;
        _authManager.Initialize();
    }

    void OnAuthorizationManagerInitializeDone()
    {
        var auth = _authManager!;
        // The manager raises this event again on repeated Initialize calls; leaving it here stops
        // those from starting another download. Removing a handler that was never added does
        // nothing.
        auth.InitializeDoneEvent -= OnAuthorizationManagerInitializeDone;
        Log.Info(this, "OnAuthorizationManagerInitializeDone, IsUserIdOk: " + (auth.IsUserIdOk ? "True" : "False"));
        // Subscribing again on a later Initialize would handle each save twice.
        if (!_subscribed)
        {
            _subscribed = true;
            ProfileController.Instance.ProfileSerializedEvent += UploadProfile;
            auth.AuthSignedOutEvent += OnSignedOut;
        }
        if (auth.IsUserIdOk)
        {
            MakePath();
            DownloadProfile(false);
            return;
        }
        // Removing before adding leaves one subscription, however often this runs.
        auth.NewPlatformLoggedInEvent -= OnUserLoggedInFirstTime;
        auth.NewPlatformLoggedInEvent += OnUserLoggedInFirstTime;
        // Start-up does not wait for a user; the download follows the first sign-in that gives
        // one.
        Complete();
    }

    /// <summary>
    /// The path and the waiting save belong to the user who left and must not reach the next user's
    /// file.
    /// </summary>
    void OnSignedOut()
    {
        _storageFilePath = null;
        _queuedUpload = null;
    }

    /// <summary>
    /// The callback is cleared before it is called, so it runs at most once for each Initialize. A
    /// download after a later sign-in ends here too and then finds nothing left to call.
    /// </summary>
    void Complete()
    {
        Log.Info(this, "Complete");
        var callback = _completeCallback;
        _completeCallback = null;
        callback?.Invoke();
    }

    bool MakePath()
    {
        if (_storageFilePath != null) return true;
        var auth = _authManager!;
        if (!auth.HasCurrentUser || string.IsNullOrEmpty(auth.CurrentUserId))
        {
            Log.Error(this, "Cannot generate storage reference. Current user is null");
            return false;
        }
        // For collection "profiles" and user "u1" this gives "profiles/u1/profile.json".
        _storageFilePath = CollectionName + "/" + auth.CurrentUserId + "/profile.json";
        return true;
    }

    void OnUserLoggedInFirstTime(bool signedIn)
    {
        // Only a sign-in that gave a user counts, and only the first: later ones are the player's own mirror.
        if (!signedIn || !_authManager!.IsUserIdOk) return;
        // Dropped only now, so a failed attempt leaves the handler in place for the next one.
        _authManager.NewPlatformLoggedInEvent -= OnUserLoggedInFirstTime;
        Log.Info(this, "OnUserLoggedInFirstTime");
        MakePath();
        DownloadProfile(true);
    }

    void DownloadProfile(bool afterFirstTimeLoggedIn)
    {
        Log.Info(this, "DownloadProfile, afterFirstTimeLoggedIn: " + (afterFirstTimeLoggedIn ? "True" : "False"));
        // Kept in a field because the answer arrives in OnProfileDownloaded, where it makes a
        // difference between the copies a question for the player.
        _afterFirstTimeLoggedIn = afterFirstTimeLoggedIn;
        if (!_authManager!.IsUserIdOk)
        {
            Log.Error(this, "Cloud not authorized!");
            return;
        }
        if (!MakePath()) return;
        // Set before the request: an unreachable cloud calls OnProfileDownloadFail inside
        // DownloadFile, and that lifts the hold. Set afterwards, the hold would remain and no save
        // would go up.
        _uploadsHeld = true;
        FirebaseStorageController.Instance.DownloadFile(_storageFilePath!, OnProfileDownloaded, OnProfileDownloadFail, DownloadTimeoutMs);
    }

    void OnProfileDownloaded(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // Read when the bytes arrive, so play during the download counts in the comparison.
        var local = ProfileController.Instance.ProfileData;
        Log.Info(this, "OnProfileDownloaded");
        var remote = ProfileController.Instance.DeserializeProfileData(text);
        // With only one copy there is nothing to compare; the local state stays and waiting saves
        // may go.
        if (remote == null || local == null)
        {
            ReleaseUploads();
            Complete();
            return;
        }
        Log.Info(this, "OnProfileDeserialized, afterFirstTimeLoggedIn: " + (_afterFirstTimeLoggedIn ? "True" : "False"));
        var verdict = Compare(local, remote);
        Log.Info(this, string.Format("Local save {0}, cloud save {1}: {2}", local.SaveNumber, remote.SaveNumber, verdict));
        // After a first sign-in, a local profile that has been saved is not replaced without
        // asking: with SaveNumber 3 and RemoteAhead the player chooses, while at an ordinary start
        // the same verdict takes the remote copy directly.
        var ask = verdict == Verdict.Unsure || (_afterFirstTimeLoggedIn && local.SaveNumber > 0 && verdict != Verdict.Same);
        if (ask)
        {
            // Stored before the callback, because OnProfileSelected ignores an answer while
            // _conflict is null and the answer may come inside the call. Uploads stay held on this
            // way out until that answer.
            _conflict = new ProfilesConflictData(local, remote, OnProfileSelected);
            _profilesConflictCallback?.Invoke(_conflict);
            // Start-up goes on with the local copy while the player decides.
            Complete();
            return;
        }
        // A never-saved local profile gives way to the cloud copy after a first sign-in, even when
        // the verdict is Same or LocalAhead.
        if (verdict == Verdict.RemoteAhead || (_afterFirstTimeLoggedIn && local.SaveNumber == 0)) SetProfile(remote);
        ReleaseUploads();
        Complete();
    }

    /// <summary>
    /// A copy is ahead when it is behind in neither level nor time. Local level 5 at 100.0 s and
    /// remote level 5 at 100.4 s are Same, as 0.4 is under SameGameTime. Local level 3 at 200 s
    /// against remote level 4 at 200.5 s is RemoteAhead, but against level 4 at 150 s it is Unsure,
    /// since level and time point different ways. Both flags cannot be true at the last tests,
    /// because that case has already returned Same.
    /// </summary>
    Verdict Compare(ProfileData local, ProfileData remote)
    {
        var l = ProgressOf(local);
        var r = ProgressOf(remote);
        var timeSame = Math.Abs(l.GameTime - r.GameTime) < SameGameTime;
        if (l.Level == r.Level && timeSame) return Verdict.Same;
        var remoteNotBehind = r.Level >= l.Level && (timeSame || r.GameTime > l.GameTime);
        var localNotBehind = l.Level >= r.Level && (timeSame || l.GameTime > r.GameTime);
        if (remoteNotBehind) return Verdict.RemoteAhead;
        if (localNotBehind) return Verdict.LocalAhead;
        return Verdict.Unsure;
    }

    /// <summary>
    /// A failed download keeps the local profile and lets start-up and waiting saves go on.
    /// </summary>
    void OnProfileDownloadFail(string? error)
    {
        Log.Info(this, "OnProfileDownloadFail " + error);
        ReleaseUploads();
        Complete();
    }

    void OnProfileSelected(ProfileData profile)
    {
        var conflict = _conflict;
        // Answered once: a second report (a double press) changes nothing.
        if (conflict == null) return;
        _conflict = null;
        // The choice is recognised by instance, so the caller must pass back the Local or Remote
        // object it was given; an equal copy of the remote one would count as local.
        var isRemote = ReferenceEquals(profile, conflict.Remote);
        Log.Info(this, "SelectedProfile, isRemote: " + (isRemote ? "True" : "False"));
        if (isRemote)
        {
            // The waiting save was made from the copy just turned down; sent now, it would
            // overwrite the chosen one in the cloud.
            _queuedUpload = null;
            var store = ProfileController.Instance;
            // Read before Reset, so the models are started again only if they were running.
            var wasStarted = store.IsStarted;
            store.Reset();
            SetProfile(conflict.Remote);
            if (wasStarted) store.StartProfileModels();
        }
        // If the local copy was kept, a save that waited during the choice goes up now.
        ReleaseUploads();
        SetProfileAfterConflictEvent?.Invoke(isRemote);
    }

    void SetProfile(ProfileData profile)
    {
        Log.Info(this, "SetProfile");
        // Only a profile without a user id takes the cloud user's; an id already there is kept.
        if (string.IsNullOrEmpty(profile.UserId)) profile.UserId = _authManager!.CurrentUserId;
        ProfileController.Instance.ProfileData = profile;
    }

    /// <summary>
    /// Handles ProfileSerializedEvent. Without a usable cloud user the save is not even queued.
    /// </summary>
    void UploadProfile(string profileDataJson)
    {
        if (!_authManager!.IsUserIdOk) return;
        _queuedUpload = profileDataJson;
        SendQueuedUpload();
    }

    void ReleaseUploads()
    {
        _uploadsHeld = false;
        SendQueuedUpload();
    }

    // One upload at a time, the newest waiting save next: an older profile can never land after a newer one.
    void SendQueuedUpload()
    {
        // If A is uploading when saves B and C arrive, C replaces B, and C alone is sent once A
        // ends.
        if (_uploadsHeld || _uploadInFlight || _queuedUpload == null) return;
        if (!MakePath()) return;
        var json = _queuedUpload;
        // The slot is emptied and the flag set before UploadFile, because an unreachable cloud
        // reports failure inside that call and leads back here through OnUploadDone. The empty
        // slot ends that round, and the flag ends up cleared; set after the call, it would block
        // later uploads.
        _queuedUpload = null;
        _uploadInFlight = true;
        FirebaseStorageController.Instance.UploadFile(_storageFilePath!, Encoding.UTF8.GetBytes(json), ContentType, OnUploadDone, OnUploadFailed);
    }

    void OnUploadDone()
    {
        _uploadInFlight = false;
        SendQueuedUpload();
    }

    /// <summary>
    /// A failure frees the way as a success does, so later saves can still go up; the failed text
    /// itself is not queued again.
    /// </summary>
    void OnUploadFailed(string? error) => OnUploadDone();
}
