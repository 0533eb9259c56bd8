/*
 * Defines the data records for cutscene steps about camera, time, audio, waiting, windows,
 * characters, speech and tracking, together with the base class they share. A record carries
 * settings and a readable label; performers elsewhere act on it. Loading has an order:
 * CutsceneActionKinds.Register must have told the asset database about the kinds before a balance
 * file can name them, and a record's number has to be set before Validate runs, because the error
 * messages print it. A record whose settings can be wrong in a way worth stopping for overrides
 * Validate and throws; the others inherit the empty check.
 */
using System.Globalization;
using Engine.Tweening;
using Game.Scripts.Audio;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Windows;
using Vellum.Conditions;
using Vellum.Tools.Utils;
using Vellum.Windows;

namespace Game.Scripts.Balance.Cutscenes.Actions;

/// <summary>One step of a cutscene; a record holds no run-time state, so one record may serve many runs.</summary>
[Serializable]
public abstract class CutsceneAction : LabeledElement
{
    /// <summary>
    /// Label cuts this many characters off the type name without looking at them, so a subclass
    /// that keeps the inherited label must have a name ending in "CutsceneAction".
    /// </summary>
    const int SuffixLength = 14; // "CutsceneAction"

    /// <summary>The record's place in its cutscene counted from 1, written when the cutscene validates.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int number;

    /// <summary>
    /// The default label comes from the run-time type's name, so a record with no override still
    /// reads sensibly: ChangeCameraFovCutsceneAction is cut to "ChangeCameraFov" and then split
    /// into words. Overrides add the settings that tell one step from another.
    /// </summary>
    public override string Label
    {
        get
        {
            var name = GetType().Name;
            // A name of 14 characters or fewer has nothing left once the suffix is gone, so it
            // gives an empty label instead of a failed slice.
            return StringUtils.SplitCamelCase(name.Length > SuffixLength ? name[..^SuffixLength] : "");
        }
    }

    /// <summary>
    /// A delay of 1.5 in third place reads "3: Delay 1.5s". Until the number has been written it
    /// reads 0.
    /// </summary>
    public string LabelWithNumber => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", number, Label);

    /// <summary>Checks the record when its cutscene loads; throws naming the cutscene and the action.</summary>
    public virtual void Validate(string cutsceneId) { }

    /// <summary>
    /// Formats with the invariant culture, so 1.5 prints as "1.5" in labels even on a machine whose
    /// locale writes a decimal comma.
    /// </summary>
    protected static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// None is zero, so a record that leaves its target type out follows no named kind of target. The
/// numbers are explicit, so reordering the members changes no value.
/// </summary>
public enum CameraTargetType { None = 0, ObjectWithId = 10, LastKilledEnemy = 20, Player = 30 }

/// <summary>
/// Unknown is the zero value, which a record holds when its character type is left out.
/// </summary>
public enum CharacterType { Unknown = 0, Player = 1, Enemy = 2, Boss = 3 }

// Camera, time and audio.
[Serializable] public sealed class ChangeCameraFovCutsceneAction : CutsceneAction { public float fieldOfView; public float duration; public Ease ease; public bool waitForComplete; }

[Serializable]
public sealed class ChangeCameraSizeCutsceneAction : CutsceneAction
{
    /// <summary>
    /// The wait flag starts false, unlike the one in SetTimeScaleCutsceneAction, which starts true.
    /// </summary>
    public float orthographicSize; public float duration; public Ease ease; public bool waitForComplete;
    public override string Label => "Camera size to " + F(orthographicSize);
}

[Serializable]
public sealed class SetVirtualCameraFollowTargetCutsceneAction : CutsceneAction
{
    public CameraTargetType targetType;
    public string? virtualCameraObjectId;
    public string? objectId;
    /// <summary>
    /// Tells whether the target is to be looked up by objectId; for the other target types this is
    /// false.
    /// </summary>
    public bool IsObjectId => targetType == CameraTargetType.ObjectWithId;
    /// <summary>
    /// Prints the target type and not the object id, so two records that follow different objects
    /// have the same label.
    /// </summary>
    public override string Label => "Camera follow \"" + targetType + "\"";
}

[Serializable]
public sealed class SetVirtualCameraPriorityCutsceneAction : CutsceneAction
{
    public string? objectId; public int priority;
    /// <summary>
    /// A null object id formats as nothing, giving an empty pair of quotes and no exception.
    /// </summary>
    public override string Label => string.Format(CultureInfo.InvariantCulture, "Set \"{0}\" priority = {1}", objectId, priority);
}

[Serializable]
public sealed class SetTimeScaleCutsceneAction : CutsceneAction
{
    /// <summary>
    /// Records that name no rule of their own all carry this same id.
    /// </summary>
    public string timeRuleId = "Main Cutscene Rule";
    public float timeScale;
    public float duration;
    /// <summary>
    /// True unless the balance says otherwise, so a record has to opt out of waiting.
    /// </summary>
    public bool waitComplete = true;
    public Ease ease = Ease.Linear;
    public override string Label => "Set Time Scale = " + F(timeScale);
}

/// <summary>Ramps a group of the game's mixer.</summary>
[Serializable]
public sealed class ChangeMixerVolumeCutsceneAction : CutsceneAction
{
    public AudioMixerVolume.MixerGroupId mixerGroupId;
    public float targetVolume = 1f;
    public float transitionDuration = 1f;
    public override string Label => "Mixer volume to " + F(targetVolume);
}

[Serializable]
public sealed class PlayFxSoundCutsceneAction : CutsceneAction
{
    /// <summary>
    /// Starts as an empty array and not null, so a record without variants can still be looped
    /// over.
    /// </summary>
    public FxSoundData[] soundVariants = Array.Empty<FxSoundData>();
    public bool waitForEnd;
    public override string Label => "Play sound Fx";
}

[Serializable]
public sealed class PlayMusicCutsceneAction : CutsceneAction
{
    /// <summary>The music's key in the music configuration; empty plays nothing.</summary>
    public string music = "";
    public float fadeOutDuration;
    public override string Label => "Play music \"" + music + "\"";
}

// Waiting.
[Serializable]
public sealed class DelayCutsceneAction : CutsceneAction
{
    public float delay;
    public override string Label => "Delay " + F(delay) + "s";
}

[Serializable]
public sealed class WaitConditionsCutsceneAction : CutsceneAction
{
    public Condition[] conditions = Array.Empty<Condition>();
    /// <summary>
    /// The cast picks the Join overload for sequences, which prints each condition through its
    /// ToString and a null entry as nothing. With no conditions the label is just "Wait ".
    /// </summary>
    public override string Label => "Wait " + string.Join(", ", (IEnumerable<Condition>)conditions);
}

[Serializable]
public sealed class WaitButtonClickCutsceneAction : CutsceneAction
{
    public string? buttonObjectId;
    public override string Label => "Wait click on \"" + buttonObjectId + "\"";
}

[Serializable]
public sealed class WaitTriggerEnterCutsceneAction : CutsceneAction
{
    public string? listenerObjectId;
    public override string Label => "Wait Enter in \"" + listenerObjectId + "\"";
}

[Serializable]
public sealed class WaitTriggerExitCutsceneAction : CutsceneAction
{
    public string? listenerObjectId;
    public override string Label => "Wait Exit from \"" + listenerObjectId + "\"";
}

[Serializable]
public sealed class WaitWindowStateCutsceneAction : CutsceneAction
{
    public WindowId windowId;
    public WindowState state;
    /// <summary>
    /// Both values share one pair of quotes, the window first and then the state awaited.
    /// </summary>
    public override string Label => "Wait Window \"" + windowId + " " + state + "\"";
}

[Serializable]
public sealed class WaitBossPhaseCutsceneAction : CutsceneAction
{
    public int phaseIndex;
    public override string Label => "Wait Boss phase \"" + phaseIndex.ToString(CultureInfo.InvariantCulture) + "\"";
}

[Serializable]
public sealed class WaitEnemiesWaveOverCutsceneAction : CutsceneAction
{
    /// <summary>
    /// While this is true the label ignores concreteWaveIndex and reads "Wait enemies Any wave
    /// over". Set to false with an index of 2, it reads "Wait enemies 2 wave over".
    /// </summary>
    public bool anyWaveIndex = true;
    public int concreteWaveIndex;
    public override string Label => "Wait enemies " + (anyWaveIndex ? "Any" : concreteWaveIndex.ToString(CultureInfo.InvariantCulture)) + " wave over";
}

[Serializable]
public sealed class WaitHudShownCutsceneAction : CutsceneAction
{
    public override string Label => "Wait Hud shown";
}

[Serializable]
public sealed class WaitPlayerStartedCutsceneAction : CutsceneAction
{
    public override string Label => "Wait Player started";
}

[Serializable]
public sealed class WaitSkillActivatedCutsceneAction : CutsceneAction
{
    public Game.Scripts.Balance.Characters.Skills.SkillId skillId;
    public override string Label => "Wait Skill \"" + skillId + "\"";
}

// Windows.
[Serializable]
public sealed class OpenWindowCutsceneAction : CutsceneAction
{
    public WindowId windowId;
    public override string Label => "Open \"" + windowId + "\"";
}

[Serializable]
public sealed class CloseWindowCutsceneAction : CutsceneAction
{
    public WindowId windowId;
    public override string Label => "Close \"" + windowId + "\"";
}

// Characters and battle.
[Serializable]
public sealed class MoveCharacterCutsceneAction : CutsceneAction
{
    public CharacterType characterType;
    public CharacterBalance? enemyBalance;
    public BossBalance? bossBalance;
    public string? targetObjectId;
    public float speed;
    public bool waitComplete;
    /// <summary>
    /// The three tests compare the same field, so at most one of them is true, and with Unknown
    /// none is.
    /// </summary>
    public bool IsPlayer => characterType == CharacterType.Player;
    public bool IsEnemy => characterType == CharacterType.Enemy;
    public bool IsBoss => characterType == CharacterType.Boss;
    /// <summary>
    /// Names the character type but not the enemy or boss balance, so moves of two different
    /// enemies to one target look alike.
    /// </summary>
    public override string Label => "Move \"" + characterType + "\" to \"" + targetObjectId + "\"";
}

[Serializable]
public sealed class SpawnEnemyCutsceneAction : CutsceneAction
{
    public RoomBalance.EnemySpawnData? spawnData;
    /// <summary>
    /// The null-conditional access lets a record without spawn data still produce a label, with
    /// nothing between the quotes.
    /// </summary>
    public override string Label => "Spawn Enemy \"" + spawnData?.characterBalance + "\"";
}

[Serializable]
public sealed class SpawnBossCutsceneAction : CutsceneAction
{
    public BossRoomBalance.BossSpawnData? spawnData;
    public override string Label => "Spawn Boss \"" + spawnData?.bossBalance + "\"";
}

// Speech, tracking and conditions.
[Serializable]
public sealed class SpeakCutsceneAction : CutsceneAction
{
    public SpeechBalance[] speeches = Array.Empty<SpeechBalance>();
    public bool waitComplete;
    /// <summary>
    /// A single speech is named by its id; any other count is only counted, so three speeches read
    /// "Speak one of 3 speeches" and an empty array reads "Speak one of 0 speeches". A null entry
    /// in the single place prints empty quotes.
    /// </summary>
    public override string Label => "Speak " + (speeches.Length == 1
        ? "\"" + speeches[0]?.Id + "\""
        : "one of " + speeches.Length.ToString(CultureInfo.InvariantCulture) + " speeches");
}

[Serializable] public sealed class SpeakWithNpcCutsceneAction : CutsceneAction { public NpcBalance? npc; public bool waitComplete; }

[Serializable]
public sealed class TrackTutorialEventCutsceneAction : CutsceneAction
{
    public string? stepName;
    public override string Label => "Track \"" + stepName + "\"";
}

[Serializable]
public sealed class TrackAnyEventCutsceneAction : CutsceneAction
{
    public string? eventName;
    public EventStrParameter[] strParameters = Array.Empty<EventStrParameter>();
    public EventIntParameter[] intParameters = Array.Empty<EventIntParameter>();
    public override string Label => "Track \"" + eventName + "\"";

    // The event's property map takes each name once, so a repeated name would throw at the first send.
    public override void Validate(string cutsceneId)
    {
        // One set serves both lists, so a text parameter and a number parameter may not share a
        // name either. The comparison is ordinal, which makes "Level" and "level" two different
        // names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // A null entry passes null to Check and is reported as a parameter without a name, not as
        // a null reference.
        foreach (var p in strParameters) Check(p?.name);
        foreach (var p in intParameters) Check(p?.name);

        void Check(string? name)
        {
            if (string.IsNullOrEmpty(name))
                throw new InvalidOperationException(string.Format("cutscene {0}, action {1} ({2}): a parameter has no name", cutsceneId, number, Label));
            // Add returns false for a name already in the set. With "level" in both lists, the
            // first loop adds it and the second loop throws here.
            if (!names.Add(name))
                throw new InvalidOperationException(string.Format("cutscene {0}, action {1} ({2}): parameter \"{3}\" is named twice", cutsceneId, number, Label, name));
        }
    }

    /// <summary>
    /// The name starts empty, so a parameter whose name was left out of the balance is refused by
    /// Validate.
    /// </summary>
    [Serializable] public sealed class EventStrParameter { public string name = ""; public string value = ""; }
    [Serializable] public sealed class EventIntParameter { public string name = ""; public int value; }
}

[Serializable]
public sealed class ConditionalCutsceneAction : CutsceneAction
{
    public Condition[] conditions = Array.Empty<Condition>();
    public CutsceneAction? action;

    public override void Validate(string cutsceneId)
    {
        // A condition with no action to guard is accepted and has nothing further to check.
        if (action == null) return;
        // The inner action has no place of its own in the cutscene, so it takes its parent's
        // number. This must come before its Validate, whose messages print the number: a faulty
        // popup inside step 4 is reported as action 4. A conditional nested in another passes the
        // same number down.
        action.number = number;
        action.Validate(cutsceneId);
    }
}

/// <summary>The action kinds a cutscene's balance file may name in "$kind".</summary>
public static class CutsceneActionKinds
{
    public static void Register(Engine.Content.AssetDatabase db)
    {
        // Checked before the first registration, so a null database fails here by name;
        // GuidanceActionKinds.Register relies on this check.
        ArgumentNullException.ThrowIfNull(db);
        db.RegisterKind<ChangeCameraFovCutsceneAction>();
        db.RegisterKind<ChangeCameraSizeCutsceneAction>();
        db.RegisterKind<SetVirtualCameraFollowTargetCutsceneAction>();
        db.RegisterKind<SetVirtualCameraPriorityCutsceneAction>();
        db.RegisterKind<SetTimeScaleCutsceneAction>();
        db.RegisterKind<ChangeMixerVolumeCutsceneAction>();
        db.RegisterKind<PlayFxSoundCutsceneAction>();
        db.RegisterKind<PlayMusicCutsceneAction>();
        db.RegisterKind<DelayCutsceneAction>();
        db.RegisterKind<WaitConditionsCutsceneAction>();
        db.RegisterKind<WaitButtonClickCutsceneAction>();
        db.RegisterKind<WaitTriggerEnterCutsceneAction>();
        db.RegisterKind<WaitTriggerExitCutsceneAction>();
        db.RegisterKind<WaitWindowStateCutsceneAction>();
        db.RegisterKind<WaitBossPhaseCutsceneAction>();
        db.RegisterKind<WaitEnemiesWaveOverCutsceneAction>();
        db.RegisterKind<OpenWindowCutsceneAction>();
        db.RegisterKind<CloseWindowCutsceneAction>();
        db.RegisterKind<MoveCharacterCutsceneAction>();
        db.RegisterKind<SpawnEnemyCutsceneAction>();
        db.RegisterKind<SpawnBossCutsceneAction>();
        db.RegisterKind<SpeakCutsceneAction>();
        db.RegisterKind<SpeakWithNpcCutsceneAction>();
        db.RegisterKind<TrackTutorialEventCutsceneAction>();
        db.RegisterKind<TrackAnyEventCutsceneAction>();
        db.RegisterKind<ConditionalCutsceneAction>();
        db.RegisterKind<WaitHudShownCutsceneAction>();
        db.RegisterKind<WaitPlayerStartedCutsceneAction>();
        db.RegisterKind<WaitSkillActivatedCutsceneAction>();
        // Adds the guidance kinds too, so a caller needs just this one call for both groups. A new
        // record type needs a line in one of the two lists before a balance file can name it.
        GuidanceActionKinds.Register(db);
    }
}
