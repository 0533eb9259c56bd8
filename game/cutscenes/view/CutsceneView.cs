/*
 * Guides the player through a cutscene by darkening the screen around a target, pointing at it,
 * showing a popup and offering a skip button. Cutscene actions call CutsceneView through
 * ICutsceneView; it has CutsceneObjectCalculator turn a scene or UI object into canvas
 * coordinates, hands these to its elements and recomputes them on update, so that highlight and
 * pointer follow a moving target. CutsceneElement holds the show and hide protocol: subclasses
 * animate and report back, and its activation events feed the count that switches the overlay root
 * on and off. Create assembles the hierarchy, then OnStart subscribes and, once the elements it
 * found have awoken, switches them and the root off, including an element shown earlier.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.UI.Widgets.Effects;
using Vellum.Tools.Components;

namespace Game.Scripts.Cutscenes.View;

/// <summary>What cutscene actions may ask of the overlay.</summary>
public interface ICutsceneView
{
    CutsceneObjectCalculator ObjectCalculator { get; }
    /// <summary>The player asked to skip through the overlay's skip button.</summary>
    event Action? SkipRequestedEvent;
    void Hide();
    void SetCanSkip(bool canSkip);
    void BlackOutWholeScreen();
    void DarkenScreenExceptObject(SceneObject target, Vector2 scale, Vector2 offset);
    /// <summary>
    /// The position is in canvas units from the canvas centre, as it reaches the highlighter
    /// without conversion.
    /// </summary>
    void DarkenScreenExceptPoint(Vector2 position);
    void RemoveDark();
    void ShowTapPointer(SceneObject target, Vector2 offset, DirectionType moveFrom, bool isLongTap);
    void ShowDragPointer(SceneObject target, Vector2 fromOffset, Vector2 toOffset);
    void ShowDragPointer(SceneObject target, SceneObject targetObject);
    void HidePointer(bool onlyAnimation);
    /// <summary>Shows the popup; <paramref name="onComplete"/> runs at once, or once it has closed when it waits for that.</summary>
    void ShowPopup(ShowPopupCutsceneAction.Setup setup, Action? onComplete);
    void HidePopup();
}

/// <summary>
/// One part of the overlay. Shows and hides by steps that report when done; a hide interrupted by a show never
/// deactivates the element afterwards.
/// </summary>
public abstract class CutsceneElement : BaseBehaviour
{
    /// <summary>
    /// At most one of the two is true, since Show and Hide each clear the other's flag while
    /// setting their own. With both false the element is settled, and IsActive tells whether it is
    /// shown or hidden.
    /// </summary>
    bool _isHidingNow, _isShowingNow;
    /// <summary>
    /// Callbacks add up here and are cleared only when their step reports done, so those of a step
    /// cut short wait until a later step of the same kind finishes.
    /// </summary>
    Action? _hideCompleteCallback, _showCompleteCallback;
    Action? _onShown, _onHidden;

    public event Action? AwokeEvent;
    public event Action? ActivatedEvent;
    public event Action? DeactivatedEvent;

    public RectTransform? SelfTransform { get; private set; }
    public bool IsAwoke { get; private set; }
    public bool IsActive => Owner.ActiveSelf;
    public bool IsShowingNow => _isShowingNow;
    public bool IsHidingNow => _isHidingNow;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onShown = OnShown;
        _onHidden = OnHidden;
        SelfTransform = Transform as RectTransform;
        IsAwoke = true;
        // Raised inside the base call, so listeners run before the rest of an override that calls
        // base first. When the last element awakens, the view switches it off at this point.
        AwokeEvent?.Invoke();
    }

    public void SetActive(bool active)
    {
        // Events fire only on a real change of the object's own flag, which keeps the view's count
        // from taking one element twice. Switching Owner directly raises neither event.
        if (active == IsActive) return;
        Owner.SetActive(active);
        if (active) ActivatedEvent?.Invoke();
        else DeactivatedEvent?.Invoke();
    }

    public void Show(Action? onComplete = null)
    {
        // Comes first so that ActivatedEvent has let the view switch its root on before OnShow
        // starts an animation.
        SetActive(true);
        _showCompleteCallback += onComplete;
        // A repeated call during the animation only adds its callback. On an element already fully
        // shown, OnShow runs again.
        if (_isShowingNow) return;
        _isHidingNow = false;
        _isShowingNow = true;
        OnShow(_onShown!);
    }

    public void Hide(Action? onComplete = null)
    {
        if (!IsActive)
        {
            // An inactive element has nothing to animate, so the caller is answered at once and no
            // event is raised.
            onComplete?.Invoke();
            return;
        }
        _hideCompleteCallback += onComplete;
        if (_isHidingNow) return;
        _isHidingNow = true;
        // Without this, a Show arriving during the hide would return early as already showing, and
        // the element would still vanish.
        _isShowingNow = false;
        OnHide(_onHidden!);
    }

    void OnShown()
    {
        _isShowingNow = false;
        // Taken and cleared before the call, so a callback that calls Show again queues into an
        // empty field instead of one about to be wiped.
        var callback = _showCompleteCallback;
        _showCompleteCallback = null;
        callback?.Invoke();
    }

    void OnHidden()
    {
        // A show that came while hiding has taken over: the element stays.
        if (!_isHidingNow) return;
        _isHidingNow = false;
        // DeactivatedEvent is raised in here, so the view's listeners run before the hide
        // callbacks below, which already find the element inactive.
        SetActive(false);
        var callback = _hideCompleteCallback;
        _hideCompleteCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Implementations must call onComplete when their animation ends; until then further Show
    /// calls only queue callbacks.
    /// </summary>
    protected abstract void OnShow(Action onComplete);
    /// <summary>
    /// Implementations must call onComplete here too: the object is deactivated only in response,
    /// and an unreported hide would keep the overlay root active.
    /// </summary>
    protected abstract void OnHide(Action onComplete);
    public virtual void EmulateClick() { }
}

/// <summary>The overlay through which cutscene actions guide the player; active only while one of its elements is.</summary>
public sealed class CutsceneView : BaseBehaviour, ICutsceneView
{
    public sealed class ObjectSizeSettings
    {
        public Vector2 defaultObjectSize = new(200, 200);
        public Vector2 additionalSize = new(100, 100);
    }

    public sealed class TargetInfo
    {
        public SceneObject TargetObject = null!;
        public Vector2 Offset;
        public Vector2 Scale;
    }

    public RectTransform canvasRect = null!;
    public CutsceneFaderController faderController = null!;
    public CutsceneFaderImage faderImage = null!;
    public CutsceneHighlighter highlighter = null!;
    public CutsceneObjectPointer objectPointer = null!;
    public CutscenePopup popup = null!;
    public CutsceneSkipButton skipButton = null!;
    public ObjectSizeSettings settings = new();

    readonly List<CutsceneElement> _elements = new();
    /// <summary>
    /// The root is switched off when the active count falls back to zero. The awoke count only
    /// serves start-up, where it is compared with the size of _elements.
    /// </summary>
    int _awokeElementsCount, _activeElementsCount;
    /// <summary>
    /// Reused for successive targets. The two nullable fields below hold either these instances or
    /// null, and null stops OnUpdate from following.
    /// </summary>
    readonly TargetInfo _highlighterInfo = new(), _pointerInfo = new();
    TargetInfo? _highlighterTarget, _pointerTarget;
    Action? _onElementAwoke, _onElementActivated, _onElementDeactivated, _onFaderImageDeactivated, _onPopupDeactivated, _onSkipClicked;
    /// <summary>
    /// Completion of the popup the caller waits on; null when nothing waits.
    /// </summary>
    Action? _popupClosed;
    CutsceneObjectCalculator? _calculator;

    public event Action? SkipRequestedEvent;

    /// <summary>
    /// Built on demand so that it works before OnStart, which replaces it with one made from the
    /// settings of that moment.
    /// </summary>
    public CutsceneObjectCalculator ObjectCalculator => _calculator ??= new CutsceneObjectCalculator(canvasRect, settings.defaultObjectSize, settings.additionalSize);
    public int ActiveElementsCount => _activeElementsCount;
    /// <summary>How far the drag pointer drags, from its object.</summary>
    public Vector2 DragOffset { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        _calculator = new CutsceneObjectCalculator(canvasRect, settings.defaultObjectSize, settings.additionalSize);
        _onFaderImageDeactivated = OnFaderImageDeactivated;
        faderImage.DeactivatedEvent += _onFaderImageDeactivated;
        _onPopupDeactivated = OnPopupDeactivated;
        // Subscribed before the counting handlers, and handlers run in order of subscription. If
        // the popup is the only active element and its completion shows the pointer, the count
        // goes 1, 2, 1 and the root stays on; the other way round it would touch 0 and switch the
        // root off in between.
        popup.DeactivatedEvent += _onPopupDeactivated;
        _onSkipClicked = OnSkipClicked;
        skipButton.ButtonClickEvent += _onSkipClicked;
        objectPointer.Init(canvasRect);
        _onElementAwoke = OnElementAwoke;
        _onElementActivated = OnElementActivated;
        _onElementDeactivated = OnElementDeactivated;
        Owner.GetComponentsInChildren(_elements, includeInactive: true);
        _awokeElementsCount = 0;
        foreach (var element in _elements)
        {
            // Elements that awoke before this point will not raise AwokeEvent again, so they are
            // counted here and the rest are waited for.
            if (element.IsAwoke) _awokeElementsCount++;
            else element.AwokeEvent += _onElementAwoke;
        }
        if (_awokeElementsCount == _elements.Count) OnAllElementsAwoke();
    }

    void OnElementAwoke()
    {
        if (++_awokeElementsCount == _elements.Count) OnAllElementsAwoke();
    }

    void OnAllElementsAwoke()
    {
        foreach (var element in _elements)
        {
            // Removing a handler that was never added does nothing, so elements that had already
            // awoken need no check.
            element.AwokeEvent -= _onElementAwoke;
            element.ActivatedEvent += _onElementActivated;
            element.DeactivatedEvent += _onElementDeactivated;
            // Goes through Owner and not the element's SetActive, so DeactivatedEvent stays silent
            // and the count remains untouched.
            element.Owner.SetActive(false);
        }
        Owner.SetActive(false);
    }

    void OnElementActivated()
    {
        Owner.SetActive(true);
        _activeElementsCount++;
    }

    void OnElementDeactivated()
    {
        // Keeps the count from going negative, which would make a later activation bring it to 0
        // instead of 1.
        if (_activeElementsCount == 0) return;
        if (--_activeElementsCount == 0) Owner.SetActive(false);
    }

    /// <summary>
    /// RemoveDark leaves the controller to this handler. The image is its child, so hiding the
    /// controller only once the image is gone lets the image finish its own hide.
    /// </summary>
    void OnFaderImageDeactivated() => faderController.Hide();

    void OnPopupDeactivated()
    {
        // Cleared before the call, because the completion may show another popup and store a new
        // wait here.
        var closed = _popupClosed;
        _popupClosed = null;
        closed?.Invoke();
    }

    void OnSkipClicked() => SkipRequestedEvent?.Invoke();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var calc = ObjectCalculator;
        // A target that no longer exists is skipped, which leaves the highlight at its last place
        // until another call changes it.
        if (_highlighterTarget is { } h && h.TargetObject.IsAlive())
        {
            highlighter.UpdatePosition(calc.CalcObjectScreenPosition(h.TargetObject) + h.Offset);
            highlighter.UpdateSize(calc.ModifySize(calc.CalcObjectScreenSize(h.TargetObject), h.Scale));
        }
        if (_pointerTarget is { } p && p.TargetObject.IsAlive())
        {
            objectPointer.UpdatePosition(calc.CalcObjectScreenPosition(p.TargetObject), p.Offset);
            objectPointer.UpdateSize(calc.CalcObjectScreenSize(p.TargetObject));
        }
    }

    public void Hide()
    {
        _highlighterTarget = null;
        _pointerTarget = null;
        // A popup being waited on still gets its completion, as its deactivation ends in
        // OnPopupDeactivated.
        foreach (var element in _elements) element.Hide();
    }

    public void SetCanSkip(bool canSkip)
    {
        if (canSkip) skipButton.Show();
        else skipButton.Hide();
    }

    public void BlackOutWholeScreen()
    {
        // Dropped so that OnUpdate stops moving the highlighter to an earlier target.
        _highlighterTarget = null;
        faderController.Show();
        faderImage.ShowForBlack();
        highlighter.ShowForBlack();
    }

    public void DarkenScreenExceptObject(SceneObject target, Vector2 scale, Vector2 offset)
    {
        faderController.Show();
        faderImage.ShowForObject();
        _highlighterInfo.TargetObject = target;
        _highlighterInfo.Offset = offset;
        _highlighterInfo.Scale = scale;
        _highlighterTarget = _highlighterInfo;
        var calc = ObjectCalculator;
        highlighter.ShowForObject(calc.CalcObjectScreenPosition(target) + offset, calc.ModifySize(calc.CalcObjectScreenSize(target), scale));
    }

    public void DarkenScreenExceptObject(SceneObject target) => DarkenScreenExceptObject(target, Vector2.One, Vector2.Zero);

    public void DarkenScreenExceptPoint(Vector2 position)
    {
        _highlighterTarget = null;
        faderController.Show();
        faderImage.ShowForObject();
        // There is no object to measure, so the default size is used: with the default settings,
        // 200 / 2 + 100 = 200 on each axis.
        highlighter.ShowForObject(position, ObjectCalculator.ModifySize(settings.defaultObjectSize, Vector2.One));
    }

    public void RemoveDark()
    {
        _highlighterTarget = null;
        faderImage.Hide();
        highlighter.Hide();
    }

    public void ShowTapPointer(SceneObject target, Vector2 offset, DirectionType moveFrom, bool isLongTap)
    {
        var calc = ObjectCalculator;
        var position = calc.CalcObjectScreenPosition(target);
        var size = calc.CalcObjectScreenSize(target);
        _pointerInfo.TargetObject = target;
        _pointerInfo.Offset = offset;
        _pointerTarget = _pointerInfo;
        objectPointer.SetProxyObject(target, position, size);
        objectPointer.ShowTap(position, offset, size, moveFrom, isLongTap);
    }

    public void ShowDragPointer(SceneObject target, Vector2 fromOffset, Vector2 toOffset)
    {
        var calc = ObjectCalculator;
        var position = calc.CalcObjectScreenPosition(target);
        _pointerInfo.TargetObject = target;
        _pointerInfo.Offset = fromOffset;
        _pointerTarget = _pointerInfo;
        DragOffset = toOffset;
        objectPointer.SetProxyObject(target, position, calc.CalcObjectScreenSize(target));
        objectPointer.ShowDrag(position, fromOffset, toOffset);
    }

    public void ShowDragPointer(SceneObject target, SceneObject targetObject)
    {
        var calc = ObjectCalculator;
        // The distance is measured once, here. With the object at (-100, 50) and its goal at (200,
        // 50), the drag offset is (300, 0) and stays so even if either moves, while the pointer's
        // start keeps following the first object.
        ShowDragPointer(target, Vector2.Zero, calc.CalcObjectScreenPosition(targetObject) - calc.CalcObjectScreenPosition(target));
    }

    public void HidePointer(bool onlyAnimation)
    {
        // The target is kept in this case, so OnUpdate goes on updating the pointer's position and
        // size.
        if (onlyAnimation)
        {
            objectPointer.HideOnlyAnimation();
            return;
        }
        _pointerTarget = null;
        objectPointer.Hide();
    }

    public void ShowPopup(ShowPopupCutsceneAction.Setup setup, Action? onComplete)
    {
        // A popup shown over one still waiting ends that wait: only one can be answered.
        var previous = _popupClosed;
        _popupClosed = null;
        previous?.Invoke();
        // Init must precede Show, since the popup's OnShow reads the resting height and the
        // dimming choice that Init stores.
        popup.Init(setup);
        popup.Show();
        // Without a wait the action continues while the popup stays up, until it is closed or
        // hidden.
        if (setup.waitForClose) _popupClosed = onComplete;
        else onComplete?.Invoke();
    }

    /// <summary>
    /// Also ends a wait for the popup, once its fade-out has deactivated it.
    /// </summary>
    public void HidePopup() => popup.Hide();

    /// <summary>Builds the overlay and its elements under a canvas rectangle.</summary>
    public static CutsceneView Create(RectTransform canvasRect)
    {
        var root = UiObject.CreateStretched("CutsceneView", canvasRect);
        // OnStart reads the element fields filled in below, so they must be set before it runs.
        var view = root.AddComponent<CutsceneView>();
        view.canvasRect = canvasRect;

        var fader = UiObject.CreateStretched("FaderController", root.Rect);
        var image = UiObject.CreateStretched("FaderImage", fader.Rect);
        var hole = UiObject.Create("Highlighter", fader.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        view.highlighter = hole.AddComponent<CutsceneHighlighter>();
        var dark = image.AddComponent<CutsceneDarkGraphic>();
        dark.highlighter = view.highlighter;
        dark.RaycastTarget = false;
        view.faderImage = image.AddComponent<CutsceneFaderImage>();
        view.faderImage.image = dark;
        SceneObject controller = fader;
        controller.SetActive(false);
        view.faderController = controller.AddComponent<CutsceneFaderController>();
        view.faderController.screenCanvas = canvasRect;
        view.faderController.faderImage = view.faderImage;
        view.faderController.highlighter = view.highlighter;
        controller.SetActive(true);

        view.objectPointer = BuildPointer(root.Rect);
        view.popup = BuildPopup(root.Rect);
        view.skipButton = BuildSkipButton(root.Rect);
        return view;
    }

    static CutsceneObjectPointer BuildPointer(RectTransform parent)
    {
        var o = UiObject.CreateStretched("ObjectPointer", parent);
        // Kept inactive while it is put together, so that the pointer component starts only after
        // its references are set.
        o.SetActive(false);
        var proxy = UiObject.Create("ProxyButton", o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var proxyImage = proxy.AddComponent<Image>();
        // Zero alpha makes the image invisible while it still serves as the button's target
        // graphic.
        proxyImage.Color = new Color(1, 1, 1, 0);
        var proxyButton = proxy.AddComponent<CutsceneProxyButton>();
        proxyButton.TargetGraphic = proxyImage;
        proxyButton.Transition = SelectionTransition.None;
        // Never selected: the keys that submit a selected button (Space, Enter) are the hero's own.
        proxyButton.Navigation = NavigationMode.None;
        var hand = UiObject.Create("Hand", o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120, 140));
        var handGraphic = hand.AddComponent<CutsceneHandGraphic>();
        handGraphic.Color = new Color(1f, 0.96f, 0.88f, 1f);
        var hint = UiFactory.Label("InputHint", o.Rect, "", 34, TextAnchor.MiddleCenter, new Color(1f, 0.92f, 0.6f, 1f));
        hint.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), CutsceneObjectPointer.CaptionOffset, new Vector2(460, 52));
        hint.Bold = true;
        hint.Owner.AddComponent<Shadow>();
        var pointer = o.AddComponent<CutsceneObjectPointer>();
        pointer.proxyButton = proxyButton;
        pointer.proxyButtonTransform = proxy.Rect;
        pointer.pointerTransform = hand.Rect;
        pointer.inputHint = hint;
        o.SetActive(true);
        return pointer;
    }

    static CutscenePopup BuildPopup(RectTransform parent)
    {
        var o = UiObject.CreateStretched("Popup", parent);
        // CutscenePopup.OnCreate uses contentCanvasGroup, which is assigned only after the
        // component is added, so the object stays inactive until the fields are filled.
        o.SetActive(false);
        var bg = UiFactory.Panel("Background", o.Rect, new Color(0f, 0f, 0f, 0f));
        bg.Sprite = null;
        bg.Rect()!.Stretch();
        bg.RaycastTarget = false;
        // Switched on by the popup's OnShow only when the setup asks for dimming; it starts at
        // zero alpha so that it can fade in.
        bg.Owner.SetActive(false);
        // Of these values only the height of 230 outlasts Init, which takes position and width
        // from the setup.
        var content = UiObject.Create("Content", o.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -300), new Vector2(900, 230));
        var group = content.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel("Panel", content.Rect, new Color(0.13f, 0.1f, 0.08f, 0.96f));
        panel.Rect()!.Stretch();
        panel.RaycastTarget = false;
        var frame = panel.Owner.AddComponent<Outline>();
        frame.EffectColor = new Color(1f, 0.8f, 0.4f, 0.9f);
        var icon = UiFactory.Image("Icon", content.Rect, null);
        icon.Rect()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(80, 10), new Vector2(96, 96));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiFactory.Label("Description", content.Rect, "", 36, TextAnchor.MiddleLeft, new Color(1f, 0.97f, 0.9f, 1f));
        // Stretched with the content and reduced by 200 by 70, so 900 by 230 leaves 700 by 160.
        // Shifted right by 50, the text spans -300 to 400 from the centre and clears the icon,
        // which ends at -322.
        text.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(50, 14), new Vector2(-200, -70));
        text.WordWrap = true;
        var typing = text.Owner.AddComponent<TypingByCharsTextEffect>();
        typing.delayBetweenChars = 0.02f;
        var hint = UiFactory.Label("ContinueHint", content.Rect, "", 26, TextAnchor.MiddleRight, new Color(1f, 0.85f, 0.5f, 0.9f));
        hint.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-30, 10), new Vector2(-60, 40));
        var close = UiFactory.Button("Close", content.Rect, "", new Vector2(64, 64));
        // The popup reads Enter itself. A selected button would answer the same press as well, and
        // the two calls could finish the typing and close the popup in one go.
        close.Navigation = NavigationMode.None;
        close.Rect()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-10, -10), new Vector2(64, 64));
        var cross = UiFactory.Image("Cross", close.Rect()!, SpriteAtlas.Default.TryGet("Cross", out var c) ? c : null);
        cross.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(36, 36));
        cross.RaycastTarget = false;
        var popup = o.AddComponent<CutscenePopup>();
        popup.selfCloseButton = close;
        popup.contentCanvasGroup = group;
        popup.contentTransform = content.Rect;
        popup.descriptionText = text;
        popup.typeTextEffect = typing;
        popup.continueHintText = hint;
        popup.icon = icon;
        popup.bgImage = bg;
        o.SetActive(true);
        hint.Localize("ui.cutscene.popup.continue", KeyNamesForClose());
        return popup;
    }

    /// <summary>
    /// Taken from CloseKey so that the hint names the key the popup listens to.
    /// </summary>
    static string KeyNamesForClose() => Game.Scripts.Input.KeyNames.Of(CutscenePopup.CloseKey);

    static CutsceneSkipButton BuildSkipButton(RectTransform parent)
    {
        var button = UiFactory.Button("SkipButton", parent, "", new Vector2(420, 56));
        // In the top row between the counters (top left) and the hub's story quests (top right), which a cutscene
        // in the hub points at; a room's pause and combo keep the corner.
        button.Rect()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-32 - Game.Scripts.UI.Hud.StoryQuestsPanel.ViewSize.X - 24, -32), new Vector2(420, 56));
        // Never selected: Space, which submits a selected button, dashes, and a dash must not skip the cutscene.
        button.Navigation = NavigationMode.None;
        var caption = button.Owner.GetComponentInChildren<Label>()!;
        caption.Localize("ui.cutscene.skip");
        // The group and the button must be in place before CutsceneSkipButton is added: its
        // OnCreate throws without a button and would add a group of its own if it found none.
        button.Owner.AddComponent<CanvasGroup>();
        return button.Owner.AddComponent<CutsceneSkipButton>();
    }
}

/// <summary>Turns a scene object or a UI object into a position and a size on the overlay canvas (origin at its centre, y up).</summary>
public sealed class CutsceneObjectCalculator
{
    readonly RectTransform? _canvasRect;
    readonly Vector2 _defaultObjectSize;
    readonly Vector2 _additionalSize;

    public CutsceneObjectCalculator(RectTransform? canvasRect, Vector2 defaultObjectSize, Vector2 additionalSize)
    {
        _canvasRect = canvasRect;
        _defaultObjectSize = defaultObjectSize;
        _additionalSize = additionalSize;
    }

    /// <summary>
    /// The object's centre in the canvas's own space. A UI object and a scene object both go through the overlay's
    /// world space (origin at the screen centre, y up), so the two agree wherever the canvases and camera sit.
    /// </summary>
    public Vector2 CalcObjectScreenPosition(SceneObject target)
    {
        if (target.Transform is RectTransform rect)
        {
            // Uses the rectangle's centre and not its pivot, so an element pivoted at a corner is
            // still marked in its middle.
            var world = rect.TransformPoint(new Vector3(rect.Rect.Center, 0f));
            // Only a world-space canvas needs the detour through screen coordinates; positions on
            // other canvases are used as they are.
            if (rect.Canvas is { EffectiveRenderMode: CanvasRenderMode.WorldSpace } worldCanvas)
                world = Canvas.ScreenToOverlayWorld(Canvas.WorldToScreen(worldCanvas, world));
            return ToCanvas(world);
        }
        var camera = Camera.Main;
        // Without a main camera the result is the origin, which is the middle of the canvas.
        if (camera == null) return Vector2.Zero;
        var point = target.Transform.Position;
        // A box collider's centre is preferred to the object's own position, so an object with its
        // origin at its base is marked at the middle of its box.
        var box = target.GetComponentInChildren<BoxCollider>();
        if (box != null) point = box.Transform.TransformPoint(box.Center);
        var screen = camera.WorldToScreenPoint(point);
        return ToCanvas(Canvas.ScreenToOverlayWorld(new Vector2(screen.X, screen.Y)));
    }

    Vector2 ToCanvas(Vector3 overlayWorld)
    {
        // Without a canvas the overlay world coordinates are returned unconverted.
        if (_canvasRect == null) return new Vector2(overlayWorld.X, overlayWorld.Y);
        var local = _canvasRect.InverseTransformPoint(overlayWorld);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The size of the nearest rectangle with one, in the canvas's units; the default for a scene object.</summary>
    public Vector2 CalcObjectScreenSize(SceneObject target)
    {
        if (target.Transform is not RectTransform rect) return _defaultObjectSize;
        // Climbs past rectangles with a zero side, so a 0 by 40 holder takes its parent's size. If
        // no ancestor has an area, the default is returned.
        for (var t = rect; t != null; t = t.Parent as RectTransform)
        {
            var size = t.Rect.Size;
            if (size.X == 0 || size.Y == 0) continue;
            if (_canvasRect == null) return size;
            // The ratio of world scales converts the size to canvas units: a width of 100 at scale
            // 2 on a canvas of scale 0.5 gives 100 * 2 / 0.5 = 400. A zero canvas scale would
            // divide by zero, so the raw size is returned then.
            var own = t.LossyScale;
            var canvas = _canvasRect.LossyScale;
            if (canvas.X == 0 || canvas.Y == 0) return size;
            return new Vector2(size.X * own.X / canvas.X, size.Y * own.Y / canvas.Y);
        }
        return _defaultObjectSize;
    }

    public Vector2 ModifySize(Vector2 size, Vector2 scale)
    {
        // Half the size plus the margin, then scaled. With a margin of 100, an object of 300 by
        // 120 gives 250 by 160, and a scale of (2, 1) makes that 500 by 160.
        var h = size * 0.5f + _additionalSize;
        // A zero on either axis means unscaled on both, so a scale left at its default does not
        // shrink the result to nothing.
        if (IsZero(scale.X) || IsZero(scale.Y)) return h;
        return new Vector2(scale.X * h.X, scale.Y * h.Y);
    }

    /// <summary>
    /// float.Epsilon is the smallest positive float, so in practice only zero itself passes; a
    /// scale of 0.001 is still applied.
    /// </summary>
    static bool IsZero(float value) => MathF.Abs(value) < float.Epsilon * 8f;
}
