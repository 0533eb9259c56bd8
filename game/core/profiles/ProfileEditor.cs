/*
 * Copies the save blockers into a public field as text for the inspector, once on creation and
 * again on every change until the object is destroyed.
 */
using Vellum.Profiles;
using Vellum.Tools.Components;

namespace Game.Scripts.Profiles;

/// <summary>An inspector aid inside the engine's editor: the profile's data and the current save blockers.</summary>
public sealed class ProfileEditor : BaseBehaviour
{
    public ProfileData? ProfileData;
    public string[] _saveBlockers = Array.Empty<string>();

    Action? _onBlockersChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        ProfileData = Core.Profile?.ProfileData;
        // Kept in a field so that OnDestroy takes off the same delegate; while it is null there is
        // nothing to take off.
        _onBlockersChanged = OnBlockersChanged;
        GameProfileManager.SaveBlockers.ChangedEvent += _onBlockersChanged;
        OnBlockersChanged();
    }

    void OnBlockersChanged()
    {
        var blockers = GameProfileManager.SaveBlockers.GetObjects();
        // A fresh array replaces the old one each time, so its length matches the blockers.
        var texts = new string[blockers.Length];
        for (int i = 0; i < blockers.Length; i++) texts[i] = blockers[i]?.ToString() ?? "";
        _saveBlockers = texts;
    }

    protected override void OnDestroy()
    {
        if (_onBlockersChanged != null) GameProfileManager.SaveBlockers.ChangedEvent -= _onBlockersChanged;
        base.OnDestroy();
    }
}
