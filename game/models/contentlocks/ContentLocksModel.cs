/*
 * Keeps the ids of opened locks in the profile and opens further ones. Start watches the
 * conditions of locks that may open by them and are still closed; once they are met the watch is
 * dropped and UnlockContent stores the id and raises the event. Reset ends the watches still
 * listed. CheckForMigration works on the raw JSON, so it has to run before that JSON is read into
 * the profile.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Scripts.Balance;
using Vellum.Conditions;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Version;

namespace Game.Scripts.Models.ContentLocks;

public sealed class ContentLocksProfile : Profile
{
    /// <summary>
    /// The field's name is also the JSON key that CheckForMigration looks up, so the two must
    /// change together.
    /// </summary>
    public List<string> UnlockedContentIds = new();
}

/// <summary>
/// Which pieces of the game are open. A lock opens by a reward, a cutscene, the run start or a cheat, or by itself
/// once its conditions hold; once open it stays open in the profile.
/// </summary>
public sealed class ContentLocksModel : ProfileModel<ContentLocksProfile>
{
    public event Action<ContentLockBalance>? ContentUnlockedEvent;
    public event Action<ContentLockBalance>? ContentLockedEvent;

    /// <summary>
    /// The arrays being watched, kept so that Reset can stop them; the array object itself is what
    /// StopObserving is given.
    /// </summary>
    readonly List<Condition[]> _observed = new();

    public ContentLocksModel() : base("ContentLocks") { }

    List<string> Unlocked => Profile!.UnlockedContentIds;

    public override void OnProfileCreated() { }
    public override void OnProfileApplied() { }

    public bool IsContentUnlocked(ContentLockBalance contentLock) => Unlocked.Contains(contentLock.Id);

    public void UnlockContent(ContentLockBalance contentLock)
    {
        Log.Info(this, "Unlock content " + contentLock.Id);
        if (IsContentUnlocked(contentLock))
        {
            Log.Info(this, "Content " + contentLock.Id + " is already unlocked");
            return;
        }
        // Stored before the event is raised, so a listener that asks IsContentUnlocked already
        // gets true.
        Unlocked.Add(contentLock.Id);
        ContentUnlockedEvent?.Invoke(contentLock);
    }

    public void LockContent(ContentLockBalance contentLock)
    {
        Log.Info(this, "Lock content " + contentLock.Id);
        if (!IsContentUnlocked(contentLock))
        {
            Log.Info(this, "Content " + contentLock.Id + " is still locked");
            return;
        }
        Unlocked.Remove(contentLock.Id);
        ContentLockedEvent?.Invoke(contentLock);
    }

    /// <summary>
    /// Raises the event once for each lock it opens. Watches from Start go on; if one is met later,
    /// UnlockContent finds the lock open and returns.
    /// </summary>
    public void UnlockAll()
    {
        foreach (var contentLock in Core.Balance.contentLocks.entries)
            if (contentLock != null && !IsContentUnlocked(contentLock)) UnlockContent(contentLock);
    }

    public override void Start()
    {
        var conditions = Core.ConditionsController;
        if (conditions == null) return;
        foreach (var contentLock in Core.Balance.contentLocks.entries)
        {
            if (contentLock == null || !contentLock.canUnlockByConditions || IsContentUnlocked(contentLock)) continue;
            var array = contentLock.unlockConditions;
            // Listed before observing starts, so that Remove finds the array even if the callback
            // comes during StartObserving.
            _observed.Add(array);
            conditions.StartObserving(array, met =>
            {
                if (!met) return;
                // The watch is ended first, so listeners of ContentUnlockedEvent run when it is
                // already gone.
                conditions.StopObserving(array);
                _observed.Remove(array);
                UnlockContent(contentLock);
            });
        }
    }

    public override void Reset()
    {
        foreach (var array in _observed) Core.ConditionsController?.StopObserving(array);
        _observed.Clear();
    }

    /// <summary>Profiles up to the renaming stored the locks as numbers of <see cref="ContentLockId"/>.</summary>
    public override void CheckForMigration(JsonObject node, VersionNumber applicationVersionNumber)
    {
        // The renaming version itself is still migrated, as only greater versions are skipped.
        if (applicationVersionNumber > MigratingVersions.ContentLocksRenaming) return;
        if (node["UnlockedContentIds"] is not JsonArray ids) return;
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] is not JsonValue value) continue;
            string? text = value.GetValueKind() switch
            {
                JsonValueKind.Number => value.ToJsonString(),
                JsonValueKind.String => value.GetValue<string>(),
                _ => null,
            };
            // Both 7 and "7" parse to 7. An id that is already text such as a name fails to parse
            // and stays as it is, so running this twice does no harm.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) continue;
            // The enum member's name and the suffix make the new id. A number without a member is
            // printed as digits, and where no entry has the id the stored value is left alone.
            var id = ((ContentLockId)number) + "_ContentLock";
            var entry = Core.Balance.contentLocks.GetEntryById(id);
            if (entry != null) ids[i] = entry.Id;
        }
    }
}
