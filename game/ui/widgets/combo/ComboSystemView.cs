/*
 * Turns events from the current battle's combo controller into HUD changes, and ends a rated
 * battle with a results panel. ComboSystemView listens to the battle events, moves its
 * subscriptions to the new controller when a battle becomes active, and from then on changes only
 * when that controller raises something. Two restartable timers decide when the caption and the
 * panel leave, and showing either one cancels or restarts its own timer. A calculated rating sends
 * the panel away and passes the figures to ComboSystemResultsView, which plays them as one timed
 * routine. Both views take their pop animation and sprite lookup from ComboPop.
 */
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Combo;
using Game.Scripts.UI.Hud;
using Vellum.Tools.Components;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.UI.Widgets.Combo;

/// <summary>Shared pop of the combo views: up, down a little, back to 1, on game time.</summary>
static class ComboPop
{
    /// <summary>
    /// The three steps take a half, a third and a sixth of the duration, so they add up to it: 0.3
    /// s splits into 0.15, 0.1 and 0.05. A delay comes on top, and the transform waits at scale 1
    /// meanwhile.
    /// </summary>
    public static void AnimateScale(Transform transform, float maxScale, float minScale, float duration, float delay = 0f)
    {
        // Pops can come faster than they finish. Killing the running one and resetting to 1 makes
        // each start from the same size instead of from wherever the last was cut off.
        Tweens.Kill(transform);
        transform.LocalScale = Vector3.One;
        var s = Tweens.Sequence();
        if (delay > 0f) s.AppendInterval(delay);
        s.Append(transform.TweenScale(maxScale, duration / 2f).SetEase(Ease.OutQuad));
        s.Append(transform.TweenScale(minScale, duration / 3f).SetEase(Ease.InQuad));
        s.Append(transform.TweenScale(1f, duration / 6f).SetEase(Ease.InQuad));
    }

    /// <summary>
    /// Gives null for a null or empty name, or when the atlas lookup fails, so callers assign the
    /// result to an image without checking it.
    /// </summary>
    public static Sprite? Sprite(string name) => !string.IsNullOrEmpty(name) && SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}

/// <summary>
/// The combo on the HUD: the points with the tier's icon, bar and rank, a caption naming each combo action, and at
/// a won battle's end the rating. It follows the combo of whichever battle is current: each battle of a run brings
/// its own controller.
/// </summary>
public sealed class ComboSystemView : BaseBehaviour
{
    public ComboSystemResultsView? resultView;
    public HudElement panelHudElement = null!;
    public HudElement comboActionHudElement = null!;
    public Label pointsText = null!;
    public Label comboActionText = null!;
    public Transform tierProgressTransform = null!;
    public Image tierIconImage = null!, progressBarImage = null!, rankLabelImage = null!;
    public float comboActionHideDelay = 2f;

    /// <summary>
    /// True once the followed combo has been set up on the HUD. It makes repeated activation calls
    /// harmless, and is cleared by a rating or by a change of controller.
    /// </summary>
    bool _isBattleActive;
    ComboSystemController? _combo;
    RoutineHandle? _hideComboActionHudTimer, _hideComboViewHudTimer;
    /// <summary>
    /// The number now in the label. The starting value lies outside any real score, so the first
    /// write, even of 0, reaches the label.
    /// </summary>
    int _shownPoints = int.MinValue;

    /// <summary>
    /// The handlers are kept in fields because removing one needs the same delegate that was added;
    /// a lambda written again at the removal would not match.
    /// </summary>
    readonly Action<bool> _onBattleActiveChanged;
    readonly Action<ComboTierBalance> _onTierChanged;
    readonly Action<float> _onPointsChanged, _onProgressChanged;
    readonly Action<CommonComboAction> _onAction;
    readonly Action<MultiKillComboAction> _onMultiKill;
    readonly Action<ComboRatingInfo> _onRating;
    readonly Action _onDefaultTier, _hideCaption, _hidePanel, _onPlayerDied;

    public ComboSystemView()
    {
        _onBattleActiveChanged = OnBattleActiveChanged;
        _onTierChanged = OnTierChanged;
        _onPointsChanged = WritePoints;
        _onProgressChanged = OnProgressChanged;
        _onAction = a => OnAction(a);
        _onMultiKill = a => OnAction(a);
        _onRating = OnRating;
        _onDefaultTier = () => HidePanelAfter(0f);
        // The death scene darkens all but the fallen hero: the combo leaves with the rest of the HUD.
        _onPlayerDied = () =>
        {
            comboActionHudElement.Hide(0.3f, 0f);
            HidePanelAfter(0f);
        };
        _hideCaption = () =>
        {
            _hideComboActionHudTimer = null;
            comboActionHudElement.Hide(0.3f, 0f);
        };
        // The caption names the last action of the panel's combo: it never outlives the panel.
        _hidePanel = () =>
        {
            _hideComboViewHudTimer = null;
            panelHudElement.Hide(0.3f, 0f);
            if (_hideComboActionHudTimer is { } h) VRoutines.Stop(h);
            _hideCaption();
        };
    }

    public ComboSystemController? FollowedCombo => _combo;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The badges carry their own colours: shown as drawn, not dimmed like the plain frame they replace.
        ComboRankBadges.Register();
        rankLabelImage.Color = Engine.Rendering.Color.White;
        rankLabelImage.PreserveAspect = true;
        BattleController.BattleActiveChangedEvent += _onBattleActiveChanged;
        BattleController.PlayerDiedEvent += _onPlayerDied;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The battle may have become active before this view subscribed, in which case the event
        // has already passed. Running the handler twice is harmless, since it skips a combo that
        // is already set up.
        if (Core.Current.Battle is { IsBattleActive: true }) OnBattleActiveChanged(true);
    }

    void OnBattleActiveChanged(bool isActive)
    {
        // Deactivation is ignored and leaves the subscriptions in place, so a rating raised after
        // the battle stops still arrives.
        if (!isActive) return;
        // A new battle has a new combo: leave the old one's events for this one's.
        var combo = Core.Current.Battle?.ComboSystem;
        if (!ReferenceEquals(combo, _combo))
        {
            // The order matters: Unsubscribe works on the old controller and sets the field to
            // null, so the new one is stored after it and before Subscribe reads it. With a null
            // combo both the field and the subscriptions end up empty.
            Unsubscribe();
            _combo = combo;
            Subscribe();
            _isBattleActive = false;
        }
        if (_isBattleActive || combo == null) return;
        _isBattleActive = true;
        comboActionText.Text = "";
        WritePoints(combo.TierProgressPoints);
        if (combo.CurrentTier is { } tier) SetTierImages(tier);
    }

    void Subscribe()
    {
        if (_combo == null) return;
        _combo.TierChangedEvent += _onTierChanged;
        _combo.ComboPointsChangedEvent += _onPointsChanged;
        _combo.TierProgressChangedEvent += _onProgressChanged;
        _combo.ActionTriggeredEvent += _onAction;
        _combo.MultiKillActionTriggeredEvent += _onMultiKill;
        _combo.RatingCalculatedEvent += _onRating;
        _combo.DefaultTierApplyedEvent += _onDefaultTier;
    }

    void Unsubscribe()
    {
        if (_combo == null) return;
        _combo.TierChangedEvent -= _onTierChanged;
        _combo.ComboPointsChangedEvent -= _onPointsChanged;
        _combo.TierProgressChangedEvent -= _onProgressChanged;
        _combo.ActionTriggeredEvent -= _onAction;
        _combo.MultiKillActionTriggeredEvent -= _onMultiKill;
        _combo.RatingCalculatedEvent -= _onRating;
        _combo.DefaultTierApplyedEvent -= _onDefaultTier;
        _combo = null;
    }

    void SetTierImages(ComboTierBalance tier)
    {
        tierIconImage.Sprite = ComboPop.Sprite(tier.tierIconSprite);
        progressBarImage.Sprite = ComboPop.Sprite(tier.progressBarSprite);
        rankLabelImage.Sprite = ComboPop.Sprite(tier.rankLabelSprite);
    }

    void OnTierChanged(ComboTierBalance tier)
    {
        ShowPanel();
        SetTierImages(tier);
        pointsText.Color = tier.pointsColor;
        progressBarImage.Color = tier.pointsColor;
        ComboPop.AnimateScale(tierProgressTransform, 1.4f, 0.9f, 0.3f);
    }

    // The meter is set every frame of a decay: the text is written only when its number changes.
    void WritePoints(float points)
    {
        // Halves round to the even neighbour: 2.5 shows 2 and 3.5 shows 4.
        var shown = (int)MathF.Round(points, MidpointRounding.ToEven);
        if (shown == _shownPoints) return;
        _shownPoints = shown;
        pointsText.Text = shown.ToString(CultureInfo.InvariantCulture);
    }

    void OnProgressChanged(float progress)
    {
        // Compares with the fill on screen: at 0.500 a progress of 0.501 is skipped, while 0.510
        // replaces the running tween with a new 0.1 s one.
        if (MathF.Abs(progressBarImage.FillAmount - progress) < 0.002f) return;
        Tweens.Kill(progressBarImage);
        progressBarImage.TweenFillAmount(progress, 0.1f);
    }

    void OnAction(ComboAction action)
    {
        if (action.hideInUI) return;
        comboActionText.Text = action.titleKey.GetTranslation();
        ShowCaption();
        ShowPanel();
    }

    void ShowCaption()
    {
        // Show runs only when the caption is hidden, so a quick series of actions replays the pops
        // but not the appearance. Each action also restarts the timer, so the caption stays for
        // the full delay after the last one.
        if (!comboActionHudElement.IsActive) comboActionHudElement.Show(0.3f, 0f);
        ComboPop.AnimateScale(comboActionText.Transform, 1.2f, 0.9f, 0.3f);
        ComboPop.AnimateScale(pointsText.Transform, 1.2f, 0.9f, 0.3f);
        if (_hideComboActionHudTimer is { } h) VRoutines.Stop(h);
        _hideComboActionHudTimer = VRoutines.WaitForSeconds(comboActionHideDelay, _hideCaption);
    }

    void ShowPanel()
    {
        // A hide may still be pending from a return to the default tier. Without stopping it, the
        // panel would vanish just after new activity brought it back.
        if (_hideComboViewHudTimer is { } h)
        {
            VRoutines.Stop(h);
            _hideComboViewHudTimer = null;
        }
        if (!panelHudElement.IsActive) panelHudElement.Show(0.5f, 0f);
    }

    void HidePanelAfter(float delay)
    {
        if (_hideComboViewHudTimer is { } h) VRoutines.Stop(h);
        _hideComboViewHudTimer = VRoutines.WaitForSeconds(delay, _hidePanel);
    }

    void OnRating(ComboRatingInfo info)
    {
        // Lets the next activation set the HUD up again even if it brings the same controller.
        _isBattleActive = false;
        // The panel starts leaving at 0.1 s and takes 0.3 s, so it is gone by 0.4 s, before the
        // results appear at 0.5 s.
        HidePanelAfter(0.1f);
        resultView?.Show(info, 0.5f);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // These events belong to the class and outlive this view; a handler left on them would
        // keep the view reachable and call it after its destruction.
        BattleController.BattleActiveChangedEvent -= _onBattleActiveChanged;
        BattleController.PlayerDiedEvent -= _onPlayerDied;
        if (_hideComboActionHudTimer is { } a) VRoutines.Stop(a);
        if (_hideComboViewHudTimer is { } b) VRoutines.Stop(b);
        base.OnDestroy();
    }
}

/// <summary>The rating of a won battle: the points count up, the best tier's medal pops, the panel leaves.</summary>
public sealed class ComboSystemResultsView : BaseBehaviour
{
    public HudElement panelHudElement = null!;
    public Label pointsText = null!;
    public Label pointsTextWithZeros = null!;
    public Transform tierMedalTransform = null!;
    public Image tierIconImage = null!;
    public float panelHideDelay = 4f;
    public string stringFormat = "00000000";

    IEnumerator<Wait>? _routine;
    Tween<float> _count;

    // The zero-padded copy under the figure read as a raw number: the rating shows its figure alone.
    protected override void OnCreate()
    {
        base.OnCreate();
        pointsTextWithZeros.Owner.SetActive(false);
    }

    public void Show(ComboRatingInfo info, float delay)
    {
        Write(0f);
        if (info.BestTier != null) tierIconImage.Sprite = ComboPop.Sprite(info.BestTier.tierIconSprite);
        // Only one routine may drive the panel: an earlier one left running would hide it in the
        // middle of the new showing. When there is no best tier, the icon keeps its previous
        // sprite.
        if (_routine != null) VRoutines.Stop(_routine);
        _routine = Run(info, delay);
        VRoutines.Instance.StartRoutine(_routine);
    }

    void Write(float points)
    {
        var whole = MathF.Round(points, MidpointRounding.ToEven);
        pointsText.Text = whole.ToString("0", CultureInfo.InvariantCulture);
        if (pointsTextWithZeros.Owner.ActiveSelf) pointsTextWithZeros.Text = whole.ToString(stringFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Timed from the panel's appearance, the count runs from 0.5 to 2.5 s and the medal pops from
    /// 2.3 to 2.8 s, as the figure settles. The panel starts to hide at panelHideDelay, 4 s by
    /// default; a value under 2.8 would cut the animation short.
    /// </summary>
    IEnumerator<Wait> Run(ComboRatingInfo info, float delay)
    {
        yield return Wait.Seconds(delay);
        panelHudElement.Show(0.5f, 0f);
        _count.Kill();
        _count = Tweens.Value(0f, info.Points, 2f, Write).SetDelay(0.5f).SetEase(Ease.OutQuart);
        ComboPop.AnimateScale(tierMedalTransform, 1.3f, 0.85f, 0.5f, 2.3f);
        yield return Wait.Seconds(panelHideDelay);
        panelHudElement.Hide(0.3f, 0f);
        _routine = null;
    }

    protected override void OnDestroy()
    {
        if (_routine != null) VRoutines.Stop(_routine);
        // The count is a tween separate from the routine, so stopping the routine does not end it;
        // left alive, it would go on writing to the label.
        _count.Kill();
        base.OnDestroy();
    }
}
