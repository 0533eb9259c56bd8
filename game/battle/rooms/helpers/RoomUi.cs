using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Rewards;
using Vellum.Tools.Components;
using Vellum.Tools.Counters;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Windows;

namespace Game.Scripts.Rooms.Helpers;

/// <summary>The session progress bar of a room (the levels of the stage, the current one marked).</summary>
public interface ISessionProgressView
{
    void ShowWithAnimation();
    void AnimateCurrentLevel(float delay);
}

/// <summary>
/// The room's user interface root: containers for run-time views (state views, bubbles, reward infos), the battle
/// action buttons and the interaction buttons, and the session progress view.
/// </summary>
public sealed class RoomUi : Behaviour
{
    public const string TemplateName = "RoomUi";
    public const int RuntimeSortOrder = 2, HeroSortOrder = 3;

    public Camera? UiCamera { get; set; }
    public Transform RuntimeContainer { get; set; } = null!;
    /// <summary>The hero's own bars: over every other character's, whoever came later.</summary>
    public Transform HeroStateContainer { get; set; } = null!;
    public OffScreenEnemyIndicators? EnemyIndicators { get; set; }
    public Transform InteractionButtonsContainer { get; set; } = null!;
    public SceneObject? DeathBgImage { get; set; }
    public SceneObject? DeathParticlesController { get; set; }
    public SceneObject? HudController { get; set; }
    public SceneObject? BackgroundButton { get; set; }
    public SceneObject? progressView;
    public Transform? battleActionButtonsContainer;

    readonly ObjectsCounter _hideActionButtonsCounter = new();

    /// <summary>The template: an object with its containers, and the progress view hidden until shown.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName);
        root.SetActive(false);
        var ui = root.AddComponent<RoomUi>();
        // Bars over the characters and bubbles live on a canvas of their own, under the HUD.
        var runtime = Engine.UI.UiFactory.Canvas("RuntimeContainer", sortOrder: RuntimeSortOrder);
        runtime.Transform.SetParent(root.Transform, false);
        ui.RuntimeContainer = runtime.Transform;
        // Over the run-time canvas, under the death canvas and the HUD.
        var hero = Engine.UI.UiFactory.Canvas("HeroStateContainer", sortOrder: HeroSortOrder);
        hero.Transform.SetParent(root.Transform, false);
        ui.HeroStateContainer = hero.Transform;
        ui.EnemyIndicators = OffScreenEnemyIndicators.Build(hero.Transform);
        ui.InteractionButtonsContainer = Child(root, "InteractionButtons").Transform;
        ui.battleActionButtonsContainer = Child(root, "BattleActionButtons").Transform;
        // Drawn by the main camera, so the death camera draws the dead hero over it.
        var deathBg = Engine.UI.UiFactory.Canvas("DeathBackground", sortOrder: 1);
        deathBg.RenderMode = Engine.UI.CanvasRenderMode.ScreenSpaceCamera;
        deathBg.Transform.SetParent(root.Transform, false);
        var shade = Engine.UI.UiObject.CreateStretched("Shade", deathBg.Transform).AddComponent<Engine.UI.Image>();
        shade.Color = new Color(0f, 0f, 0f, 0f);
        shade.RaycastTarget = false;
        shade.Owner.SetActive(false);
        ui.DeathBgImage = shade.Owner;
        ui.DeathParticlesController = BuildDeathParticles(root.Transform);
        if (Templates.Exists(UI.Hud.RoomHud.TemplateName))
        {
            var hud = Templates.Instantiate(UI.Hud.RoomHud.TemplateName, root.Transform);
            ui.HudController = hud;
            ui.progressView = UI.Hud.RoomHud.ProgressOf(hud);
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>Embers rising round the fallen hero; they drift on while the game's time stands still.</summary>
    static SceneObject BuildDeathParticles(Transform parent)
    {
        var o = new SceneObject("DeathParticles");
        o.SetActive(false);
        o.Transform.SetParent(parent, false);
        var embers = new SceneObject("Embers");
        embers.Transform.SetParent(o.Transform, false);
        var particles = embers.AddComponent<Engine.Animation.ParticleSystem>();
        particles.UseUnscaledTime = true;
        particles.SimulationSpace = Engine.Animation.ParticleSimulationSpace.World;
        particles.Shape.Kind = Engine.Animation.ParticleShapeKind.Box;
        particles.Shape.BoxSize = new Vector3(5f, 0.2f, 5f);
        particles.RateOverTime = 24f;
        particles.StartLifetime = new Engine.Animation.MinMaxFloat(1.6f, 2.6f);
        particles.StartSpeed = new Engine.Animation.MinMaxFloat(0.4f, 1.1f);
        particles.StartSize = new Engine.Animation.MinMaxFloat(0.06f, 0.14f);
        particles.StartColor = new Engine.Animation.MinMaxColor(new Color(1f, 0.45f, 0.15f), new Color(1f, 0.8f, 0.35f));
        particles.GravityModifier = -0.15f;
        particles.SizeOverLifetime = 0.2f;
        particles.RenderMode = Engine.Animation.ParticleRenderMode.Billboard;
        particles.Unlit = true;
        particles.MaxParticles = 96;
        o.AddComponent<Vellum.Tools.Components.ParticleSystemsController>();
        return o;
    }

    static SceneObject Child(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }

    protected override void OnStart() => progressView?.SetActive(false);

    /// <summary>True shows the battle action buttons and hides the interaction buttons; false the other way round.</summary>
    public void SetBattleActionButtonsActive(bool active)
    {
        battleActionButtonsContainer?.Owner.SetActive(active);
        InteractionButtonsContainer.Owner.SetActive(!active);
    }

    public bool AreBattleActionButtonsShown => battleActionButtonsContainer?.Owner.ActiveSelf ?? false;

    /// <summary>The buttons stay hidden while any requester asks; the same requester counts once.</summary>
    public void TryHideActionButtons(object requester)
    {
        _hideActionButtonsCounter.Add(requester);
        battleActionButtonsContainer?.Owner.SetActive(!_hideActionButtonsCounter.Any);
    }

    public void TryShowActionButtons(object requester)
    {
        _hideActionButtonsCounter.Remove(requester);
        battleActionButtonsContainer?.Owner.SetActive(!_hideActionButtonsCounter.Any);
    }

    public void ShowCurrentProgress()
    {
        if (progressView == null) return;
        progressView.SetActive(true);
        var view = progressView.GetComponent<ISessionProgressView>();
        view?.ShowWithAnimation();
        view?.AnimateCurrentLevel(1f);
    }

    public void DisableProgressView() => progressView?.SetActive(false);
}

/// <summary>The arrow that runs with the hero and points at a reward or a portal, showing what is there.</summary>
public sealed class RoomDirectionIndicator : FollowingDirectionIndicator
{
    public const string TemplateName = "RoomDirectionIndicator";

    public float minDistanceWithTarget = 3f;
    public Transform? objectContainer;

    /// <summary>The template: a flat arrow a little off the ground, turned by its direction indicator.</summary>
    public static SceneObject Build()
    {
        var root = BuildArrow(TemplateName, out var follow, out var direction);
        var pointer = direction.Owner;
        var container = new SceneObject("ObjectContainer");
        container.Transform.SetParent(pointer.Transform, false);
        container.Transform.LocalPosition = new Vector3(0f, 0.6f, 4.2f);
        container.Transform.LocalScale = new Vector3(0.65f);
        var indicator = root.AddComponent<RoomDirectionIndicator>();
        indicator.followTarget = follow;
        indicator.directionIndicator = direction;
        indicator.objectContainer = container.Transform;
        root.SetActive(true);
        return root;
    }

    /// <summary>An inactive root that follows its target, with a chevron on the floor turned towards the pointed-at object.</summary>
    public static SceneObject BuildArrow(string name, out FollowTarget follow, out DirectionIndicator direction)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        follow = root.AddComponent<FollowTarget>();
        follow.offset = new Vector3(0f, 0.08f, 0f);
        var pointer = new SceneObject("Pointer");
        pointer.Transform.SetParent(root.Transform, false);
        direction = pointer.AddComponent<DirectionIndicator>();
        // A chevron on the floor well clear of the hero, so from above it reads as pointing the way, not as part of him.
        var arrow = new SceneObject("Arrow");
        arrow.Transform.SetParent(pointer.Transform, false);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.06f, 3f);
        var material = new Material(new Color(1f, 0.86f, 0.4f), "Direction Arrow") { Unlit = true };
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = new SceneObject("Bar");
            bar.Transform.SetParent(arrow.Transform, false);
            bar.Transform.LocalPosition = new Vector3(side * 0.26f, 0f, 0f);
            bar.Transform.LocalRotation = MathX.Euler(0f, -side * 40f, 0f);
            bar.Transform.LocalScale = new Vector3(0.18f, 0.05f, 0.8f);
            var renderer = bar.AddComponent<MeshRenderer>();
            renderer.Kind = PrimitiveKind.Cube;
            renderer.CastShadows = false;
            renderer.Material = material;
        }
        return root;
    }

    public void SetEmptyTarget() => objectContainer?.Owner.SetActive(false);

    public void SetObjectTarget(string template)
    {
        if (objectContainer == null) return;
        objectContainer.Owner.SetActive(true);
        minDistance = minDistanceWithTarget;
        Templates.Instantiate(template, objectContainer);
    }

    /// <summary>Shows the reward's room view; a reward kind without one points without showing anything.</summary>
    public void SetRewardTarget(Reward reward)
    {
        var templateOf = RewardViews.RoomTemplateOf;
        if (templateOf == null) GameHooks.ReportUnset(GameHooks.RoomRewardViews);
        var template = templateOf?.Invoke(reward);
        if (string.IsNullOrEmpty(template))
        {
            Log.Error(this, string.Format("No prefab for reward {0} with id {1}", reward.GetType().Name, reward.RewardId));
            objectContainer?.Owner.SetActive(false);
            return;
        }
        if (objectContainer == null) return;
        objectContainer.Owner.SetActive(true);
        minDistance = minDistanceWithTarget;
        var view = Templates.Instantiate(template, objectContainer);
        view.GetComponent<IRewardTargetView>()?.Init(reward);
        // Small on the floor, the card's name cannot be read and crowds what stands near: the icon says enough,
        // and the portal's own card names the reward.
        if (view.GetComponent<Game.Scripts.Rewards.Views.RoomRewardView>()?.nameText?.Transform.Parent is { } nameBack) nameBack.Owner.SetActive(false);
    }
}

/// <summary>A view of a reward shown over a portal or an indicator.</summary>
public interface IRewardTargetView
{
    void Init(Reward reward);
}

/// <summary>The room view template of a reward, as the reward records keep it (none until they name views).</summary>
public static class RewardViews
{
    sealed class State
    {
        public Func<Reward, string?>? RoomTemplateOf;
    }

    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    public static Func<Reward, string?>? RoomTemplateOf { get => Local.Value.RoomTemplateOf; set => Local.Value.RoomTemplateOf = value; }
}

/// <summary>A phrase bubble over its speaker.</summary>
public interface IPhraseView
{
    void Init(PhraseBalance phrase, Transform speaker);
}

/// <summary>
/// Shows the speeches of one room: a phrase as a bubble over the speaker, a dialog in the dialog window, and
/// reports each one made once it has been shown completely (the bubble released, the dialog window closed).
/// </summary>
public sealed class SpeechesController
{
    DialogBalance? _currentDialogBalance;
    IWindowsManager? _windows;
    WindowStateChangedDelegate? _onWindowStateChanged;

    sealed class State
    {
        public Func<DialogBalance, Type?>? OpenDialogWindow;
        public Action<SpeechBalance>? SpeechMade;
    }

    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Opens the dialog window for a dialog and returns the window's kind, which tells its closing apart.</summary>
    public static Func<DialogBalance, Type?>? OpenDialogWindow { get => Local.Value.OpenDialogWindow; set => Local.Value.OpenDialogWindow = value; }
    /// <summary>Reports a speech made to the speeches model.</summary>
    public static Action<SpeechBalance>? SpeechMade { get => Local.Value.SpeechMade; set => Local.Value.SpeechMade = value; }

    public void Speak(SpeechBalance? speech, Transform speaker)
    {
        switch (speech)
        {
            case PhraseBalance phrase: SpeakPhrase(phrase, speaker); break;
            case DialogBalance dialog: SpeakDialog(dialog); break;
        }
    }

    public void SpeakPhrase(PhraseBalance phrase, Transform speaker)
    {
        var room = Core.Current.Room;
        var bubble = Core.Pools?.GetObject<PoolableBehaviour>(Core.Balance?.speeches?.phraseTemplate, room?.UiRoot?.RuntimeContainer);
        if (bubble == null) return;
        bubble.Owner.GetComponent<IPhraseView>()?.Init(phrase, speaker);
        Action<IPoolableObject>? onReleased = null;
        onReleased = _ =>
        {
            bubble.ReleasedEvent -= onReleased;
            ReportMade(phrase);
        };
        bubble.ReleasedEvent += onReleased;
    }

    static void ReportMade(SpeechBalance speech)
    {
        if (SpeechMade is { } made) made(speech);
        else GameHooks.ReportUnset(GameHooks.SpeechMade);
    }

    public void SpeakDialog(DialogBalance dialog)
    {
        _currentDialogBalance = dialog;
        var open = OpenDialogWindow;
        if (open == null) GameHooks.ReportUnset(GameHooks.OpenDialogWindow);
        var kind = open?.Invoke(dialog);
        _windows = Core.Windows.Manager;
        if (kind == null || _windows == null) return;
        _onWindowStateChanged = (type, state) =>
        {
            if (type != kind || state != WindowState.Closed) return;
            _windows.WindowStateChangedEvent -= _onWindowStateChanged;
            var made = _currentDialogBalance;
            _currentDialogBalance = null;
            if (made != null) ReportMade(made);
        };
        _windows.WindowStateChangedEvent += _onWindowStateChanged;
    }
}
