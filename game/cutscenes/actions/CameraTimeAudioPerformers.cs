/*
 * Carries out the cutscene steps that change cameras, the time scale and audio. Each performer
 * starts its work in OnEnter and calls Exit either there or from a callback (a tween's end, a
 * found object, a frame update, a timer), and the step lasts until that call. OnExit then undoes
 * whatever subscription or timer is still held. The lens performers also share CutsceneLens, which
 * collects saved lens values and running tweens over the whole cutscene. That record has to be
 * closed by Restore after a skip or by Forget after a normal end, or the next cutscene would
 * inherit the old values.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Audio;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.TimeTools;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;
using Vellum.Tools.ObjectsHolder;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>Tweens one value of the room camera's lens, completing at once or when the tween ends.</summary>
public abstract class LensTweenPerformer<TAction> : CutsceneActionPerformer<TAction> where TAction : CutsceneAction
{
    protected abstract float Target { get; }
    protected abstract float Duration { get; }
    protected abstract Ease Ease { get; }
    /// <summary>
    /// When false, the step exits as soon as the tween has started, so later steps run while the
    /// lens is still moving.
    /// </summary>
    protected abstract bool WaitForComplete { get; }
    protected abstract float Read(VirtualCamera camera);
    protected abstract void Write(VirtualCamera camera, float value);

    protected override void OnEnter()
    {
        var camera = Core.Current.Room?.Camera?.VirtualCamera;
        if (camera == null)
        {
            Log.Error(this, "No room camera to change");
            Exit();
            return;
        }
        // Has to come before the tween exists: once Write has run, the lens no longer holds the
        // value a skip must return to.
        CutsceneLens.Remember(camera);
        var tween = Tweens.Value(Read(camera), Target, Duration, v => Write(camera, v)).SetEase(Ease);
        // Tracked whether or not the step waits, because a tween that outlives its step must still
        // be stoppable by Restore.
        CutsceneLens.Track(tween);
        if (WaitForComplete) tween.OnComplete(ExitAction);
        else Exit();
    }

    // The tween runs on after an early end: the lens never stops half-way.
    protected override void OnExit() { }
}

/// <summary>
/// The lenses a running cutscene has changed, as they were before: a skipped cutscene never reaches the steps
/// that would turn them back, so the skip puts them back itself.
/// </summary>
public static class CutsceneLens
{
    sealed class State
    {
        /// <summary>
        /// Holds one entry per camera. Both lens values are saved together, so one entry serves the
        /// field of view and the size performers alike.
        /// </summary>
        public readonly List<(VirtualCamera camera, float fieldOfView, float orthographicSize)> Before = new();
        public readonly List<Tween<float>> Tweens = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static void Remember(VirtualCamera camera)
    {
        var before = Local.Value.Before;
        // The first record wins. If one step takes the field of view from 60 to 40 and a later one
        // takes it to 30, the second call returns here and 60 stays the value to restore.
        foreach (var b in before)
            if (ReferenceEquals(b.camera, camera)) return;
        before.Add((camera, camera.FieldOfView, camera.OrthographicSize));
    }

    /// <summary>
    /// Finished tweens stay in the list too; it is emptied only by Forget.
    /// </summary>
    internal static void Track(Tween<float> tween) => Local.Value.Tweens.Add(tween);

    /// <summary>Stops the cutscene's lens tweens and sets every lens it changed as it was.</summary>
    public static void Restore()
    {
        var state = Local.Value;
        // Tweens are stopped before the values are put back, otherwise one still running would
        // write over the restored lens on its next update.
        foreach (var t in state.Tweens) t.Kill();
        foreach (var (camera, fieldOfView, orthographicSize) in state.Before)
        {
            // The camera's owner may have been destroyed since it was recorded, for instance along
            // with its room.
            if (!camera.Owner.IsAlive()) continue;
            camera.FieldOfView = fieldOfView;
            camera.OrthographicSize = orthographicSize;
        }
        Forget();
    }

    /// <summary>The cutscene is over: what it left the lenses at is what they are now.</summary>
    public static void Forget()
    {
        // Drops the records without killing anything: a tween still running goes on to its target,
        // and a later Restore can't stop it or undo it.
        Local.Value.Before.Clear();
        Local.Value.Tweens.Clear();
    }
}

public sealed class ChangeCameraFovCutsceneActionPerformer : LensTweenPerformer<ChangeCameraFovCutsceneAction>
{
    protected override float Target => Action.fieldOfView;
    protected override float Duration => Action.duration;
    protected override Ease Ease => Action.ease;
    protected override bool WaitForComplete => Action.waitForComplete;
    protected override float Read(VirtualCamera camera) => camera.FieldOfView;
    protected override void Write(VirtualCamera camera, float value) => camera.FieldOfView = value;
}

public sealed class ChangeCameraSizeCutsceneActionPerformer : LensTweenPerformer<ChangeCameraSizeCutsceneAction>
{
    protected override float Target => Action.orthographicSize;
    protected override float Duration => Action.duration;
    protected override Ease Ease => Action.ease;
    protected override bool WaitForComplete => Action.waitForComplete;
    protected override float Read(VirtualCamera camera) => camera.OrthographicSize;
    protected override void Write(VirtualCamera camera, float value) => camera.OrthographicSize = value;
}

/// <summary>Points a virtual camera at the player, the last killed enemy or an object.</summary>
public sealed class SetVirtualCameraFollowTargetCutsceneActionPerformer : CutsceneActionPerformer<SetVirtualCameraFollowTargetCutsceneAction>
{
    VirtualCamera? _virtualCamera;
    /// <summary>
    /// Made on first use and reused on later entries. Null means that subscription was never
    /// requested, which is what OnExit checks.
    /// </summary>
    Action<ObjectId>? _onCamera, _onTarget;

    protected override void OnEnter()
    {
        _onCamera ??= OnCameraFound;
        // There is no Exit in this method: the step stays open until the holder reports the
        // camera.
        ObjectsHolder.SubscribeForObject(Action.virtualCameraObjectId ?? "", _onCamera);
    }

    void OnCameraFound(ObjectId found)
    {
        _virtualCamera = found.GetComponent<VirtualCamera>();
        if (_virtualCamera == null)
        {
            Log.Error(this, "Object \"" + Action.virtualCameraObjectId + "\" is not a virtual camera");
            Exit();
            return;
        }
        // Waiting for a target object returns without completing, and OnTargetFound exits later.
        // The other cases set what they can now and fall through to the Exit below.
        switch (Action.targetType)
        {
            case CameraTargetType.ObjectWithId:
                _onTarget ??= OnTargetFound;
                ObjectsHolder.SubscribeForObject(Action.objectId ?? "", _onTarget);
                return;
            case CameraTargetType.Player:
                // With no room or no player this passes null, which clears both Follow and LookAt
                // instead of keeping the old target.
                SetTarget(Core.Current.Room?.Player?.Transform);
                break;
            case CameraTargetType.LastKilledEnemy:
                // Without a battle or a kill there is nobody to follow: the camera keeps what it follows.
                if (Core.Current.Battle?.LastKilledEnemy is { } enemy) SetTarget(enemy.Transform);
                else Log.Error(this, "No last killed enemy to follow: there is no battle or no enemy has fallen yet");
                break;
            default:
                SetTarget(null);
                break;
        }
        Exit();
    }

    void OnTargetFound(ObjectId found)
    {
        SetTarget(found.Transform);
        Exit();
    }

    void SetTarget(Transform? target)
    {
        if (_virtualCamera == null) return;
        _virtualCamera.Follow = target;
        _virtualCamera.LookAt = target;
    }

    protected override void OnExit()
    {
        // The ids need the same empty-string fallback as in the subscribe calls, so that the same
        // key is released.
        if (_onTarget != null) ObjectsHolder.UnsubscribeForObject(Action.objectId ?? "", _onTarget);
        if (_onCamera != null) ObjectsHolder.UnsubscribeForObject(Action.virtualCameraObjectId ?? "", _onCamera);
    }
}

/// <summary>Sets a virtual camera's priority.</summary>
public sealed class SetVirtualCameraPriorityCutsceneActionPerformer : CutsceneActionPerformer<SetVirtualCameraPriorityCutsceneAction>
{
    Action<ObjectId>? _onFound;

    protected override void OnEnter()
    {
        _onFound ??= OnFound;
        ObjectsHolder.SubscribeForObject(Action.objectId ?? "", _onFound);
    }

    /// <summary>
    /// An object without a virtual camera is logged and the step still completes, so a wrong id
    /// doesn't hold up the cutscene.
    /// </summary>
    void OnFound(ObjectId found)
    {
        if (found.GetComponent<VirtualCamera>() is { } camera) camera.Priority = Action.priority;
        else Log.Error(this, "Object \"" + Action.objectId + "\" is not a virtual camera");
        Exit();
    }

    protected override void OnExit()
    {
        if (_onFound != null) ObjectsHolder.UnsubscribeForObject(Action.objectId ?? "", _onFound);
    }
}

/// <summary>Applies or eases a named time-scale rule; the rule stays after the cutscene.</summary>
public sealed class SetTimeScaleCutsceneActionPerformer : CutsceneActionPerformer<SetTimeScaleCutsceneAction>
{
    protected override void OnEnter()
    {
        var time = Core.TimeManager;
        if (time == null)
        {
            Log.Error(this, "No time manager to set the time scale");
            Exit();
            return;
        }
        // Durations under a hundredth of a second, zero and negatives included, are applied at
        // once without an animation.
        if (Action.duration < 0.01f)
        {
            time.ApplyRule(new CommonTimeRule(Action.timeRuleId, Action.timeScale));
            Exit();
            return;
        }
        // Starts from the current time scale so that applying the rule causes no jump. Going from
        // 1 to 0.2, the rule is applied at 1 and then eased down.
        var rule = new AnimatedTimeRule(Action.timeRuleId) { timeScale = time.TimeScale };
        time.ApplyRule(rule);
        // The end of the animation completes the step only when it waits; otherwise no callback is
        // passed and the line below exits while the rule goes on easing.
        rule.Animate(Action.timeScale, Action.duration, 0f, Action.ease, Action.waitComplete ? ExitAction : null);
        if (!Action.waitComplete) Exit();
    }

    protected override void OnExit() { }
}

/// <summary>Ramps a group of the game's mixer to a volume over scaled time.</summary>
public sealed class ChangeMixerVolumeCutsceneActionPerformer : CutsceneActionPerformer<ChangeMixerVolumeCutsceneAction>
{
    AudioMixer? _mixer;
    Action? _step;
    /// <summary>
    /// True while OnUpdate is hooked to the update event.
    /// </summary>
    bool _ramping;
    float _current, _perSecond, _timeLeft;

    protected override void OnEnter()
    {
        // The mixer the game's audio plays through.
        _mixer = Core.Audio.Music?.audioMixer ?? AudioWorld.Current.Mixer;
        // A mixer without the group's parameter can never reach the volume: say so and go on.
        if (!TryGetVolume(_mixer, out _current))
        {
            Log.Error(this, "The mixer has no volume parameter for " + Action.mixerGroupId + "; the volume is left as it is");
            Exit();
            return;
        }
        _timeLeft = Action.transitionDuration;
        // Signed change per second: from 1 to 0.2 over 2 seconds gives -0.4. A zero duration gets
        // rate 0, which avoids the division, and Step then sets the target directly.
        _perSecond = Action.transitionDuration > 0f ? (Action.targetVolume - _current) / Action.transitionDuration : 0f;
        // The first step runs in the entering frame. False means the ramp is already done and Exit
        // was called, so hooking the update now would leave a handler that OnExit has already
        // passed.
        if (!Step()) return;
        _step ??= OnUpdate;
        _ramping = true;
        EngineEventsObserver.Instance.UpdateEvent += _step;
    }

    bool TryGetVolume(AudioMixer mixer, out float volume)
    {
        // An out-of-range group id counts as a missing parameter, so the caller has one failure to
        // handle.
        try { return AudioMixerVolume.GetVolume(mixer, Action.mixerGroupId, out volume); }
        catch (ArgumentOutOfRangeException)
        {
            volume = 0f;
            return false;
        }
    }

    void OnUpdate() => Step();

    // One step of the ramp; false once it has reached the volume and completed.
    bool Step()
    {
        // With the ramp from 1 to 0.2 over 2 seconds, a frame of 0.5 leaves 1.5 seconds and a
        // volume of 0.8.
        if (_timeLeft > 0f)
        {
            var dt = Time.DeltaTime;
            _timeLeft -= dt;
            _current += _perSecond * dt;
            AudioMixerVolume.SetVolume(_mixer!, Action.mixerGroupId, _current);
            if (_timeLeft > 0f) return true;
        }
        // Writes the exact target, because the last frame usually overshoots the remaining time
        // and would carry the volume past it.
        AudioMixerVolume.SetVolume(_mixer!, Action.mixerGroupId, Action.targetVolume);
        Exit();
        return false;
    }

    protected override void OnExit()
    {
        // Exit can also come before the update was hooked, from a missing parameter or a ramp
        // finished in its first step.
        if (!_ramping) return;
        _ramping = false;
        EngineEventsObserver.Instance.UpdateEvent -= _step;
    }
}

/// <summary>Plays one of its sounds, picked at random.</summary>
public sealed class PlayFxSoundCutsceneActionPerformer : CutsceneActionPerformer<PlayFxSoundCutsceneAction>
{
    RoutineHandle _routine;

    protected override void OnEnter()
    {
        var variants = Action.soundVariants;
        // With nothing to pick from or no sound player the step completes silently. The check also
        // keeps the random pick below off an empty array.
        if (variants.Length == 0 || Core.Audio.FxSound is not { } sound)
        {
            Exit();
            return;
        }
        var data = variants[Rng.Shared.Range(0, variants.Length)];
        sound.Play(data);
        // Resolved here for its length alone. An empty entry or an unresolved clip gives nothing
        // to wait for, so the step ends at once.
        var clip = data != null ? sound.ResolveClip(data.clip) : null;
        if (!Action.waitForEnd || clip == null)
        {
            Exit();
            return;
        }
        _routine = VRoutines.WaitForSeconds(clip.Length, ExitAction);
    }

    protected override void OnExit()
    {
        // Cancels the wait so it can't complete the step after an early end; the sound itself is
        // not stopped here.
        if (_routine.IsValid) VRoutines.Stop(_routine);
        _routine = default;
    }
}

/// <summary>Switches the music track.</summary>
public sealed class PlayMusicCutsceneActionPerformer : CutsceneActionPerformer<PlayMusicCutsceneAction>
{
    protected override void OnEnter()
    {
        var music = Core.Audio.Music;
        // Without a music player or a track name the current music is left alone. The step doesn't
        // wait for the fade in any case.
        if (music != null && !string.IsNullOrEmpty(Action.music)) music.Play(music.config?.GetClip(Action.music), Action.fadeOutDuration);
        Exit();
    }

    protected override void OnExit() { }
}
