using Engine.Hosting;

namespace Vellum.Cloud;

public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

public enum CloudLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Assert = 5,
}

/// <summary>
/// The cloud backend's application object. The desktop build links no backend library, so the dependency
/// check has nothing to fix and reports them available at once; tests put another answer in.
/// </summary>
public sealed class FirebaseApp
{
    sealed class State
    {
        public Func<Task<DependencyStatus>> DependencyCheck = static () => Task.FromResult(DependencyStatus.Available);
        public FirebaseApp? DefaultInstance;
        public CloudLogLevel LogLevel = CloudLogLevel.Info;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    FirebaseApp() { }

    /// <summary>What the check answers; replaceable so a failing or silent backend can be played through.</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck
    {
        get => Local.Value.DependencyCheck;
        set => Local.Value.DependencyCheck = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static FirebaseApp DefaultInstance => Local.Value.DefaultInstance ??= new FirebaseApp();

    public static CloudLogLevel LogLevel
    {
        get => Local.Value.LogLevel;
        set => Local.Value.LogLevel = value;
    }

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => DependencyCheck();
}
