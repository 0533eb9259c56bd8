/*
 * Carries out the guidance steps of a cutscene: darkening, pointers, popups, button blocking, the
 * direction arrow and the flying chest keys. A performer starts in OnEnter, reads its settings
 * from Action, calls Exit when its step is complete and undoes its subscriptions or routines in
 * OnExit. Two base classes hold the common paths: one waits for a scene object before it calls the
 * overlay, the other calls the overlay at once. A missing overlay or controller skips the effect
 * but still leads to Exit, so the cutscene moves on. GuidancePerformers.Register hands the
 * performers to the factory.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes.Actions;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using Vellum.Tools.Logger;
using Vellum.Tools.ObjectsHolder;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>Waits for its object to be there, then asks the overlay to guide the player to it and completes.</summary>
public abstract class ObjectGuidancePerformer<TAction> : CutsceneActionPerformer<TAction> where TAction : CutsceneAction
{
    Action<ObjectId>? _onFound;
    /// <summary>
    /// Kept from OnEnter so that OnExit unsubscribes under exactly the id that was subscribed.
    /// </summary>
    string _id = "";

    protected abstract string? ObjectIdOf(TAction action);
    /// <summary>
    /// Called only when View is not null, which is why the overrides may use View without a test.
    /// </summary>
    protected abstract void Guide(SceneObject target);

    protected override void OnEnter()
    {
        // Created once and reused if the performer is entered again; subscribing and unsubscribing
        // use this same delegate.
        _onFound ??= OnFound;
        _id = ObjectIdOf(Action) ?? "";
        // Comes last, so that if the callback arrives from inside this call, the id and the
        // delegate are already set for OnExit.
        ObjectsHolder.SubscribeForObject(_id, _onFound);
    }

    void OnFound(ObjectId found)
    {
        Core.Cutscenes.Controller?.RequestInputReset();
        // With no overlay the guidance is skipped, but the step still completes on the next line.
        if (View != null) Guide(found.Owner);
        Exit();
    }

    protected override void OnExit()
    {
        // The delegate is null if OnEnter never ran, and then there is no subscription to drop.
        if (_onFound != null) ObjectsHolder.UnsubscribeForObject(_id, _onFound);
    }
}

public sealed class DarkenScreenExceptObjectCutsceneActionPerformer : ObjectGuidancePerformer<DarkenScreenExceptObjectCutsceneAction>
{
    protected override string? ObjectIdOf(DarkenScreenExceptObjectCutsceneAction action) => action.objectId;
    /// <summary>
    /// The two vectors are fixed here because the record has no settings for them.
    /// </summary>
    protected override void Guide(SceneObject target) => View!.DarkenScreenExceptObject(target, Vector2.One, Vector2.Zero);
}

public sealed class ShowTapPointerCutsceneActionPerformer : ObjectGuidancePerformer<ShowTapPointerCutsceneAction>
{
    protected override string? ObjectIdOf(ShowTapPointerCutsceneAction action) => action.objectId;
    protected override void Guide(SceneObject target) => View!.ShowTapPointer(target, Action.offset, Action.moveFrom, Action.isLongTap);
}

public sealed class ShowDragPointerCutsceneActionPerformer : ObjectGuidancePerformer<ShowDragPointerCutsceneAction>
{
    protected override string? ObjectIdOf(ShowDragPointerCutsceneAction action) => action.objectId;
    protected override void Guide(SceneObject target) => View!.ShowDragPointer(target, Action.fromOffset, Action.toOffset);
}

/// <summary>A performer that makes one call on the overlay and completes at once.</summary>
public abstract class InstantViewPerformer<TAction> : CutsceneActionPerformer<TAction> where TAction : CutsceneAction
{
    /// <summary>
    /// Receives a view that OnEnter has already tested for null.
    /// </summary>
    protected abstract void Call(View.ICutsceneView view);

    protected override void OnEnter()
    {
        if (View != null) Call(View);
        Exit();
    }

    protected override void OnExit() { }
}

public sealed class DarkenScreenExceptPointCutsceneActionPerformer : InstantViewPerformer<DarkenScreenExceptPointCutsceneAction>
{
    protected override void Call(View.ICutsceneView view) => view.DarkenScreenExceptPoint(Action.position);
}

public sealed class RemoveDarkCutsceneActionPerformer : InstantViewPerformer<RemoveDarkCutsceneAction>
{
    protected override void Call(View.ICutsceneView view) => view.RemoveDark();
}

public sealed class HidePointerCutsceneActionPerformer : InstantViewPerformer<HidePointerCutsceneAction>
{
    protected override void Call(View.ICutsceneView view) => view.HidePointer(Action.onlyAnimation);
}

public sealed class HidePopupCutsceneActionPerformer : InstantViewPerformer<HidePopupCutsceneAction>
{
    protected override void Call(View.ICutsceneView view) => view.HidePopup();
}

/// <summary>Shows the popup and completes at once, or once it has closed when it waits for that.</summary>
public sealed class ShowPopupCutsceneActionPerformer : CutsceneActionPerformer<ShowPopupCutsceneAction>
{
    protected override void OnEnter()
    {
        // Requested before the test below, so it happens even when there turns out to be no popup
        // to show.
        Core.Cutscenes.Controller?.RequestInputReset();
        if (View == null || Action.setup == null)
        {
            // The exit callback is never handed over on this path, so the step has to complete
            // itself here or the cutscene would stay on it.
            Exit();
            return;
        }
        // OnEnter does not call Exit after this. The step completes when the overlay invokes the
        // callback, at once or after closing.
        View.ShowPopup(Action.setup, ExitAction);
    }

    protected override void OnExit() { }
}

/// <summary>Blocks or unblocks the framework's buttons on behalf of the cutscenes controller.</summary>
public sealed class SetInteractiveCutsceneActionPerformer : CutsceneActionPerformer<SetInteractiveCutsceneAction>
{
    protected override void OnEnter()
    {
        var controller = Core.Cutscenes.Controller;
        if (controller != null)
        {
            // The block is held in the controller's name and not the performer's, so a later step
            // run by another performer can lift it.
            if (Action.isInteractive) InteractiveBlockers.Counter.Remove(controller);
            else InteractiveBlockers.Counter.Add(controller);
        }
        Exit();
    }

    protected override void OnExit() { }
}

/// <summary>Puts an arrow next to the hero that points at the target, reusing one already in the scene when asked.</summary>
public sealed class SpawnDirectionIndicatorCutsceneActionPerformer : CutsceneActionPerformer<SpawnDirectionIndicatorCutsceneAction>
{
    Action<ObjectId>? _onTarget;

    protected override void OnEnter()
    {
        _onTarget ??= OnTargetFound;
        // A null id becomes an empty one here and in OnExit alike, so both calls use the same key.
        ObjectsHolder.SubscribeForObject(Action.targetObjectId ?? "", _onTarget);
    }

    void OnTargetFound(ObjectId target)
    {
        // Created runs only if Reused gives null, which covers no id asked for, no such object and
        // an object without the indicator component.
        var indicator = Reused() ?? Created();
        var player = Core.Current.Room?.Player;
        // Both an indicator and a hero are needed. When both are missing, the log names the
        // indicator, because that test comes first.
        if (indicator != null && player != null) indicator.Init(player.Transform, target.Transform);
        else Log.Error(this, indicator == null ? "No direction indicator to show" : "No hero to point from");
        Exit();
    }

    FollowingDirectionIndicator? Reused()
    {
        var id = Action.reuseObjectId;
        if (id.Length == 0) return null;
        // Objects the holder knows are found without a search. Passing true lets the component be
        // found on inactive children too.
        if (ObjectsHolder.TryGetObject(id, out var registered)) return registered.Owner.GetComponentInChildren<FollowingDirectionIndicator>(true);
        var all = new List<ObjectId>();
        // An object the holder does not know may still be in the scene but switched off, so
        // inactive ones are searched as well. The first match is switched on before its indicator
        // is returned.
        SceneObject.FindAll(all, includeInactive: true);
        foreach (var o in all)
        {
            if (o.Id != id) continue;
            o.Owner.SetActive(true);
            return o.Owner.GetComponentInChildren<FollowingDirectionIndicator>(true);
        }
        return null;
    }

    FollowingDirectionIndicator? Created()
    {
        // An empty or unknown template name gives null, which the caller logs before completing
        // the step.
        if (Action.template.Length == 0 || !Templates.Exists(Action.template)) return null;
        // The copy goes under the room's runtime container; without a room the parent passed is
        // null.
        var copy = Templates.Instantiate(Action.template, Core.Current.Room?.RuntimeContainer);
        copy.SetActive(true);
        return copy.GetComponentInChildren<FollowingDirectionIndicator>(true);
    }

    protected override void OnExit()
    {
        if (_onTarget != null) ObjectsHolder.UnsubscribeForObject(Action.targetObjectId ?? "", _onTarget);
    }
}

/// <summary>
/// Flies the chest keys won in the last run from the screen's centre to a building, one after another over the
/// first half of its time, and completes after the whole of it. Without the building on screen it completes at
/// once: there is nowhere for the keys to go.
/// </summary>
public sealed class ShowEarnedChestKeysCutsceneActionPerformer : CutsceneActionPerformer<ShowEarnedChestKeysCutsceneAction>
{
    /// <summary>
    /// Caps the icons and not the keys themselves: 45 keys earned are shown as 30 flying icons.
    /// </summary>
    public const int MaxKeys = 30;

    RoutineHandle _routine;

    /// <summary>The icons still flying, for checks.</summary>
    public int FlyingIcons { get; private set; }

    protected override void OnEnter()
    {
        // Looks the building up once and does not wait for it, unlike the performers that
        // subscribe for their object.
        if (!ObjectsHolder.TryGetObject(Action.buildingObjectId ?? "", out var building) || View == null)
        {
            Log.Error(this, "There is no building \"" + Action.buildingObjectId + "\" for the keys to fly to");
            Exit();
            return;
        }
        // Worked out once at the start, so the icons fly to where the building was on screen at
        // that moment.
        var target = View.ObjectCalculator.CalcObjectScreenPosition(building.Owner);
        // Without a chest model the count is 0; the routine then launches nothing and waits only
        // the second half of the duration.
        var keys = Math.Min(Core.Models.Chests?.KeysEarnedFromLastSession ?? 0, MaxKeys);
        _routine = VRoutines.Instance.StartRoutine(Fly(keys, target));
    }

    IEnumerator<Engine.Hosting.Wait> Fly(int keys, Vector2 target)
    {
        var parent = (Core.Cutscenes.Controller?.view as View.CutsceneView)?.canvasRect;
        // Spreads the launches over half the duration: 10 keys in 2 seconds gives 2 * 0.5 / 10 =
        // 0.1 seconds between them. The test keeps a count of zero out of the division.
        var delay = keys > 0 ? Action.duration * 0.5f / keys : 0f;
        for (int i = 0; i < keys; i++)
        {
            // Without a canvas no icon is made, but the waits still run, so the step takes the
            // same time.
            if (parent != null) Launch(parent, target);
            yield return Engine.Hosting.Wait.Seconds(delay);
        }
        yield return Engine.Hosting.Wait.Seconds(Action.duration * 0.5f);
        // Cleared before Exit so that OnExit finds no valid handle and does not stop the routine
        // that is calling it.
        _routine = default;
        Exit();
    }

    void Launch(RectTransform parent, Vector2 target)
    {
        var icon = UiFactory.Image("EarnedKey", parent, SpriteAtlas.Default.TryGet(CurrencyId.ChestKey.ToString(), out var s) ? s : null);
        // Keeps the flying icons from catching taps meant for what lies beneath them.
        icon.RaycastTarget = false;
        var rect = icon.Rect()!;
        // Remembered before the scale is set to zero, because the first tween grows the icon back
        // to this size.
        var scale = rect.LocalScale;
        rect.LocalScale = Vector3.Zero;
        FlyingIcons++;
        var sequence = Tweens.Sequence();
        sequence.Append(rect.TweenScale(scale, 0.5f));
        // Inserted at 0.2 seconds, while the icon is still growing. With a duration of 2 the
        // flight lasts 1 second and lands at 1.2 seconds, so the last icons can still be in the
        // air when the routine ends.
        sequence.Insert(0.2f, rect.TweenLocalPosition(new Vector3(target, 0f), Action.duration * 0.5f).SetEase(Ease.InOutQuad));
        sequence.Append(rect.TweenScale(Vector3.Zero, 0.3f));
        // Pairs with the increment above: the count drops and the icon is destroyed when its own
        // sequence completes.
        sequence.OnComplete(() =>
        {
            FlyingIcons--;
            SceneObject.Destroy(icon.Owner);
        });
    }

    protected override void OnExit()
    {
        // Ending the step early stops further launches. Icons already launched are not touched
        // here and finish through their own sequences.
        if (_routine.IsValid) VRoutines.Stop(_routine);
        _routine = default;
    }
}

/// <summary>The guidance, progression and scene-object performers, for the factory.</summary>
public static class GuidancePerformers
{
    /// <summary>
    /// Mirrors the kinds in GuidanceActionKinds.Register one for one; add or remove a kind in both
    /// places.
    /// </summary>
    public static void Register(CutsceneActionPerformersFactory factory)
    {
        factory.Register<DarkenScreenExceptObjectCutsceneActionPerformer>();
        factory.Register<DarkenScreenExceptPointCutsceneActionPerformer>();
        factory.Register<RemoveDarkCutsceneActionPerformer>();
        factory.Register<ShowTapPointerCutsceneActionPerformer>();
        factory.Register<ShowDragPointerCutsceneActionPerformer>();
        factory.Register<HidePointerCutsceneActionPerformer>();
        factory.Register<ShowPopupCutsceneActionPerformer>();
        factory.Register<HidePopupCutsceneActionPerformer>();
        factory.Register<SetInteractiveCutsceneActionPerformer>();
        factory.Register<SpawnDirectionIndicatorCutsceneActionPerformer>();
        factory.Register<ShowEarnedChestKeysCutsceneActionPerformer>();
        factory.Register<GiveRewardsCutsceneActionPerformer>();
        factory.Register<EquipAmuletCutsceneActionPerformer>();
        factory.Register<LevelUpBuildingCutsceneActionPerformer>();
        factory.Register<TryUpgradeBuildingCutsceneActionPerformer>();
        factory.Register<LockContentCutsceneActionPerformer>();
        factory.Register<RemovePerkCutsceneActionPerformer>();
        factory.Register<SetResurrectionsLeftCutsceneActionPerformer>();
        factory.Register<MoveObjectCutsceneActionPerformer>();
        factory.Register<SetObjectActiveCutsceneActionPerformer>();
        factory.Register<PlayAnimationOnPlayerCutsceneActionPerformer>();
        factory.Register<PlayAnimationOnEnemyCutsceneActionPerformer>();
        factory.Register<InterruptBrainTasksCutsceneActionPerformer>();
        factory.Register<SurrenderCutsceneActionPerformer>();
        factory.Register<PerformActionCutsceneActionPerformer>();
    }
}
