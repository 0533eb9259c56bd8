using System.Text.Json.Nodes;
using Vellum.Tools.Logger;
using Vellum.Tools.Version;

namespace Vellum.Profiles;

/// <summary>
/// A persisted model: owns one node of the profile. Only the profile store may create one, so that every
/// model is registered and gets its record.
/// </summary>
public abstract class ProfileModel
{
    public static bool AllowCreateInstance;

    protected ProfileModel(string nodeName)
    {
        if (!AllowCreateInstance)
            throw new ApplicationException(string.Format("Creating an instance of {0} is prohibited.\n", GetType().FullName) +
                "Use ProfileController.Instance.CreateProfileModel() instead.");
        NodeName = nodeName;
    }

    public string NodeName { get; }

    public abstract Type ProfileType { get; }
    public abstract Profile CreateProfile();
    public abstract void OnProfileCreated();
    public abstract void ApplyProfile(Profile profile);
    public abstract void OnProfileApplied();
    public virtual void Start() { }
    /// <summary>Rewrites an old-shape node in place before it is converted; <paramref name="applicationVersionNumber"/> made the stored profile.</summary>
    public virtual void CheckForMigration(JsonObject node, VersionNumber applicationVersionNumber) { }
    public virtual void OnProfileApplyFailed() { }
    public virtual void Reset() { }

    /// <summary>
    /// Takes a part of the stored node that cannot be read out of it before it is read again, and says what went
    /// (null when nothing short of the whole node can go). <paramref name="keepCopy"/>: the part is worth keeping
    /// in the profile, as opposed to one too big or too damaged to write back. By default the part itself goes: a
    /// member is removed (its record's default takes its place), a list element becomes null.
    /// </summary>
    public virtual string? DropBrokenPart(JsonObject node, NodePath path, bool keepCopy) => path.RemoveFrom(node) ? path.ToString() : null;

    /// <summary>Repairs or drops, saying so in the log, stored values no play could produce; true when anything changed.</summary>
    public virtual bool RepairProfile(Profile profile) => false;

    public bool TryStart()
    {
        try
        {
            Start();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Start error: {0}", e));
            return false;
        }
    }

    public bool TryApplyProfile(Profile profile)
    {
        try
        {
            ApplyProfile(profile);
            OnProfileApplied();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Apply {0} error: {1}", ProfileType.Name, e));
            OnProfileApplyFailed();
            return false;
        }
    }

    public bool TryCreateAndApplyNewProfile(out Profile? profile)
    {
        try
        {
            var created = CreateProfile();
            OnProfileCreated();
            OnProfileApplied();
            profile = created;
            return true;
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Create profile error: {0}", e));
            profile = null;
            return false;
        }
    }

    public bool TryReset()
    {
        try
        {
            Reset();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Reset error: {0}", e));
            return false;
        }
    }
}

/// <summary>A model with its typed record. The record is changed in place; the next save writes it as it is.</summary>
public abstract class ProfileModel<TProfile> : ProfileModel where TProfile : Profile, new()
{
    protected ProfileModel(string nodeName) : base(nodeName) { }

    public TProfile? Profile { get; private set; }

    public override Type ProfileType => typeof(TProfile);

    public override Profile CreateProfile()
    {
        Profile = new TProfile();
        return Profile;
    }

    public override void ApplyProfile(Profile profile) => Profile = (TProfile)profile;
}
