/*
 * Defines the cutscene records for guiding the player on screen, for progression and for acting on
 * characters and scene objects. They extend the same CutsceneAction base as the other steps, so
 * they carry settings, build a label from them and leave the acting to performers.
 * ShowPopupCutsceneAction also checks itself at load and throws when it has no text to show.
 * GuidanceActionKinds.Register lists the kinds for the asset database and is reached through
 * CutsceneActionKinds.Register. The performers for these kinds are listed in
 * GuidancePerformers.Register, and the two lists need to stay in step.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Rewards;

namespace Game.Scripts.Balance.Cutscenes
{
    /// <summary>Where the pointer's hand comes from before it taps.</summary>
    public enum DirectionType { None = 0, Center = 1, Up = 2, Down = 3, Left = 4, Right = 5, UpLeft = 6, UpRight = 7, DownLeft = 8, DownRight = 9 }
}

namespace Game.Scripts.Balance.Cutscenes.Actions
{
    // Screen guidance.
    [Serializable]
    public sealed class DarkenScreenExceptObjectCutsceneAction : CutsceneAction
    {
        /// <summary>
        /// The performer waits until an object with this id is there, so the object need not exist
        /// when the step begins. A null id is treated as an empty one.
        /// </summary>
        public string? objectId;
        public override string Label => "Dark except \"" + objectId + "\"";
    }

    [Serializable]
    public sealed class DarkenScreenExceptPointCutsceneAction : CutsceneAction
    {
        public Vector2 position;
        /// <summary>
        /// The vector is formatted with the invariant culture as well, so a position of 10 and 20
        /// reads "&lt;10, 20&gt;" inside the quotes on any machine.
        /// </summary>
        public override string Label => string.Format(CultureInfo.InvariantCulture, "Dark except \"{0}\"", position);
    }

    [Serializable] public sealed class RemoveDarkCutsceneAction : CutsceneAction { public override string Label => "Remove Dark"; }

    [Serializable]
    public sealed class ShowTapPointerCutsceneAction : CutsceneAction
    {
        public string? objectId;
        public Vector2 offset;
        /// <summary>
        /// Passed to the overlay as it stands, along with the offset and the long-tap flag; None is
        /// what a record holds when this is left out.
        /// </summary>
        public DirectionType moveFrom;
        public bool isLongTap;
        public override string Label => "Show Tap on \"" + objectId + "\"";
    }

    [Serializable]
    public sealed class ShowDragPointerCutsceneAction : CutsceneAction
    {
        public string? objectId;
        /// <summary>
        /// Both ends of the drag are offsets given with the same object, so one object id is enough
        /// for the whole gesture.
        /// </summary>
        public Vector2 fromOffset;
        public Vector2 toOffset;
        public override string Label => "Show Drag on \"" + objectId + "\"";
    }

    [Serializable]
    public sealed class HidePointerCutsceneAction : CutsceneAction
    {
        /// <summary>
        /// Handed straight to the overlay's HidePointer; false when left out.
        /// </summary>
        public bool onlyAnimation;
        public override string Label => "Hide Pointer";
    }

    [Serializable]
    public sealed class ShowPopupCutsceneAction : CutsceneAction
    {
        public Setup? setup;
        /// <summary>
        /// Has to cope with a null setup, because Validate puts this label into the very message
        /// that reports one.
        /// </summary>
        public override string Label => "Popup \"" + setup?.textKey + "\"";

        public override void Validate(string cutsceneId)
        {
            // The first test covers a missing setup and a missing key together, which makes it
            // safe to read the key's length in the second. An empty key is refused in the same
            // way, so the mistake shows when the cutscene loads and not when the popup is due.
            if (setup?.textKey == null || setup.textKey.key.Length == 0)
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "cutscene {0}, action {1} ({2}): the popup has no text", cutsceneId, number, Label));
        }

        [Serializable]
        public sealed class Setup
        {
            /// <summary>The icon's sprite name; empty shows none.</summary>
            public string icon = "";
            public LocalizationKey? textKey;
            /// <summary>
            /// A setup that gives no position or width keeps these starting values: x 0, y -300 and
            /// a width of 900.
            /// </summary>
            public Vector2 position = new(0, -300);
            public int width = 900;
            /// <summary>
            /// The performer does not read this flag. It passes the whole setup to the overlay
            /// together with its exit callback, so the overlay has to honour it.
            /// </summary>
            public bool waitForClose;
            public bool fadeBg;
            public bool freeTap;
        }
    }

    [Serializable] public sealed class HidePopupCutsceneAction : CutsceneAction { public override string Label => "Hide Popup"; }

    [Serializable]
    public sealed class SetInteractiveCutsceneAction : CutsceneAction
    {
        /// <summary>
        /// False when left out, so a bare record blocks the buttons. A later record with true is
        /// needed to lift the block.
        /// </summary>
        public bool isInteractive;
        public override string Label => "Set Interactive = " + (isInteractive ? "True" : "False");
    }

    [Serializable]
    public sealed class SpawnDirectionIndicatorCutsceneAction : CutsceneAction
    {
        /// <summary>
        /// The arrow is made or reused only once this object has been found.
        /// </summary>
        public string? targetObjectId;
        /// <summary>The indicator's object template.</summary>
        public string template = "";
        /// <summary>The id an indicator already in the scene answers to, reused instead of a copy; empty makes one.</summary>
        public string reuseObjectId = "";
        public override string Label => "Spawn Direction to \"" + targetObjectId + "\"";
    }

    [Serializable]
    public sealed class ShowEarnedChestKeysCutsceneAction : CutsceneAction
    {
        public string? buildingObjectId;
        /// <summary>
        /// Split in two by the performer: with 2 seconds, the keys set off during the first second
        /// and the step ends after another one.
        /// </summary>
        public float duration = 2f;
    }

    // Progression.
    [Serializable]
    public sealed class GiveRewardsCutsceneAction : CutsceneAction
    {
        /// <summary>
        /// Starts empty, in which case the label reads "Give " with nothing after it.
        /// </summary>
        public Reward[] rewards = Array.Empty<Reward>();
        public override string Label
        {
            get
            {
                var ids = new string[rewards.Length];
                // Each reward keeps its place in the list, and a null entry becomes an empty
                // string, so the label can be built even from an incomplete record.
                for (int i = 0; i < rewards.Length; i++) ids[i] = rewards[i]?.RewardId.ToString() ?? "";
                return "Give " + string.Join(", ", ids);
            }
        }
    }

    [Serializable] public sealed class EquipAmuletCutsceneAction : CutsceneAction { public override string Label => "Equip Amulet"; }

    [Serializable]
    public sealed class LevelUpBuildingCutsceneAction : CutsceneAction
    {
        public BuildingBalance? building;
        /// <summary>
        /// Prints the building through its ToString; without a building the quotes are empty.
        /// </summary>
        public override string Label => "Level up \"" + building + "\"";
    }

    /// <summary>
    /// Has no label of its own, so it shows the one made from its type name, which does not say
    /// which building is meant.
    /// </summary>
    [Serializable] public sealed class TryUpgradeBuildingCutsceneAction : CutsceneAction { public BuildingBalance? buildingBalance; }

    [Serializable]
    public sealed class LockContentCutsceneAction : CutsceneAction
    {
        public ContentLockBalance? contentLockBalance;
        public override string Label => "Lock \"" + contentLockBalance + "\"";
    }

    [Serializable]
    public sealed class RemovePerkCutsceneAction : CutsceneAction
    {
        public PerkBalance? perk;
        public override string Label => "Remove Perk \"" + perk + "\"";
    }

    [Serializable]
    public sealed class SetResurrectionsLeftCutsceneAction : CutsceneAction
    {
        public int resurrectionsLeft;
        public override string Label => "Set Resurrections = " + resurrectionsLeft.ToString(CultureInfo.InvariantCulture);
    }

    // Characters and scene objects.
    [Serializable]
    public sealed class MoveObjectCutsceneAction : CutsceneAction
    {
        public string? objectId;
        public string? targetPositionObjectId;
        /// <summary>
        /// True unless the balance turns it off, so a record has to opt out of taking the target's
        /// rotation.
        /// </summary>
        public bool applyTargetRotation = true;
    }

    [Serializable]
    public sealed class SetObjectActiveCutsceneAction : CutsceneAction
    {
        public string? objectId;
        /// <summary>
        /// False when left out, and the label then reads "active = False".
        /// </summary>
        public bool isActive;
        public override string Label => "Set \"" + objectId + "\" active = " + (isActive ? "True" : "False");
    }

    [Serializable]
    public sealed class PlayAnimationOnPlayerCutsceneAction : CutsceneAction
    {
        public string? animationName;
        public IReadOnlyList<string> Names => CharacterAnimationName.All;
        /// <summary>
        /// The null test comes first, so the list is searched only for a real name. A name counts
        /// as valid when it is in CharacterAnimationName.All.
        /// </summary>
        public bool IsNameNotValid => animationName == null || !Names.Contains(animationName);
        public override string Label => "Play \"" + animationName + "\" on Player";
    }

    [Serializable]
    public sealed class PlayAnimationOnEnemyCutsceneAction : CutsceneAction
    {
        public CharacterBalance? enemy;
        public string? animationName;
        public IReadOnlyList<string> Names => CharacterAnimationName.All;
        public bool IsNameNotValid => animationName == null || !Names.Contains(animationName);
        /// <summary>
        /// Names the enemy by its id; with no enemy set, the second pair of quotes is empty.
        /// </summary>
        public override string Label => "Play \"" + animationName + "\" on \"" + enemy?.Id + "\"";
    }

    [Serializable] public sealed class InterruptBrainTasksCutsceneAction : CutsceneAction { public override string Label => "Interrupt Brain Tasks"; }

    [Serializable] public sealed class SurrenderCutsceneAction : CutsceneAction { public override string Label => "Surrender"; }

    [Serializable]
    public sealed class PerformActionCutsceneAction : CutsceneAction
    {
        public SkillAction? action;
        /// <summary>
        /// Borrows the label of the skill action it wraps, so the step reads as what will be
        /// performed; without an action the quotes are empty.
        /// </summary>
        public override string Label => "Perform \"" + action?.Label + "\"";
    }

    /// <summary>The guidance, progression and scene-object kinds a cutscene's balance file may name.</summary>
    public static class GuidanceActionKinds
    {
        /// <summary>
        /// Called by CutsceneActionKinds.Register, which has already refused a null database. A
        /// kind added here also needs its performer in GuidancePerformers.Register, or the record
        /// can load with nothing registered there to carry it out.
        /// </summary>
        public static void Register(Engine.Content.AssetDatabase db)
        {
            db.RegisterKind<DarkenScreenExceptObjectCutsceneAction>();
            db.RegisterKind<DarkenScreenExceptPointCutsceneAction>();
            db.RegisterKind<RemoveDarkCutsceneAction>();
            db.RegisterKind<ShowTapPointerCutsceneAction>();
            db.RegisterKind<ShowDragPointerCutsceneAction>();
            db.RegisterKind<HidePointerCutsceneAction>();
            db.RegisterKind<ShowPopupCutsceneAction>();
            db.RegisterKind<HidePopupCutsceneAction>();
            db.RegisterKind<SetInteractiveCutsceneAction>();
            db.RegisterKind<SpawnDirectionIndicatorCutsceneAction>();
            db.RegisterKind<ShowEarnedChestKeysCutsceneAction>();
            db.RegisterKind<GiveRewardsCutsceneAction>();
            db.RegisterKind<EquipAmuletCutsceneAction>();
            db.RegisterKind<LevelUpBuildingCutsceneAction>();
            db.RegisterKind<TryUpgradeBuildingCutsceneAction>();
            db.RegisterKind<LockContentCutsceneAction>();
            db.RegisterKind<RemovePerkCutsceneAction>();
            db.RegisterKind<SetResurrectionsLeftCutsceneAction>();
            db.RegisterKind<MoveObjectCutsceneAction>();
            db.RegisterKind<SetObjectActiveCutsceneAction>();
            db.RegisterKind<PlayAnimationOnPlayerCutsceneAction>();
            db.RegisterKind<PlayAnimationOnEnemyCutsceneAction>();
            db.RegisterKind<InterruptBrainTasksCutsceneAction>();
            db.RegisterKind<SurrenderCutsceneAction>();
            db.RegisterKind<PerformActionCutsceneAction>();
        }
    }
}
