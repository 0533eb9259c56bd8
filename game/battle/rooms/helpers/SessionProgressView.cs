/*
 * Draws the run's levels as a row of discs and moves a marker along it, either to the level now
 * reached or, after a death, through the whole row in turn. Both animations first rebuild the row
 * through LayOut, which destroys the old level objects and fills two lists indexed by level;
 * LookOf then picks the target look and icon, and each SessionProgressState cross-fades to them
 * after its own delay. MoveMarker reads positions from the new states, so it has to run after
 * LayOut has succeeded.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Rooms.Helpers;

/// <summary>The look of a level on the strip: a disc of a colour, an icon on it or none.</summary>
public enum SessionProgressLook { Passed, Active, Dead, Future }

/// <summary>The icon of a level on the strip.</summary>
public enum SessionProgressIcon { None, DeadBoss, FutureBoss, CurrentBoss, DeadShop, DefaultShop, CurrentShop, Death }

/// <summary>
/// The strip of the run's levels in the current stage: passed, current, ahead, the boss at the end and a shop sign
/// where a trader waits, with a marker that slides to the current level. Played as a death summary by the
/// resurrection window: the levels up to the one of the death change one after another.
/// </summary>
public sealed class SessionProgressView : BaseBehaviour, ISessionProgressView
{
    public RectTransform levelsContainer = null!;
    public RectTransform markerTransform = null!;
    public Label currentStageTitle = null!;
    /// <summary>
    /// Seconds one cross-fade takes, and also the step between levels when a death is played.
    /// </summary>
    public float duration = 0.2f;
    public float levelSpacing = 110f;

    readonly List<SessionProgressState> _levelStates = new();
    /// <summary>
    /// Filled by LayOut in step with _levelStates, so one level index serves both lists.
    /// </summary>
    readonly List<bool> _shopLevels = new();

    /// <summary>
    /// The live list: the next layout destroys these states and puts new ones in their place.
    /// </summary>
    public IReadOnlyList<SessionProgressState> LevelStates => _levelStates;

    /// <summary>
    /// Order decides the icon: a death on the current level wins over boss and shop, and the last
    /// level wins over a shop. With five levels, current 2 and dead, levels 0 and 1 are Passed, 2
    /// is Dead with the Death icon, 3 is Dead, and 4 is Dead with DeadBoss.
    /// </summary>
    public static (SessionProgressLook look, SessionProgressIcon icon) LookOf(int level, int current, int count, bool isShop, bool dead)
    {
        var look = level < current ? SessionProgressLook.Passed
            : level == current ? (dead ? SessionProgressLook.Dead : SessionProgressLook.Active)
            : dead ? SessionProgressLook.Dead : SessionProgressLook.Future;
        var last = level == count - 1;
        SessionProgressIcon icon;
        if (level == current && dead) icon = SessionProgressIcon.Death;
        else if (level == current && last) icon = SessionProgressIcon.CurrentBoss;
        else if (last) icon = dead ? SessionProgressIcon.DeadBoss : SessionProgressIcon.FutureBoss;
        else if (isShop) icon = level > current && dead ? SessionProgressIcon.DeadShop : level == current ? SessionProgressIcon.CurrentShop : SessionProgressIcon.DefaultShop;
        else icon = SessionProgressIcon.None;
        return (look, icon);
    }

    /// <summary>
    /// Needs a CanvasGroup on the same object, otherwise nothing happens. The running fade is
    /// killed before alpha goes back to 0, so two fades never compete, and the new one ignores the
    /// game's time scale.
    /// </summary>
    public void ShowWithAnimation()
    {
        var group = Owner.GetComponent<CanvasGroup>();
        if (group == null) return;
        Tweens.Kill(group);
        group.Alpha = 0f;
        group.TweenAlpha(1f, 0.4f).SetUnscaled();
    }

    public void ShowTitle()
    {
        var stage = Core.Models.Sessions?.Current.StageBalance;
        // Kept in the language shown, also when it changes while the strip is up.
        if (stage != null) currentStageTitle.Localize(stage.titleKey.key);
    }

    public void AnimateCurrentLevel(float delay)
    {
        // False means there are no levels, and indexing the lists below would throw.
        if (!LayOut(dead: false, out var current, out var count)) return;
        var (look, icon) = LookOf(current, current, count, _shopLevels[current], false);
        _levelStates[current].AnimateTo(look, icon, delay, duration);
        // On the first level both ends are 0, so the marker stays put.
        MoveMarker(Math.Max(current - 1, 0), current, delay, duration);
    }

    /// <summary>
    /// Plays only while the session is active. Levels up to the current one change one duration
    /// apart, the current one holds for two, and those beyond it all change together. With delay 1,
    /// duration 0.2, current 2 and five levels, the starts are 1.0, 1.2, 1.4, 1.8 and 1.8.
    /// </summary>
    public void AnimateDeath(float delay)
    {
        if (Core.Models.Sessions?.Current is not { IsActive: true }) return;
        if (!LayOut(dead: true, out var current, out var count)) return;
        var t = delay;
        for (int i = 0; i < count; i++)
        {
            var (look, icon) = LookOf(i, current, count, _shopLevels[i], true);
            _levelStates[i].AnimateTo(look, icon, t, duration);
            if (i < current) t += duration;
            else if (i == current) t += 2f * duration;
        }
        // After the loop t - delay is (current + 2) * duration, so the marker arrives as the
        // levels ahead begin to change: 0.8 seconds in the case above.
        MoveMarker(0, current, delay, t - delay);
    }

    /// <summary>
    /// Rebuilds the row in its state before the animation. Without a session the level list is
    /// empty and the result is false, though the title has been handled by then.
    /// </summary>
    bool LayOut(bool dead, out int current, out int count)
    {
        Clear();
        ShowTitle();
        var session = Core.Models.Sessions?.Current;
        var levels = session?.DifficultyBalance?.levels ?? Array.Empty<LevelBalance>();
        current = session?.CurrentLevelIndex ?? 0;
        count = levels.Length;
        _shopLevels.Clear();
        foreach (var level in levels)
        {
            bool shop = false;
            // One trader room among the entries is enough to mark the level as a shop.
            foreach (var room in level.Entries) shop |= room is TraderRoomBalance;
            _shopLevels.Add(shop);
        }
        for (int i = 0; i < count; i++)
        {
            // The current level starts as Future so its change can be seen. For a death even the
            // passed levels start that way, as they are recoloured one by one.
            var look = dead || i >= current ? SessionProgressLook.Future : SessionProgressLook.Passed;
            var icon = i == count - 1 ? SessionProgressIcon.FutureBoss : _shopLevels[i] ? SessionProgressIcon.DefaultShop : SessionProgressIcon.None;
            // Centres the row on the container: five levels at spacing 110 stand at -220, -110, 0,
            // 110 and 220.
            _levelStates.Add(SessionProgressState.Create(levelsContainer, new Vector2((i - (count - 1) * 0.5f) * levelSpacing, 0), look, icon, i == count - 1, levelSpacing));
        }
        if (count == 0)
        {
            Log.Error(this, "Session progress view has no level states");
            return false;
        }
        // Keeps an index past the end on the last level. It must follow the empty check, since
        // Clamp throws when the maximum is below the minimum.
        current = Math.Clamp(current, 0, count - 1);
        return true;
    }

    void MoveMarker(int from, int to, float delay, float time)
    {
        Tweens.Kill(markerTransform);
        markerTransform.AnchoredPosition = new Vector2(_levelStates[from].Position.X, markerTransform.AnchoredPosition.Y);
        // The level objects were created after the marker in the same container, so it is moved
        // behind them in sibling order to draw on top.
        markerTransform.SetAsLastSibling();
        markerTransform.TweenAnchoredPositionX(_levelStates[to].Position.X, time).SetDelay(delay).SetEase(Ease.InOutQuad);
    }

    void Clear()
    {
        // A state may already be gone, for instance when the hierarchy is being torn down, hence
        // the alive check.
        foreach (var s in _levelStates) if (s.IsAlive()) SceneObject.Destroy(s.Owner);
        _levelStates.Clear();
    }

    protected override void OnDestroy()
    {
        if (markerTransform != null) Tweens.Kill(markerTransform);
        Clear();
        base.OnDestroy();
    }

    /// <summary>A strip with its title and marker inside <paramref name="holder"/>.</summary>
    public static SessionProgressView Build(UiObject holder)
    {
        var title = UiFactory.Label("StageTitle", holder.Rect, "", 30, TextAnchor.MiddleCenter, new Color(0.93f, 0.9f, 0.82f));
        title.Rect()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(800, 40));
        title.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        var levels = UiObject.Create("Levels", holder.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(10, 10));
        // Shares its parent and centre anchors with the levels, which lets MoveMarker copy their X
        // directly.
        var marker = UiObject.Create("Marker", levels.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 46), new Vector2(34, 34));
        var markerImage = marker.AddComponent<Image>();
        markerImage.Sprite = SessionProgressState.Shape("Caret");
        markerImage.Color = new Color(1f, 0.86f, 0.4f);
        markerImage.RaycastTarget = false;
        var view = holder.AddComponent<SessionProgressView>();
        view.levelsContainer = levels.Rect;
        view.markerTransform = marker.Rect;
        view.currentStageTitle = title;
        return view;
    }
}

/// <summary>One level on the strip: its look, cross-faded to another after a delay.</summary>
public sealed class SessionProgressState : BaseBehaviour
{
    public Image disc = null!;
    public Image icon = null!;
    public Image? connector;
    public Image nextDisc = null!;
    public Image nextIcon = null!;

    public SessionProgressLook Look { get; private set; }
    public SessionProgressIcon Icon { get; private set; }
    /// <summary>
    /// Relative to the centre of the levels container.
    /// </summary>
    public Vector2 Position => Owner.Rect()!.AnchoredPosition;
    RoutineHandle? _pending;

    public static Color ColorOf(SessionProgressLook look) => look switch
    {
        SessionProgressLook.Passed => new Color(0.45f, 0.75f, 0.45f),
        SessionProgressLook.Active => new Color(1f, 0.8f, 0.3f),
        SessionProgressLook.Dead => new Color(0.6f, 0.15f, 0.13f),
        _ => new Color(0.3f, 0.32f, 0.38f),
    };

    /// <summary>
    /// Variants of boss and shop share one shape; on screen only the disc colour tells them apart.
    /// </summary>
    static string? ShapeOf(SessionProgressIcon icon) => icon switch
    {
        SessionProgressIcon.None => null,
        SessionProgressIcon.Death => "Cross",
        SessionProgressIcon.DeadShop or SessionProgressIcon.DefaultShop or SessionProgressIcon.CurrentShop => "Coin",
        _ => "Skull",
    };

    /// <summary>
    /// Null for no name or a name the atlas lacks; Paint then keeps the icon transparent.
    /// </summary>
    internal static Sprite? Shape(string? name) => name != null && SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    public static SessionProgressState Create(RectTransform parent, Vector2 position, SessionProgressLook look, SessionProgressIcon icon, bool last, float spacing)
    {
        var o = UiObject.Create("Level", parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(56, 56));
        Image? connector = null;
        if (!last)
        {
            // Fills the gap to the next disc: at spacing 110 it is 54 wide and centred at 55,
            // running from 28 to 82, where the next disc of 56 begins.
            var line = UiObject.Create("Connector", o.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(spacing * 0.5f, 0), new Vector2(spacing - 56, 8));
            connector = line.AddComponent<Image>();
            connector.Color = new Color(0.55f, 0.57f, 0.62f, 0.8f);
            connector.RaycastTarget = false;
        }
        var state = o.AddComponent<SessionProgressState>();
        state.disc = Disc(o, "Disc");
        state.icon = IconImage(o, "Icon");
        // Created after the current pair so that it fades in on top of it.
        state.nextDisc = Disc(o, "NextDisc");
        state.nextIcon = IconImage(o, "NextIcon");
        state.connector = connector;
        state.Setup(look, icon);
        return state;
    }

    static Image Disc(UiObject o, string name)
    {
        var d = UiObject.CreateStretched(name, o.Rect).AddComponent<Image>();
        d.Sprite = Shape("Circle");
        d.RaycastTarget = false;
        return d;
    }

    static Image IconImage(UiObject o, string name)
    {
        var i = UiObject.Create(name, o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34)).AddComponent<Image>();
        i.RaycastTarget = false;
        i.PreserveAspect = true;
        return i;
    }

    /// <summary>
    /// Sets the look at once: the current pair opaque, the next pair transparent, which is the
    /// starting point AnimateTo fades from.
    /// </summary>
    public void Setup(SessionProgressLook look, SessionProgressIcon iconKind)
    {
        Look = look;
        Icon = iconKind;
        Paint(disc, icon, look, iconKind, 1f);
        Paint(nextDisc, nextIcon, look, iconKind, 0f);
    }

    static void Paint(Image disc, Image icon, SessionProgressLook look, SessionProgressIcon iconKind, float alpha)
    {
        var c = ColorOf(look);
        disc.Color = new Color(c.R, c.G, c.B, alpha);
        var sprite = Shape(ShapeOf(iconKind));
        icon.Sprite = sprite;
        icon.Color = new Color(1f, 1f, 1f, sprite == null ? 0f : alpha);
    }

    /// <summary>Cross-fades to the look after <paramref name="delay"/> seconds of game time.</summary>
    public void AnimateTo(SessionProgressLook look, SessionProgressIcon iconKind, float delay, float time)
    {
        Paint(nextDisc, nextIcon, look, iconKind, 0f);
        // A change still waiting is dropped, so only the latest request takes effect.
        if (_pending is { } h) VRoutines.Stop(h);
        _pending = VRoutines.WaitForSeconds(delay, () =>
        {
            _pending = null;
            // Look and Icon keep their old values until the delay has passed.
            Look = look;
            Icon = iconKind;
            nextDisc.TweenAlpha(1f, time);
            // Without a sprite the icon stays at alpha 0.
            if (nextIcon.Sprite != null) nextIcon.TweenAlpha(1f, time);
            disc.TweenAlpha(0f, time);
            icon.TweenAlpha(0f, time);
        });
    }

    protected override void OnDestroy()
    {
        // Stops the waiting callback first, as it would start new tweens on destroyed images.
        if (_pending is { } h) VRoutines.Stop(h);
        Tweens.Kill(disc);
        Tweens.Kill(icon);
        Tweens.Kill(nextDisc);
        Tweens.Kill(nextIcon);
        base.OnDestroy();
    }
}
