using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Pool;
using Time = Engine.Hosting.Time;

namespace Game.Scripts.Battle.Boss;

/// <summary>
/// The boss's health bar across the top of the screen: its name, the bar over the sum of all phases, a mark where
/// each phase ends, and a pale trail that drains after a hit so the loss reads. While the boss changes phase the
/// bar turns grey: it cannot be hurt then.
/// </summary>
public sealed class BossStateView : PoolableBehaviour, IBossStateView
{
    public const string TemplateName = "BossStateView";
    const int MaxMarks = 7;
    const float TrailDelay = 0.35f, TrailSpeed = 0.6f, HideAfterDeath = 1.5f;

    static readonly Color FillPhaseOne = new(0.86f, 0.16f, 0.12f), FillPhaseTwo = new(1f, 0.45f, 0.1f);
    static readonly Color FillUntouchable = new(0.55f, 0.55f, 0.58f), TrailColor = new(1f, 0.9f, 0.7f);

    public Label nameText = null!;
    public Image fill = null!, trail = null!;
    public SceneObject content = null!;
    public RectTransform marksContainer = null!;
    public readonly Image[] marks = new Image[MaxMarks];

    CharacterOperator? _boss;
    BossController? _controller;
    CharacterStatsController? _stats;
    Action<float>? _onHealthChanged;
    float _trailWait, _deadFor;

    /// <summary>The bar's share of the boss's maximum health (0..1).</summary>
    public float Fill => fill.FillAmount;
    /// <summary>The marks shown, at their places along the bar (0 left .. 1 right).</summary>
    public int MarksShown { get; private set; }
    public float MarkAt(int index) => marks[index].RectTransform.AnchorMin.X;
    public bool IsShowingUntouchable => fill.Color == FillUntouchable;
    public string NameText => nameText.Text;

    public void Init(CharacterOperator boss)
    {
        FitIntoParentCanvas();
        _onHealthChanged ??= OnHealthChanged;
        _boss = boss;
        _stats = boss.StatsController;
        _controller = Core.Current.Battle?.BossController is { } c && c.Operator == boss ? c : null;
        _stats.CurrentHealthValueHolder.ValueChangedEvent += _onHealthChanged;
        content.SetActive(true);
        _deadFor = 0f;
        PlaceMarks();
        var share = Share();
        fill.FillAmount = share;
        trail.FillAmount = share;
        UpdateColor();
    }

    public void Deinit()
    {
        if (_stats.IsAlive() && _onHealthChanged != null) _stats!.CurrentHealthValueHolder.ValueChangedEvent -= _onHealthChanged;
        _stats = null;
        _boss = null;
        _controller = null;
    }

    public void SetName(string text) => nameText.Text = text;

    // Under the room's own screen canvas the bar draws as a canvas of its own, over the HUD, across that canvas;
    // on its own it covers the screen.
    void FitIntoParentCanvas()
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas == null || canvas.IsRootCanvas) return;
        canvas.OverrideSorting = true;
        canvas.SortOrder = GameHudOrder;
        var rect = canvas.RectTransform;
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Quaternion.Identity;
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    float Share()
    {
        if (_stats == null) return 0f;
        var max = _stats.GetStatValue(StatId.Health);
        return max > 0f ? Math.Clamp(_stats.CurrentHealth / max, 0f, 1f) : 0f;
    }

    // Damage eats the phases in order, so the first phase is the right end of the bar: a mark stands where each
    // phase's share begins, counted from the left.
    void PlaceMarks()
    {
        MarksShown = 0;
        var c = _controller;
        if (c != null && c.MaxPhases > 1)
        {
            float total = 0f;
            for (int i = 0; i < c.MaxPhases; i++) total += c.PhaseMaxHealth(i);
            float left = 0f;
            for (int i = c.MaxPhases - 1; i > 0 && MarksShown < MaxMarks && total > 0f; i--)
            {
                left += c.PhaseMaxHealth(i);
                var at = left / total;
                var r = marks[MarksShown++].RectTransform;
                r.Set(new Vector2(at, 0f), new Vector2(at, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(6f, 10f));
            }
        }
        for (int i = 0; i < MaxMarks; i++) marks[i].Owner.SetActive(i < MarksShown);
    }

    void OnHealthChanged(float health)
    {
        var share = Share();
        if (share < fill.FillAmount) _trailWait = TrailDelay;
        fill.FillAmount = share;
        if (trail.FillAmount < share) trail.FillAmount = share;
    }

    void UpdateColor()
    {
        var c = _controller;
        fill.Color = c is { IsBetweenPhases: true } ? FillUntouchable : c is { CurrentPhaseNumber: > 0 } ? FillPhaseTwo : FillPhaseOne;
    }

    protected override void OnUpdate()
    {
        if (_stats == null) return;
        UpdateColor();
        var dt = Time.DeltaTime;
        if (trail.FillAmount > fill.FillAmount)
        {
            if (_trailWait > 0f) _trailWait -= dt;
            else trail.FillAmount = MathF.Max(fill.FillAmount, trail.FillAmount - TrailSpeed * dt);
        }
        if (_boss != null && (_boss.IsDead || _stats.CurrentHealth <= 0f) && content.ActiveSelf)
        {
            _deadFor += dt;
            if (_deadFor >= HideAfterDeath) content.SetActive(false);
        }
    }

    protected override void OnRelease()
    {
        Deinit();
        content.SetActive(true);
    }

    /// <summary>The template: an overlay canvas with the name over a framed bar at the top centre.</summary>
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas(TemplateName, GameHudOrder);
        var root = canvas.Owner;
        root.SetActive(false);
        var panel = UiObject.Create("Content", root.Transform);
        panel.Rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(980f, 104f));
        var name = UiFactory.Label("Name", panel.Transform, "", 38, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.8f));
        name.Bold = true;
        name.WordWrap = false;
        name.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 48f));
        var frame = UiFactory.Panel("Frame", panel.Transform, new Color(0.05f, 0.03f, 0.03f, 0.92f));
        frame.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(0f, 46f));
        var bar = UiObject.Create("Bar", frame.Transform);
        bar.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-14f, -14f));
        var back = UiFactory.Image("Back", bar.Transform, Shape("White"), new Color(0.22f, 0.08f, 0.08f));
        back.RectTransform.Stretch();
        var trail = Filled("Trail", bar.Transform, TrailColor);
        var fill = Filled("Fill", bar.Transform, FillPhaseOne);
        var marks = UiObject.Create("Marks", bar.Transform);
        marks.Rect.Stretch();
        var view = root.AddComponent<BossStateView>();
        for (int i = 0; i < MaxMarks; i++)
        {
            var mark = UiFactory.Image("Mark", marks.Transform, Shape("White"), new Color(1f, 0.95f, 0.85f));
            mark.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(6f, 10f));
            mark.RaycastTarget = false;
            view.marks[i] = mark;
        }
        view.nameText = name;
        view.fill = fill;
        view.trail = trail;
        view.content = panel;
        view.marksContainer = marks.Rect;
        root.SetActive(true);
        return root;
    }

    // Above the HUD, under the windows.
    const int GameHudOrder = Game.Scripts.UI.Hud.GameHud.SortOrder + 1;

    static Image Filled(string name, Transform parent, Color color)
    {
        var image = UiFactory.Image(name, parent, Shape("White"), color);
        image.RectTransform.Stretch();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
