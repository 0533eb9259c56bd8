/*
 * Keeps scene objects listed in the static registries while they are enabled: ObjectId under a
 * unique id, GroupObjectId in a shared group list. Enabling registers, and disabling or destroying
 * unregisters. Each component's _registered flag makes repeated calls harmless.
 */
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Vellum.Tools.ObjectsHolder;

/// <summary>Announces its scene object under <see cref="objectId"/> while it is enabled.</summary>
public class ObjectId : BaseBehaviour
{
    public string objectId = "";

    /// <summary>
    /// Also true when ObjectsHolder refused the object as a duplicate; unregistering then leaves
    /// the real holder in place.
    /// </summary>
    bool _registered;

    public string Id => objectId;

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
    }

    protected override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    public void SetId(string newObjectId)
    {
        if (string.IsNullOrEmpty(newObjectId))
        {
            Log.Error(this, "New objectId must be not null");
            return;
        }
        // Must come before the id changes, because the registry finds the entry by the current Id.
        Unregister();
        objectId = newObjectId;
        if (IsActiveAndEnabled) Register();
    }

    void Register()
    {
        if (_registered || string.IsNullOrEmpty(objectId)) return;
        // Set before the call because RegisterObject runs subscribers at once, and one that
        // disables this object must find it registered.
        _registered = true;
        ObjectsHolder.RegisterObject(this);
    }

    void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        if (!string.IsNullOrEmpty(objectId)) ObjectsHolder.UnregisterObject(this);
    }
}

/// <summary>Adds its scene object to the group <see cref="groupId"/> while it is enabled.</summary>
public class GroupObjectId : BaseBehaviour
{
    public string groupId = "";

    bool _registered;

    public string GroupId => groupId;

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
    }

    protected override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // Needed for an object that joined through SetGroupId while inactive and so gets no
        // OnDisable.
        Unregister();
        base.OnDestroy();
    }

    /// <summary>Moves to another group at once, active or not.</summary>
    public void SetGroupId(string newGroupId)
    {
        if (string.IsNullOrEmpty(newGroupId))
        {
            Log.Error(this, "New groupId must be not null");
            return;
        }
        Unregister();
        groupId = newGroupId;
        Register();
    }

    void Register()
    {
        // GroupsHolder does not check for duplicates, so this flag alone stops OnEnable adding the
        // object again after SetGroupId.
        if (_registered || string.IsNullOrEmpty(groupId)) return;
        _registered = true;
        GroupsHolder.RegisterGroupObject(this);
    }

    void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        if (!string.IsNullOrEmpty(groupId)) GroupsHolder.UnregisterGroupObject(this);
    }
}
