/*
 * Builds in code the object trees that show a character's state, and registers each builder under
 * a template name. Register has to run before those names are asked for; Show then takes a view
 * from the pool by name, puts it under a container of the room and binds it to the character with
 * Init. Inside a state view, presenters each drive one part, and the view receives them as an
 * array. Most builders keep the root inactive until its components are wired together, so that
 * none starts with fields still unset.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.StateViews.FlyingTexts;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.StateViews;

/// <summary>
/// The looks of the state views: the hero's and the enemies' bars over their heads, the boss's bar, the flying
/// texts in their styles and the multi-kill title. The room shows a view for each character it spawns.
/// </summary>
public static class CharacterStateTemplates
{
    /// <summary>
    /// These names serve both as registration keys and as names of the root objects, so the strings
    /// used to ask for a view must match them exactly.
    /// </summary>
    public const string PlayerState = "PlayerStateView";
    public const string EnemyState = "EnemyStateView";
    public const string PlayerWorldState = "PlayerWorldStateView";
    public const string MultiKill = "MultiKillStateView";
    public const string EffectStacks = "EffectStacksView";
    public const string AreaAttackCircle = "Fx_AreaAttackCharge";
    /// <summary>The hero's area attack reaches this far at a radius stat of 1 (its action's <c>aoeRadius</c>).</summary>
    const float AreaAttackBaseRadius = 3.2f;
    /// <summary>
    /// A new style needs a Text call in Register and a matching field on the presenter in
    /// BuildView, besides its name here.
    /// </summary>
    public const string SimpleDamage = "FlyingText_Damage", CritDamage = "FlyingText_Crit", BackstabDamage = "FlyingText_Backstab",
        CritBackstabDamage = "FlyingText_CritBackstab", Dodged = "FlyingText_Dodge", Blocked = "FlyingText_Block",
        Reflect = "FlyingText_Reflect", Healing = "FlyingText_Heal", Currency = "FlyingText_Currency";
    /// <summary>Every flying text but the plain damage number, which flies far more often than these.</summary>
    public static readonly string[] RarerFlyingTexts = [CritDamage, BackstabDamage, CritBackstabDamage, Dodged, Blocked, Reflect, Healing, Currency];

    /// <summary>
    /// Shared by the backs of the bars and the disc behind an effect icon.
    /// </summary>
    static readonly Color BarBack = new(0.05f, 0.05f, 0.08f, 0.85f);
    static readonly Color Trail = new(1f, 0.92f, 0.75f, 0.9f);

    /// <summary>
    /// Passes on builder functions rather than finished objects, so each call of a builder yields a
    /// separate tree.
    /// </summary>
    public static void Register()
    {
        Engine.Scenes.Templates.Register(PlayerState, () => BuildView(PlayerState, hero: true));
        Engine.Scenes.Templates.Register(EnemyState, () => BuildView(EnemyState, hero: false));
        Engine.Scenes.Templates.Register(PlayerWorldState, BuildWorldView);
        Engine.Scenes.Templates.Register(MultiKill, BuildMultiKill);
        Engine.Scenes.Templates.Register(EffectStacks, BuildEffectStacks);
        Engine.Scenes.Templates.Register(AreaAttackCircle, BuildAreaAttackCircle);
        // Thin strokes vanish under the outline and read as grey: every flying text is bold.
        Text(SimpleDamage, new Color(1f, 1f, 1f), 36, true);
        // Size ranks the hits: plain 36, backstab 40, critical 46, both together 52, while dodges,
        // blocks and reflections stay at 30.
        Text(CritDamage, new Color(1f, 0.82f, 0.2f), 46, true);
        Text(BackstabDamage, new Color(1f, 0.45f, 0.85f), 40, true);
        Text(CritBackstabDamage, new Color(1f, 0.35f, 0.2f), 52, true);
        Text(Dodged, new Color(0.7f, 0.85f, 1f), 30, true);
        Text(Blocked, new Color(0.75f, 0.75f, 0.8f), 30, true);
        Text(Reflect, new Color(0.6f, 1f, 0.95f), 30, true);
        // The plus sign is handed to the view as a prefix, kept apart from the label's text, which
        // starts empty.
        Text(Healing, new Color(0.45f, 1f, 0.45f), 36, true, "+");
        Text(Currency, new Color(1f, 0.88f, 0.35f), 34, true, "+");
    }

    /// <summary>
    /// Takes a view of <paramref name="template"/> for the character under the room's run-time UI; the hero's goes
    /// on the layer over it, so no enemy's bar in melee covers the hero's.
    /// </summary>
    public static BaseCharacterStateView? Show(CharacterOperator character, string? template)
    {
        // Without a room this is null, the parent below becomes null too, and the caller gets no
        // view instead of an exception.
        var ui = Core.Current.Room?.UiRoot;
        // The hero falls back to the ordinary container when the UI has no hero layer; other
        // characters go straight to the ordinary one.
        return Show(character, template, character.CharacterType == Balance.Characters.CharacterType.Player ? ui?.HeroStateContainer ?? ui?.RuntimeContainer : ui?.RuntimeContainer);
    }

    /// <summary>Takes a floor view of <paramref name="template"/> for the character under the room's run-time container.</summary>
    public static BaseCharacterStateView? ShowWorld(CharacterOperator character, string? template) =>
        Show(character, template, Core.Current.Room?.RuntimeContainer);

    static BaseCharacterStateView? Show(CharacterOperator character, string? template, Transform? parent)
    {
        // A missing template name, container or pool is treated as having nothing to show, so
        // callers must accept null.
        if (string.IsNullOrEmpty(template) || parent == null || Core.Pools == null) return null;
        var view = Core.Pools.GetObject<BaseCharacterStateView>(template, parent);
        // Bound before it is returned, so the caller does not receive a view without its
        // character.
        view?.Init(character);
        return view;
    }

    /// <summary>
    /// One layout for both sides. The hero's version has larger bars and adds the number counters,
    /// the multi-kill part and the keep-out box.
    /// </summary>
    static SceneObject BuildView(string name, bool hero)
    {
        var root = UiObject.Create(name);
        // Only a small anchor that follows the character; the children are placed around its
        // centre and reach well beyond it.
        root.Rect.SizeDelta = new Vector2(10, 10);
        // Kept off until the end, so that components added below do not start before their fields
        // are set.
        root.SetActive(false);
        var follow = root.AddComponent<FollowTargetOnUI>();
        // Collects the presenters as they are made. One that is not added here never reaches the
        // view.
        var presenters = new List<CharacterStatePresenter>();
        float width = hero ? 150 : 120, height = hero ? 16 : 13;

        var health = Bar("Health", root.Rect, new Vector2(0, 0), new Vector2(width, height));
        presenters.Add(AddSlider<CharacterHealthSliderPresenter>(health, hero ? new Color(0.3f, 0.9f, 0.35f) : new Color(0.92f, 0.22f, 0.2f)));
        // Stacked on the health bar. For the hero's height of 16 the centre is at 14 and the
        // height 8.8, so it starts at 9.6, just clear of the health bar's top at 8.
        var armor = Bar("Armor", root.Rect, new Vector2(0, height * 0.5f + 6), new Vector2(width, height * 0.55f));
        presenters.Add(AddSlider<CharacterArmorSliderPresenter>(armor, new Color(0.45f, 0.7f, 1f)));
        if (hero)
        {
            var counter = UiFactory.Label("HealthCounter", root.Rect, "", 22, TextAnchor.MiddleRight, Color.White);
            // The pivot is on the right edge, 8 units left of the bar: at width 150 the edge lies
            // at -83. Longer numbers grow away from the bar instead of into it.
            counter.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(1f, 0.5f), new Vector2(-width * 0.5f - 8, 0), new Vector2(80, 28));
            counter.Bold = true;
            counter.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
            var presenter = counter.Owner.AddComponent<CharacterHealthCounterPresenter>();
            presenter.counterText = counter;
            presenters.Add(presenter);
            var armorCounter = UiFactory.Label("ArmorCounter", root.Rect, "", 22, TextAnchor.MiddleLeft, new Color(0.6f, 0.8f, 1f));
            armorCounter.Bold = true;
            // Starts 40 units past the bar to leave room for the shield: at width 150 the number
            // begins at 115 and the icon spans 83 to 113.
            armorCounter.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(width * 0.5f + 40, 0), new Vector2(80, 28));
            armorCounter.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
            // The shield says what the number is; it comes and goes with the number.
            var armorIcon = UiObject.Create("ArmorIcon", armorCounter.Rect()!, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-32, 0), new Vector2(30, 30), new Vector2(0f, 0.5f));
            var armorIconImage = armorIcon.AddComponent<Image>();
            // An atlas without this sprite leaves the image with none instead of failing the whole
            // build.
            armorIconImage.Sprite = SpriteAtlas.Default.TryGet("Shield", out var shield) ? shield : null;
            armorIconImage.PreserveAspect = true;
            armorIconImage.RaycastTarget = false;
            var armorPresenter = armorCounter.Owner.AddComponent<CharacterArmorCounterPresenter>();
            armorPresenter.counterText = armorCounter;
            presenters.Add(armorPresenter);
        }

        // The effect icons sit in a row over the bars.
        var effects = UiObject.Create("Effects", root.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, height + 26), new Vector2(width, 40));
        // Expansion is turned off below so that icons keep their size and gather in the middle; a
        // single icon is not stretched across the bar's width.
        var row = effects.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var effectsPresenter = effects.AddComponent<CharacterEffectsPresenter>();
        // Gets a template name and a parent rather than ready icons, since the number of effects
        // is not known when the view is built.
        effectsPresenter.effectStacksViewTemplate = EffectStacks;
        effectsPresenter.effectsParent = effects.Transform;
        presenters.Add(effectsPresenter);

        var texts = UiObject.Create("FlyingTexts", root.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 30), new Vector2(10, 10));
        var flying = texts.AddComponent<FlyingTextsStatePresenter>();
        // Flying texts are parented to this small object 30 units above the health bar's centre,
        // not to the bars themselves.
        flying.container = texts.Transform;
        flying.simpleDamageTemplate = SimpleDamage;
        flying.critDamageTemplate = CritDamage;
        flying.backstabDamageTemplate = BackstabDamage;
        flying.critBackstabDamageTemplate = CritBackstabDamage;
        flying.dodgedDamageTemplate = Dodged;
        flying.blockedDamageTemplate = Blocked;
        flying.reflectTextTemplate = Reflect;
        flying.healingTemplate = Healing;
        flying.currencyTemplate = Currency;
        presenters.Add(flying);
        if (hero)
        {
            var multi = UiObject.Create("MultiKills", root.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 90), new Vector2(10, 10));
            presenters.Add(multi.AddComponent<MultiKillStatePresenter>());
        }

        // Added after the parts it refers to. The keep-out box is 326 wide at width 150: the 88
        // added on each side matches the health counter's gap of 8 plus its width of 80.
        var view = root.AddComponent<CharacterStateView>();
        view.followTarget = follow;
        // The bar with its numbers beside it: cards in the room slide off it rather than hide under it.
        if (hero) view.labelKeepOut = UiObject.Create("LabelKeepOut", root.Rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, height * 0.25f), new Vector2(width + 2 * 88, 44)).Rect;
        // A copy of the list as it stands now, so presenters must be added above this line.
        view.presenters = presenters.ToArray();
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Makes the back and a slider component that has no images yet; AddSlider has to follow and
    /// supply them.
    /// </summary>
    static UiObject Bar(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var o = UiObject.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);
        var back = o.AddComponent<Image>();
        back.Sprite = Shape("Pill");
        // Slicing keeps the rounded ends in shape although the bars differ in width and height.
        back.Type = ImageType.Sliced;
        back.Color = BarBack;
        back.RaycastTarget = false;
        o.AddComponent<CharacterStatSlider>();
        return o;
    }

    static T AddSlider<T>(UiObject bar, Color color) where T : CharacterStatSliderPresenter, new()
    {
        // Relies on the bar having come from Bar, which adds this component; another object would
        // give null here.
        var slider = bar.GetComponent<CharacterStatSlider>()!;
        // The trail is created before the coloured fill, so the fill comes later among the bar's
        // children. Both cover the same area, and the slider drives them separately.
        slider.smoothSlider = Fill(bar, "Trail", Trail);
        slider.instantSlider = Fill(bar, "Fill", color);
        var presenter = bar.AddComponent<T>();
        presenter.statSlider = slider;
        return presenter;
    }

    static Image Fill(UiObject bar, string name, Color color)
    {
        var o = UiObject.CreateStretched(name, bar.Rect);
        // An inset of 2 on each side leaves a rim of the back visible: a bar of 150 by 16 gets a
        // fill of 146 by 12.
        o.Rect.OffsetMin = new Vector2(2, 2);
        o.Rect.OffsetMax = new Vector2(-2, -2);
        var image = o.AddComponent<Image>();
        image.Sprite = Shape("Panel");
        // The image is revealed from one side by its fill amount, so its rectangle need not be
        // resized as the stat changes.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Registers a style rather than building a text; the builder captures these arguments and
    /// applies them to each object it makes.
    /// </summary>
    static void Text(string name, Color color, float size, bool bold, string prefix = "")
    {
        Engine.Scenes.Templates.Register(name, () =>
        {
            var root = UiObject.Create(name);
            // The height follows the font, 46.8 for size 36 and 67.6 for 52, while the width is
            // fixed. Wrapping is off, so a long number stays on one line.
            root.Rect.SizeDelta = new Vector2(220, size * 1.3f);
            root.SetActive(false);
            var label = UiFactory.Label("Text", root.Rect, "", size, TextAnchor.MiddleCenter, color);
            // Anchored to all four corners with no offset, so the label takes its size from the
            // root.
            label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            label.Bold = bold;
            label.WordWrap = false;
            label.Owner.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
            // Pooled texts show numbers of different lengths: made with room for the longest, none grows mid-fight.
            label.ReserveMesh(FlyingTextView.LongestText);
            var view = root.AddComponent<FlyingTextView>();
            view.textField = label;
            view.prefix = prefix;
            root.SetActive(true);
            return root;
        });
    }

    static SceneObject BuildMultiKill()
    {
        var root = UiObject.Create(MultiKill);
        root.Rect.SizeDelta = new Vector2(420, 70);
        root.SetActive(false);
        // Sits on the root so that a change of its alpha fades the title and its outline together.
        var group = root.AddComponent<CanvasGroup>();
        var label = UiFactory.Label("Title", root.Rect, "", 48, TextAnchor.MiddleCenter, new Color(1f, 0.8f, 0.25f));
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        label.Bold = true;
        label.WordWrap = false;
        label.Owner.AddComponent<Outline>().EffectDistance = new Vector2(3, -3);
        var view = root.AddComponent<MultiKillStateView>();
        view.canvasGroup = group;
        view.textField = label;
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildEffectStacks()
    {
        var root = UiObject.Create(EffectStacks);
        root.Rect.SizeDelta = new Vector2(40, 40);
        root.SetActive(false);
        var back = root.AddComponent<Image>();
        back.Sprite = Shape("Circle");
        back.Color = BarBack;
        back.RaycastTarget = false;
        // An icon of 30 on a disc of 40 leaves a rim of 5. It has no sprite yet; the view holds
        // the image so that it can be set per effect.
        var iconObject = UiObject.Create("Icon", root.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30));
        var icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var number = UiFactory.Label("Stacks", root.Rect, "", 20, TextAnchor.LowerRight, Color.White);
        // Stretched over the disc and then shifted 8 right and 8 down, so the count hangs over the
        // lower right corner and covers less of the icon.
        number.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(8, -8), Vector2.Zero);
        number.Bold = true;
        number.WordWrap = false;
        number.Owner.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        var view = root.AddComponent<CharacterEffectStacksView>();
        view.icon = icon;
        view.stackNumberText = number;
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildWorldView()
    {
        // A plain scene object instead of a UI one, because this view lies in the world with the
        // character, not on the screen's canvas.
        var root = new SceneObject(PlayerWorldState);
        root.SetActive(false);
        var follow = root.AddComponent<FollowTarget>();
        var circle = new SceneObject("AreaAttack");
        circle.Transform.SetParent(root.Transform, false);
        var area = circle.AddComponent<AreaAttackStatePresenter>();
        // Only the name is given; the circle itself is a separate template, built by
        // BuildAreaAttackCircle.
        area.areaAttackStartTemplate = AreaAttackCircle;
        var view = root.AddComponent<WorldCharacterStateView>();
        view.followTarget = follow;
        view.presenters = [area];
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Built for a radius stat of 1. As the pieces are children of the root, scaling it moves the
    /// marks and widens the glow together: a scale of 1.5 brings the reach from 3.2 to 4.8.
    /// </summary>
    static SceneObject BuildAreaAttackCircle()
    {
        var root = new SceneObject(AreaAttackCircle);
        var fx = root.AddComponent<Effects.EffectView>();
        // It turns rather than pulses: a pulse would set the scale the radius stat gives it.
        fx.spinSpeed = 40f;
        var color = new Color(1f, 0.75f, 0.25f);
        // A faint glow over the floor inside the marks.
        var fill = new Color(color.R * 0.1f, color.G * 0.1f, color.B * 0.1f, 1f);
        // The horizontal scale is a diameter, 6.4 for a radius of 3.2. Blending is additive, so a
        // tenth of the colour only brightens the floor slightly, and the small height keeps the
        // disc just above it.
        Piece(root, "Fill", new Material(fill, "AreaAttackFill") { Unlit = true, RenderMode = RenderMode.Additive }, PrimitiveKind.Cylinder,
            new Vector3(0f, 0.03f, 0f), new Vector3(AreaAttackBaseRadius * 2f, 0.02f, AreaAttackBaseRadius * 2f));
        // One material shared by all the marks rather than one for each.
        var edge = new Material(color, "AreaAttackEdge") { Unlit = true, Emission = color };
        // The circumference is about 20.1, which puts the marks some 0.72 apart. Being 0.32 wide
        // they leave gaps, and those make the turning visible.
        const int marks = 28;
        for (int i = 0; i < marks; i++)
        {
            // Divided by the count itself, so the last mark stops one step short of a full turn
            // and does not fall on the first. Mark 7 is at a quarter turn, (0, 3.2) on the floor
            // plane.
            var a = MathF.Tau * i / marks;
            Piece(root, "Edge", edge, PrimitiveKind.Cube,
                new Vector3(MathF.Cos(a) * AreaAttackBaseRadius, 0.05f, MathF.Sin(a) * AreaAttackBaseRadius), new Vector3(0.32f, 0.04f, 0.32f));
        }
        return root;
    }

    static void Piece(SceneObject parent, string name, Material material, PrimitiveKind kind, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        // Parented without keeping the world pose, so the position and scale set next are relative
        // to the root and follow its scale.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.CastShadows = false;
        r.Material = material;
    }

    /// <summary>
    /// Gives null for a name the atlas lacks, so the image is built without a sprite instead of the
    /// builder failing.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
