using System.Text.Json.Serialization;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Cloud;

/// <summary>Set-up of the cloud file storage. The storage address is a setting, never part of the repository.</summary>
[Serializable]
public sealed class FirebaseStorageSetup
{
    public bool isEnabled;
    [JsonIgnore] public string BucketUrl { get; set; } = "";
}

/// <summary>The cloud file storage. Switched off unless its set-up is enabled and has an address.</summary>
public sealed class FirebaseStorageController : Singleton<FirebaseStorageController>
{
    public bool IsInitialized { get; private set; }
    public bool IsEnabled { get; private set; }
    public int InitializeCount { get; private set; }

    public void Initialize(FirebaseStorageSetup? setup)
    {
        InitializeCount++;
        IsInitialized = true;
        IsEnabled = setup is { isEnabled: true } && setup.BucketUrl.Length > 0;
        Log.Info(this, IsEnabled ? "Cloud storage ready" : "Cloud storage is switched off");
    }
}

/// <summary>Both copies of the profile when the cloud one and the local one disagree.</summary>
public sealed class ProfilesConflictData
{
    public ProfilesConflictData(ProfileData local, ProfileData remote)
    {
        Local = local ?? throw new ArgumentNullException(nameof(local));
        Remote = remote ?? throw new ArgumentNullException(nameof(remote));
    }

    public ProfileData Local { get; }
    public ProfileData Remote { get; }
}

/// <summary>
/// The cloud copy of the profile. Without cloud storage (the desktop build, or storage switched off) there is
/// nothing to download: initialising completes at once and the local profile stays as it is.
/// </summary>
public sealed class FirebaseProfileController : Singleton<FirebaseProfileController>
{
    public bool IsInitialized { get; private set; }
    public string CollectionName { get; private set; } = "";

    public void Initialize(Action onComplete, Action<ProfilesConflictData> onProfilesConflict, string collectionName)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        ArgumentNullException.ThrowIfNull(onProfilesConflict);
        CollectionName = collectionName;
        IsInitialized = true;
        if (!FirebaseStorageController.Instance.IsEnabled) Log.Info(this, "No cloud profile: cloud storage is switched off");
        onComplete();
    }
}
