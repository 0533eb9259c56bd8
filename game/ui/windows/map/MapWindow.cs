/*
 * Lets the player pick a stage on a map and start a run there, and decides which stages are
 * hidden, locked or open. The opener works out the states and passes them with a start callback in
 * the setup; the window hands them to the map view, which sets up the markers, fog and ways. A tap
 * on a marker opens the difficulty window, and the choice made there travels back through
 * MapWindow.StartStage to the setup's callback. The opener also swaps the room camera's culling
 * mask as the window opens and closes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Difficulty;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Map;

public enum StageStateId
{
    /// <summary>
    /// As the zero value, this is also what a marker reports before its first Init.
    /// </summary>
    Hidden = 0,
    Locked = 1,
    CanEnter = 2,
    Current = 3,
}

/// <summary>One stage's marker on the map: its picture, title, lock mark and the difficulty to pass next.</summary>
public sealed class MapStageView : BaseBehaviour
{
    public FrameworkButton button = null!;
    public Image icon = null!;
    public Image difficultyIcon = null!;
    public SceneObject titlePanel = null!;
    public Label title = null!;
    public SceneObject isSelectedIndicator = null!;
    public SceneObject isLockedIndicator = null!;
    public StageBalance balance = null!;
    public string normalDifficultyIcon = "icon_difficulty_normal";
    public string hardDifficultyIcon = "icon_difficulty_hard";
    public string extremeDifficultyIcon = "icon_difficulty_extreme";
    /// <summary>
    /// Shown once no difficulty is left to pass, which includes a stage that lists none.
    /// </summary>
    public string difficultiesPassedIcon = "Check";

    static readonly Color NormalPlate = new(0.24f, 0.3f, 0.42f);
    static readonly Color CurrentPlate = new(0.86f, 0.62f, 0.2f);
    static readonly Color LockedPlate = new(0.22f, 0.22f, 0.25f);

    StageStateId _stateId;
    Action<MapStageView>? _onClick;
    /// <summary>
    /// The one delegate given to the button, kept so that OnDestroy removes the same one; null when
    /// OnCreate has not run.
    /// </summary>
    Action? _clicked;
    /// <summary>
    /// Filled in OnCreate from the icon name fields, so a name changed after that has no effect on
    /// the map marks.
    /// </summary>
    readonly Dictionary<StageDifficultyId, string> _iconsByDifficult = new();

    public StageBalance Balance => balance;
    public StageStateId StateId => _stateId;
    public bool Selected
    {
        get => isSelectedIndicator.ActiveSelf;
        set => SetSelected(value);
    }

    /// <summary>
    /// Reads the button and both indicators, so they must be assigned before this runs;
    /// MapWindowLook.Marker assigns them while the object is still inactive.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _clicked = OnClicked;
        button.ClickedEvent += _clicked;
        isSelectedIndicator.SetActive(false);
        isLockedIndicator.SetActive(false);
        _iconsByDifficult[StageDifficultyId.Normal] = normalDifficultyIcon;
        _iconsByDifficult[StageDifficultyId.Hard] = hardDifficultyIcon;
        _iconsByDifficult[StageDifficultyId.Extreme] = extremeDifficultyIcon;
    }

    protected override void OnDestroy()
    {
        if (_clicked != null) button.ClickedEvent -= _clicked;
        base.OnDestroy();
    }

    void OnClicked() => _onClick?.Invoke(this);

    /// <summary>
    /// Puts the marker into a state and may be called again with a new one. The balance must be set
    /// first, since the icons and the title come from it.
    /// </summary>
    public void Init(StageStateId stateId, Action<MapStageView> onClick)
    {
        _stateId = stateId;
        // A hidden marker is only switched off: its callback, icon and title stay as they were
        // until an Init with another state.
        if (stateId == StageStateId.Hidden)
        {
            Owner.SetActive(false);
            return;
        }
        Owner.SetActive(true);
        _onClick = onClick;
        // Sets the title and the default icon; the icon is then replaced below according to the
        // state, so this has to come first.
        ShowStage();
        var locked = stateId == StageStateId.Locked;
        isLockedIndicator.SetActive(locked);
        button.IsInteractable = !locked;
        // Colours the image on the button's own object, so the button and the plate image must
        // share one object.
        button.Owner.GetComponent<Image>()!.Color = locked ? LockedPlate : stateId == StageStateId.Current ? CurrentPlate : NormalPlate;
        // Set directly and not through SetSelected, which would choose between the active and
        // default icons and knows nothing of the locked one.
        isSelectedIndicator.SetActive(stateId == StageStateId.Current);
        SetIcon(locked ? balance.lockedIcon : stateId == StageStateId.Current ? balance.activeIcon : balance.defaultIcon);
        difficultyIcon.Sprite = Sprite(GetDifficultySprite(balance));
    }

    public void ShowStage()
    {
        SetIcon(balance.defaultIcon);
        title.Text = balance.titleKey.GetTranslation();
    }

    /// <summary>
    /// Changes the ring and the icon only; the state and the plate colour stay as Init left them.
    /// </summary>
    public void SetSelected(bool selected)
    {
        isSelectedIndicator.SetActive(selected);
        SetIcon(selected ? balance.activeIcon : balance.defaultIcon);
    }

    /// <summary>The mark of the first difficulty not passed yet, or the passed mark once all are.</summary>
    public string GetDifficultySprite(StageBalance stage)
    {
        var sessions = Core.Models.Sessions;
        foreach (var difficulty in stage.difficulties)
        {
            // Goes by the order of the stage's list and skips null entries. With Normal passed and
            // Hard not, the loop stops at Hard and returns its icon name.
            if (difficulty == null || sessions.IsStageCompleted(stage, difficulty.difficultyId)) continue;
            return _iconsByDifficult.TryGetValue(difficulty.difficultyId, out var name) ? name : difficultiesPassedIcon;
        }
        return difficultiesPassedIcon;
    }

    void SetIcon(string name) => icon.Sprite = Sprite(name);

    /// <summary>
    /// A name the atlas does not have gives null, which clears the image.
    /// </summary>
    static Sprite? Sprite(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}

/// <summary>The drawn map: the stage markers with the ways between them and the fog over what is still hidden.</summary>
public sealed class MapView : BaseBehaviour
{
    [Serializable]
    public sealed class StageData
    {
        public MapStageView stageView = null!;
        /// <summary>
        /// Shown while the stage is hidden; null is allowed here and for the two ways.
        /// </summary>
        public SceneObject? hidingFog;
        /// <summary>
        /// The ways lead to this stage from the one before it, so this stage's state decides which
        /// is shown. The first stage has neither.
        /// </summary>
        public SceneObject? wayLocked;
        public SceneObject? wayUnlocked;
    }

    public StageData[] stages = Array.Empty<StageData>();

    /// <summary>
    /// The marker Select would deselect next; Init sets it to the current stage's marker, or null
    /// when no stage is current.
    /// </summary>
    MapStageView? _selectedStageView;
    Action<StageBalance, StageDifficultyId>? _startStageCallback;
    Action<MapStageView>? _showDifficulties;

    public MapStageView? SelectedStageView => _selectedStageView;

    /// <summary>
    /// Applies the states to the markers and their surroundings, then moves the map. It can run
    /// again on a map already shown, as the selection is reset and the objects are switched afresh.
    /// </summary>
    public void Init(IReadOnlyDictionary<StageBalance, StageStateId> states, Action<StageBalance, StageDifficultyId> startStageCallback)
    {
        _startStageCallback = startStageCallback;
        _showDifficulties ??= ShowDifficultySelection;
        _selectedStageView = null;
        MapStageView? current = null;
        foreach (var data in stages)
        {
            var view = data.stageView;
            // A stage missing from the states counts as hidden. The opener's default setup leaves
            // out the first stage, so its marker disappears this way.
            var state = states.TryGetValue(view.Balance, out var s) ? s : StageStateId.Hidden;
            view.Init(state, _showDifficulties);
            // When several stages are current, the last one in the array is remembered and
            // centred.
            if (state == StageStateId.Current) current = view;
            data.hidingFog?.SetActive(state == StageStateId.Hidden);
            // For a hidden stage both ways stay off, so nothing on the map leads to the fog.
            data.wayLocked?.SetActive(state == StageStateId.Locked);
            data.wayUnlocked?.SetActive(state is StageStateId.CanEnter or StageStateId.Current);
        }
        _selectedStageView = current;
        // With no current stage the map centres on the first one, even if that marker is hidden;
        // with no stages it stays where it is.
        var centre = current ?? (stages.Length > 0 ? stages[0].stageView : null);
        if (centre != null) SetStartPosition(centre.Transform);
    }

    public void SetStartPosition(Transform stage)
    {
        // Moves the map opposite to the marker's offset so that the marker lands in the middle of
        // the viewport: a marker at (260, 140) puts the map at (-260, -140). This relies on both
        // being anchored to their parent's centre.
        if (Transform is RectTransform map && stage is RectTransform marker) map.AnchoredPosition = -marker.AnchoredPosition;
    }

    public void Select(MapStageView view)
    {
        // Selecting the same marker again or a locked one changes nothing, so a locked marker
        // keeps its locked icon.
        if (view == _selectedStageView || view.StateId == StageStateId.Locked) return;
        _selectedStageView?.SetSelected(false);
        _selectedStageView = view;
        view.SetSelected(true);
    }

    /// <summary>
    /// The click callback handed to the markers by Init. A locked marker's button is not
    /// interactable, so a tap there does not get here.
    /// </summary>
    public void ShowDifficultySelection(MapStageView view)
    {
        var stage = view.Balance;
        // Copied to a local so that a difficulty window already open keeps the callback it was
        // opened with, even if Init stores another one meanwhile.
        var start = _startStageCallback;
        Core.Windows.Manager.Open<DifficultiesWindow, DifficultiesWindow.Setup>(new DifficultiesWindow.Setup
        {
            StageBalance = stage,
            StartNewSessionCallback = difficulty => start?.Invoke(stage, difficulty),
        });
    }
}

/// <summary>Where a run begins: the stages on a hand-drawn map; a stage that may be entered asks for its difficulty.</summary>
public sealed class MapWindow : Window<MapWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public Dictionary<StageBalance, StageStateId> StageStates = new();
        /// <summary>
        /// Does nothing by default, so the window can be started from without a null check.
        /// </summary>
        public Action<StageBalance, StageDifficultyId> StartStageCallback = static (_, _) => { };
    }

    public MapView map = null!;
    public Label unlockDescriptionText = null!;

    Setup? _setup;
    /// <summary>
    /// Set by Select and StartStage and cleared by Init; StartSelectedStage needs it.
    /// </summary>
    StageBalance? _selectedStageBalance;

    public Setup? CurrentSetup => _setup;
    public StageBalance? SelectedStage => _selectedStageBalance;

    public override void Init(Setup setup)
    {
        _setup = setup;
        _selectedStageBalance = null;
        unlockDescriptionText.Owner.SetActive(false);
        // Passes the window's own StartStage and not the setup's callback, so the chosen stage is
        // recorded before the run starts.
        map.Init(setup.StageStates, StartStage);
    }

    /// <summary>
    /// Remembers the stage and shows how to unlock it if it is locked. The marker highlight belongs
    /// to MapView.Select and is not touched here.
    /// </summary>
    public void Select(StageBalance stage)
    {
        _selectedStageBalance = stage;
        // A stage without a state, or a call before Init, counts as hidden, and the description
        // stays off.
        var state = _setup != null && _setup.StageStates.TryGetValue(stage, out var s) ? s : StageStateId.Hidden;
        var locked = state == StageStateId.Locked;
        unlockDescriptionText.Owner.SetActive(locked);
        if (locked) unlockDescriptionText.Text = stage.unlockDescriptionKey.GetTranslation();
    }

    public void StartStage(StageBalance stage, StageDifficultyId difficulty)
    {
        _selectedStageBalance = stage;
        _setup?.StartStageCallback(stage, difficulty);
    }

    /// <summary>
    /// Starts the selected stage without asking for a difficulty: it is always Normal. Without a
    /// selection or a setup it logs an error and starts nothing.
    /// </summary>
    public void StartSelectedStage()
    {
        if (_selectedStageBalance == null || _setup == null)
        {
            Log.Error(this, "No selected stage");
            return;
        }
        _setup.StartStageCallback(_selectedStageBalance, StageDifficultyId.Normal);
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<MapWindow>(MapWindowLook.Build);
}

/// <summary>
/// Opens the map over the stages' states of now. While the map is fully open the room camera draws only the
/// map's backdrop layer; its own mask comes back as soon as the map starts closing.
/// </summary>
public sealed class MapWindowOpener : WindowOpener<MapWindow, MapWindow.Setup>
{
    /// <summary>
    /// Equals 2, a mask with only bit 1 set, so the camera draws that single layer.
    /// </summary>
    public const int MapCullingMask = 1 << 1;

    /// <summary>
    /// The room's mask while the map is up; null means there is nothing to give back.
    /// </summary>
    int? _rememberedMask;

    /// <summary>
    /// Subscribes to the window manager at once, so Core.Windows.Manager has to exist before the
    /// opener is created.
    /// </summary>
    public MapWindowOpener() : base(WindowId.Map)
    {
        Core.Windows.Manager.WindowStateChangedEvent += OnWindowStateChanged;
    }

    protected override MapWindow.Setup GetDefaultSetup()
    {
        var setup = new MapWindow.Setup { StartStageCallback = StartSession };
        var stages = Core.Balance.stages.entries;
        // The first stage is the one every new player is led through; the map never offers it.
        for (int i = 1; i < stages.Length; i++) setup.StageStates[stages[i]] = GetStageStateId(stages[i]);
        return setup;
    }

    static void StartSession(StageBalance stage, StageDifficultyId difficulty) => Hub.HubRunStarter.StartSession(stage, difficulty);

    /// <summary>
    /// The order of the checks matters. A stage passed on Normal stays open whatever its conditions
    /// say now. Otherwise failed visibility conditions hide it before the unlock conditions are
    /// looked at, so a locked stage is one that is visible but not yet unlocked. Without a
    /// conditions controller an unpassed stage is current.
    /// </summary>
    public static StageStateId GetStageStateId(StageBalance stage)
    {
        if (Core.Models.Sessions.IsStageCompleted(stage, StageDifficultyId.Normal)) return StageStateId.CanEnter;
        var conditions = Core.ConditionsController;
        if (conditions != null && !conditions.GetCurrentState(stage.visibilityConditions)) return StageStateId.Hidden;
        if (conditions == null || conditions.GetCurrentState(stage.unlockConditions)) return StageStateId.Current;
        return StageStateId.Locked;
    }

    protected override void OpenWindow(MapWindow.Setup setup)
    {
        // Read before the base call, because opening changes the state.
        var wasShown = GetState() != WindowState.Closed;
        base.OpenWindow(setup);
        // A map already shown may have the camera on its own mask by now: that one is not the room's to keep.
        if (!wasShown || _rememberedMask == null) _rememberedMask = Core.RoomCamera?.MainCamera?.CullingMask;
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        // The event reports other windows too.
        if (windowType != typeof(MapWindow)) return;
        var camera = Core.RoomCamera?.MainCamera;
        if (state == WindowState.Opened)
        {
            if (camera != null) camera.CullingMask = MapCullingMask;
        }
        else if (state == WindowState.Closing && _rememberedMask is { } mask)
        {
            if (camera != null) camera.CullingMask = mask;
            // Forgotten even when there is no camera, so the next opening reads a fresh mask.
            _rememberedMask = null;
        }
    }
}
