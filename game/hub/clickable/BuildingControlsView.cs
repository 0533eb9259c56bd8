/*
 * Shows a hub object's title, level line and buttons in a pooled panel that floats over a point on
 * screen. Build assembles the template and wires its fields, OnCreate hooks the buttons, and Init
 * gives the panel its target and HUD each time it is handed out. Presses travel outwards as events
 * carrying the panel itself, while the owner pushes state in through the Set and Show methods.
 * TitlePointFollower places the root and keeps it within the canvas. OnRelease drops the owner's
 * event handlers but keeps the panel's own button hooks, as these serve the next owner too.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Buttons;
using Vellum.Tools.Components;
using Vellum.Tools.Hud;
using Vellum.Tools.Pool;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// The floating panel of a clickable hub object, kept over its title point on screen: the title (a button), the
/// level line (build / level up / max level), the buttons (upgrade, talk, the main action) with their notification
/// marks. Panels of objects that are not selected dim to <see cref="DimmedAlpha"/>.
/// </summary>
public sealed class BuildingControlsView : PoolableBehaviour
{
    public const string TemplateName = "BuildingControlsView";
    public const float DimmedAlpha = 0.3f, DimSeconds = 0.5f, ShowSeconds = 1f;
    public static readonly Vector2 PanelSize = new(350, 166);

    /// <summary>The skins of one button: its usual look and the look while its action is available.</summary>
    public sealed class BuildingButtonSkins
    {
        public ButtonSkins buttonSkins = null!;
        public ButtonSkins.Skin defaultButtonSkin = new();
        public ButtonSkins.Skin actionAvailableButtonSkin = new();

        /// <summary>
        /// Does nothing while no ButtonSkins component is set, which is the case for the empty
        /// instances the view starts with until Build replaces them.
        /// </summary>
        public void Apply(bool available) => buttonSkins?.ApplySkin(available ? actionAvailableButtonSkin : defaultButtonSkin);
    }

    public event Action<BuildingControlsView>? UpgradeClickedEvent;
    public event Action<BuildingControlsView>? TalkClickedEvent;
    public event Action<BuildingControlsView>? InteractClickedEvent;
    public event Action<BuildingControlsView>? TitleClickedEvent;

    public BaseHudElement hudElement = null!;
    public Label titleText = null!;
    public FrameworkButton titleButton = null!;
    public FrameworkButton upgradeButton = null!;
    public FrameworkButton talkButton = null!;
    public FrameworkButton actionButton = null!;
    public SceneObject actionAvailableNotificator = null!;
    public SceneObject upgradeAvailableNotificator = null!;
    public SceneObject buttonPanels = null!;
    public SceneObject buildLabel = null!;
    public SceneObject levelUpLabel = null!;
    public SceneObject maxLevelLabel = null!;
    /// <summary>The frame round the title while its object is the selected one.</summary>
    public SceneObject selectedMark = null!;
    public FollowTargetOnUI followTarget = null!;
    public ShowHideAnimator animator = null!;
    public CanvasGroup canvasGroup = null!;
    public BuildingButtonSkins upgradeButtonSkins = new();
    public BuildingButtonSkins mainActionButtonSkins = new();

    /// <summary>
    /// Method groups are stored once so that OnCreate and OnDestroy add and remove the same
    /// delegates.
    /// </summary>
    Action? _onTitle, _onUpgrade, _onTalk, _onAction;
    HudController? _hud;

    /// <summary>
    /// Holds the state asked for, not what is on screen: it flips as soon as Show or Hide is
    /// called, while the fade may still run for ShowSeconds.
    /// </summary>
    public bool IsShown { get; private set; } = true;
    public bool IsButtonsShown { get; private set; } = true;
    public float Alpha => canvasGroup.Alpha;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTitle = OnTitleClicked;
        _onUpgrade = OnUpgradeClicked;
        _onTalk = OnTalkClicked;
        _onAction = OnActionClicked;
        titleButton.ClickedEvent += _onTitle;
        upgradeButton.ClickedEvent += _onUpgrade;
        talkButton.ClickedEvent += _onTalk;
        actionButton.ClickedEvent += _onAction;
        // Buttons start hidden without an animation; this also brings IsButtonsShown, which starts
        // as true, in line with the panel.
        ShowButtonsPanel(false, false);
    }

    protected override void OnDestroy()
    {
        if (titleButton != null) titleButton.ClickedEvent -= _onTitle;
        if (upgradeButton != null) upgradeButton.ClickedEvent -= _onUpgrade;
        if (talkButton != null) talkButton.ClickedEvent -= _onTalk;
        if (actionButton != null) actionButton.ClickedEvent -= _onAction;
        // A fade still running would go on writing to the canvas group of a destroyed panel.
        if (canvasGroup != null) Tweens.Kill(canvasGroup);
        base.OnDestroy();
    }

    void OnTitleClicked() => TitleClickedEvent?.Invoke(this);
    void OnUpgradeClicked() => UpgradeClickedEvent?.Invoke(this);
    void OnTalkClicked() => TalkClickedEvent?.Invoke(this);
    void OnActionClicked() => InteractClickedEvent?.Invoke(this);

    /// <summary>Follows <paramref name="target"/> and shows and hides with the HUD, when there is one.</summary>
    public void Init(Transform? target, HudController? hud)
    {
        followTarget.target = target;
        followTarget.UpdatePosition();
        // With no HUD to drive the element, it is shown here directly, with no delay, and _hud
        // keeps its earlier value.
        if (hud == null)
        {
            hudElement.Show(BaseHudElement.DefaultShowDuration, 0f);
            return;
        }
        // A panel handed out again by its pool is already known to that HUD.
        if (_hud != hud) hud.AddElement(hudElement);
        _hud = hud;
    }

    public void SetTitle(string localizationKey) => titleText.Localize(localizationKey);

    /// <summary>
    /// An animated hide leaves the buttons object active, because the animator sits on that object
    /// and has to play the hide: (false, true) gives SetActive(true) and then the hide trigger.
    /// Without animation the object is switched at once and the animator is stopped. IsButtonsShown
    /// therefore tells the requested state, not whether the object is active.
    /// </summary>
    public void ShowButtonsPanel(bool isShow, bool animated)
    {
        IsButtonsShown = isShow;
        animator.Enabled = animated;
        buttonPanels.SetActive(isShow || animated);
        if (animated) animator.SetTrigger(isShow ? ShowHideAnimator.ShowTrigger : ShowHideAnimator.HideTrigger);
        else animator.Stop();
    }

    /// <summary>
    /// Changes only the mark and the skin. Whether the button can be pressed is set apart from
    /// this, by SetIsMainActionAvailable, so a button may be usable with no mark on it.
    /// </summary>
    public void SetIsActionAvailable(bool available)
    {
        actionAvailableNotificator.SetActive(available);
        mainActionButtonSkins.Apply(available);
    }

    public void SetIsUpgradeAvailable(bool available)
    {
        upgradeAvailableNotificator.SetActive(available);
        upgradeButtonSkins.Apply(available);
    }

    public void SetIsDialogAvialable(bool available) => talkButton.IsInteractable = available;
    public void SetIsMainActionAvailable(bool available) => actionButton.IsInteractable = available;

    /// <summary>
    /// This and SetIsMaxLevel each write all three labels, so the later call decides what is seen:
    /// SetIsFirstLevel(true) followed by SetIsMaxLevel(false) shows the level up label, not the
    /// build one. Only SetIsMaxLevel touches the upgrade button, so the button keeps its state
    /// here.
    /// </summary>
    public void SetIsFirstLevel(bool isFirst)
    {
        levelUpLabel.SetActive(!isFirst);
        maxLevelLabel.SetActive(false);
        buildLabel.SetActive(isFirst);
    }

    public void SetIsMaxLevel(bool isMax)
    {
        levelUpLabel.SetActive(!isMax);
        maxLevelLabel.SetActive(isMax);
        buildLabel.SetActive(false);
        upgradeButton.IsInteractable = !isMax;
    }

    public void SetSelectedMark(bool isSelected)
    {
        selectedMark.SetActive(isSelected);
        // The selected panel is held at the top edge where another would be moved out of sight, so
        // the mark and the follower's flag have to change together.
        if (followTarget is TitlePointFollower follower) follower.KeepOnScreen = isSelected;
    }

    public void Show(bool isAnimated)
    {
        Fade(1f, isAnimated ? ShowSeconds : 0f);
        IsShown = true;
    }

    public void Hide(bool isAnimated)
    {
        Fade(0f, isAnimated ? ShowSeconds : 0f);
        IsShown = false;
    }

    /// <summary>Dims the panel (true: the panel of an object that is not selected) or brings it back; a hidden panel stays as it is.</summary>
    public void SetOpaque(bool isOpaque)
    {
        // Without this check, a change of selection would fade a hidden panel back in to 0.3 or 1.
        if (!IsShown) return;
        Fade(isOpaque ? DimmedAlpha : 1f, DimSeconds);
    }

    /// <summary>
    /// The running fade is killed first, so the last request wins: SetOpaque(true) during a Show
    /// stops the rise and goes from the current alpha to 0.3. Zero seconds sets the value at once.
    /// The tween runs on unscaled time, so a changed time scale does not slow it.
    /// </summary>
    void Fade(float alpha, float seconds)
    {
        Tweens.Kill(canvasGroup);
        if (seconds <= 0f) canvasGroup.Alpha = alpha;
        else canvasGroup.TweenAlpha(alpha, seconds).SetUnscaled();
    }

    /// <summary>
    /// Clearing the events keeps a former owner from hearing presses meant for the next one. Alpha,
    /// IsShown, the labels and the button states are not reset here, so the new owner has to set
    /// them.
    /// </summary>
    protected override void OnRelease()
    {
        UpgradeClickedEvent = null;
        TalkClickedEvent = null;
        InteractClickedEvent = null;
        TitleClickedEvent = null;
        // Stopped where it stands: a panel handed out again is faded by its new owner.
        Tweens.Kill(canvasGroup);
        selectedMark.SetActive(false);
    }

    // ---- the template ----

    static readonly Color NotificationColor = new(1f, 0.32f, 0.22f);
    static readonly Color AvailableColor = new(0.86f, 0.62f, 0.18f);
    static readonly Color ButtonColor = new(0.2f, 0.23f, 0.32f);
    /// <summary>
    /// These add up to PanelSize and must change with it: 58 + 7 + 34 + 7 + 60 = 166 in height, and
    /// three buttons with two gaps, 3 * 112 + 2 * 7 = 350, in width.
    /// </summary>
    const float TitleHeight = 58f, LevelHeight = 34f, ButtonHeight = 60f, ButtonWidth = 112f, Gap = 7f;

    /// <summary>The panel as the windows look: a dark plate with a gold title, pill buttons with captions.</summary>
    public static SceneObject Build()
    {
        var root = UiObject.Create(TemplateName, null, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PanelSize, new Vector2(0.5f, 0f));
        // The root is inactive until the view's fields are filled, because OnCreate uses the
        // buttons and the animator straight away.
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var follow = root.AddComponent<TitlePointFollower>();

        // The HUD element has a child object of its own, so its slide of 40 downwards and the
        // follower's placing of the root do not write to the same transform.
        var hudObject = UiObject.CreateStretched("Hud", root.Rect);
        var hud = hudObject.AddComponent<HudElement>();
        hud.hideDirection = HudDirection.Down;
        hud.hideDistance = 40f;
        hud.managedByController = false;

        var titleObject = UiObject.Create("Title", hudObject.Rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PanelSize.X - 30f, TitleHeight), new Vector2(0.5f, 1f));
        var titleBack = titleObject.AddComponent<Image>();
        titleBack.Sprite = SpriteAtlas.Default.TryGet("Pill", out var pill) ? pill : null;
        titleBack.Type = ImageType.Sliced;
        titleBack.Color = WindowFrame.TitleBarColor;
        var title = UiFactory.Label("Text", titleObject.Rect, "", 32, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        title.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, 0));
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 20;
        title.MaxSize = 32;
        // The label lets the pointer through to the plate behind it, which carries the title
        // button.
        title.RaycastTarget = false;
        var titleButton = titleObject.AddComponent<FrameworkButton>();
        titleObject.AddComponent<ButtonSound>().button = titleButton;
        var selected = Frame(titleObject.Rect, "SelectedMark", ButtonFocusLook.DefaultRingColor, 7f);
        selected.SetActive(false);

        // SimpleHubShop hides this whole pill by taking the parent of levelUpLabel, so the three
        // labels must stay its direct children.
        var level = UiObject.Create("Level", hudObject.Rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -(TitleHeight + Gap)), new Vector2(220, LevelHeight), new Vector2(0.5f, 1f));
        var levelBack = level.AddComponent<Image>();
        levelBack.Sprite = pill;
        levelBack.Type = ImageType.Sliced;
        levelBack.Color = WindowFrame.PanelColor;
        levelBack.RaycastTarget = false;
        var build = LevelLabel(level.Rect, "Build", "hub.building.build");
        var levelUp = LevelLabel(level.Rect, "LevelUp", "hub.building.level_up");
        var maxLevel = LevelLabel(level.Rect, "MaxLevel", "hub.building.max_level");
        build.SetActive(false);
        maxLevel.SetActive(false);

        var panels = UiObject.Create("Buttons", hudObject.Rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(PanelSize.X, ButtonHeight), new Vector2(0.5f, 0f));
        // A second canvas group, for the buttons alone: the animator works on this one, while Fade
        // dims the whole panel through the group on the root.
        var panelsGroup = panels.AddComponent<CanvasGroup>();
        var row = panels.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 7f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The row only positions its children; each button keeps the size PillButton gives it.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var upgrade = PillButton(panels.Rect, "UpgradeButton", "hub.building.upgrade", out var upgradeSkins);
        // The talk button's skins are discarded because it has no look for an available action; it
        // is only switched between usable and not.
        var talk = PillButton(panels.Rect, "TalkButton", "hub.building.talk", out _);
        var action = PillButton(panels.Rect, "ActionButton", "hub.building.use", out var actionSkins);
        var upgradeMark = Mark(upgrade.Transform);
        var actionMark = Mark(action.Transform);

        var view = root.AddComponent<BuildingControlsView>();
        view.hudElement = hud;
        view.titleText = title;
        view.titleButton = titleButton;
        view.upgradeButton = upgrade;
        view.talkButton = talk;
        view.actionButton = action;
        view.actionAvailableNotificator = actionMark;
        view.upgradeAvailableNotificator = upgradeMark;
        view.buttonPanels = panels;
        view.buildLabel = build;
        view.levelUpLabel = levelUp;
        view.maxLevelLabel = maxLevel;
        view.selectedMark = selected;
        view.followTarget = follow;
        var animator = panels.AddComponent<ShowHideAnimator>();
        animator.group = panelsGroup;
        view.animator = animator;
        view.canvasGroup = group;
        view.upgradeButtonSkins = Skins(upgradeSkins);
        view.mainActionButtonSkins = Skins(actionSkins);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Both looks share the sprite already on the button, so only the colour tells them apart; with
    /// no target image the sprite is null.
    /// </summary>
    static BuildingButtonSkins Skins(ButtonSkins skins) => new()
    {
        buttonSkins = skins,
        defaultButtonSkin = Skin(ButtonColor, skins.targetImage?.Sprite),
        actionAvailableButtonSkin = Skin(AvailableColor, skins.targetImage?.Sprite),
    };

    static ButtonSkins.Skin Skin(Color color, Sprite? sprite) => new()
    {
        normal = new ButtonSkins.SkinState { sprite = sprite, color = color },
        down = new ButtonSkins.SkinState { color = color * new Color(0.75f, 0.75f, 0.75f, 1f) },
        disabled = new ButtonSkins.SkinState { color = new Color(0.3f, 0.31f, 0.35f, 0.8f) },
    };

    static SceneObject LevelLabel(RectTransform parent, string name, string term)
    {
        var label = UiFactory.Label(name, parent, "", 22, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16, 0));
        label.RaycastTarget = false;
        label.Localize(term);
        return label.Owner;
    }

    static FrameworkButton PillButton(RectTransform parent, string name, string term, out ButtonSkins skins)
    {
        // The windows' footer button, smaller, its colour kept by skins.
        var button = WindowFrame.FooterButton(parent, term, NoAction);
        var o = (UiObject)button.Owner;
        o.Name = name;
        o.Rect.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
        var caption = o.GetComponentInChildren<Label>(includeInactive: true)!;
        caption.WordWrap = false;
        caption.MaxSize = 26;
        var back = o.GetComponent<Image>()!;
        skins = o.AddComponent<ButtonSkins>();
        skins.targetImage = back;
        skins.defaultSkin = Skin(ButtonColor, back.Sprite);
        skins.ApplySkin(skins.defaultSkin);
        return button;
    }

    static void NoAction() { }

    /// <summary>A round mark with "!" on the button's top right corner.</summary>
    static SceneObject Mark(Transform button)
    {
        var o = UiObject.Create("Notification", button, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-4, -4), new Vector2(30, 30));
        var dot = o.AddComponent<Image>();
        dot.Sprite = SpriteAtlas.Default.TryGet("Circle", out var circle) ? circle : null;
        dot.Color = NotificationColor;
        dot.RaycastTarget = false;
        var text = UiFactory.Label("Text", o.Rect, "!", 22, TextAnchor.MiddleCenter, Color.White);
        text.Rect()!.Stretch();
        text.Bold = true;
        text.RaycastTarget = false;
        // Keeps a layout group from moving the mark off its corner.
        o.AddComponent<LayoutElement>().IgnoreLayout = true;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Stretches over the parent and then grows by the padding on each side: round the 320 by 58
    /// title, a padding of 7 gives a frame of 334 by 72.
    /// </summary>
    static SceneObject Frame(RectTransform parent, string name, Color color, float padding)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.Stretch();
        o.Rect.OffsetMin = new Vector2(-padding, -padding);
        o.Rect.OffsetMax = new Vector2(padding, padding);
        var ring = o.AddComponent<Image>();
        if (SpriteAtlas.Default.TryGet("Frame", out var frame))
        {
            ring.Sprite = frame;
            ring.Type = ImageType.Sliced;
            ring.PixelsPerUnitMultiplier = 0.5f;
        }
        ring.Color = color;
        ring.RaycastTarget = false;
        return o;
    }
}

/// <summary>
/// Keeps a panel over its point on screen, but never past an edge of its canvas, where a close framing or a
/// building at the side would cut it; a point behind the camera puts it out of sight rather than mirrored.
/// </summary>
public sealed class TitlePointFollower : FollowTargetOnUI
{
    const float EdgeMargin = 8f;
    // Below the currency counters along the top of the screen.
    const float TopMargin = 110f;
    // A point this far past the top is a building at the back of the view: its panel would only pile up there.
    const float HideBeyond = 140f;
    /// <summary>
    /// The panel is moved away rather than deactivated; the next UpdatePosition starts again from
    /// the base placement, so it comes back once its point is in view.
    /// </summary>
    static readonly Vector3 OutOfSight = new(0f, -100_000f, 0f);

    Canvas? _canvas;

    /// <summary>The selected building's panel stays on screen; another whose point is well past the top goes out of
    /// sight, so the far buildings' panels do not pile up along the top edge.</summary>
    public bool KeepOnScreen;

    // Handed out again by its pool, it may sit under another canvas.
    protected override void OnEnable()
    {
        base.OnEnable();
        _canvas = null;
    }

    /// <summary>
    /// The base call places the panel over its point, and the rest only corrects that. Take a
    /// canvas of 1920 by 1080 and a panel of 350 by 166 with its pivot at the bottom centre: Y is
    /// held between -532 and 264, X between -777 and 777, and a panel not kept on screen disappears
    /// once Y passes 264 + 140 = 404.
    /// </summary>
    public override void UpdatePosition()
    {
        base.UpdatePosition();
        var camera = TargetCamera ?? Camera.Main;
        if (target == null || camera == null) return;
        // Tested before KeepOnScreen is looked at, so even the selected panel goes out of sight
        // when its point is at or behind the camera.
        if (camera.WorldToViewportPoint(target.Position + offset).Z <= 0f)
        {
            Transform.LocalPosition = OutOfSight;
            return;
        }
        // The canvas is looked up once and kept until it is destroyed or the panel is enabled
        // again. With no canvas there are no edges to hold to, and the base placement stands.
        if (_canvas == null || _canvas.IsDestroyed) _canvas = Owner.GetComponentInParent<Canvas>();
        if (_canvas == null || Transform is not RectTransform rect) return;
        var half = _canvas.Size.Y * 0.5f;
        var p = Transform.LocalPosition;
        var below = rect.Pivot.Y * rect.Size.Y;
        var above = rect.Size.Y - below;
        // The Max keeps the upper limit from falling below the lower one on a short canvas, where
        // Math.Clamp would throw; the panel then rests at the bottom margin.
        var top = MathF.Max(-half + EdgeMargin + below, half - TopMargin - above);
        if (p.Y > top + HideBeyond && !KeepOnScreen)
        {
            Transform.LocalPosition = OutOfSight;
            return;
        }
        var y = Math.Clamp(p.Y, -half + EdgeMargin + below, top);
        // A building at the side of the view keeps its whole name on screen.
        var halfWidth = _canvas.Size.X * 0.5f;
        var left = -halfWidth + EdgeMargin + rect.Pivot.X * rect.Size.X;
        var right = halfWidth - EdgeMargin - (1f - rect.Pivot.X) * rect.Size.X;
        // On a canvas narrower than the panel and its margins, left exceeds right and Math.Clamp
        // would throw, so X is left as it is.
        var x = left <= right ? Math.Clamp(p.X, left, right) : p.X;
        // Clamp returns a value within range unchanged, so the exact comparison holds and the
        // position is written only when an edge was crossed.
        if (y != p.Y || x != p.X) Transform.LocalPosition = new Vector3(x, y, p.Z);
    }
}
