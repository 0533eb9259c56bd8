using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Components;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Input;

/// <summary>
/// The hero's on-screen controls: the stick bottom left, the action buttons bottom right. Each button shows the
/// key that works it; keys, mouse and gamepad from the input config act on the same buttons as touches do.
/// </summary>
public sealed class PlayerControls : BaseBehaviour
{
    public const string TemplateName = "PlayerControls";
    /// <summary>The instant button the hub's buildings and characters show when the hero is near, taken from a pool.</summary>
    public const string InstantButtonTemplate = "InstantActionButton";

    public PlayerDirectionInput direction = null!;
    /// <summary>The group of the action buttons, bottom right.</summary>
    public SceneObject buttons = null!;
    public InstantActionButton melee = null!;
    public LimitedActionButton projectile = null!;
    public ChargeActionButton dash = null!;
    public ChargeActionButton areaAttack = null!;
    public LimitedActionButton potion = null!;

    public IPlayerDirectionInput Direction => direction;

    /// <summary>Shows or hides the stick and the fighting buttons (a scene without a hero shows neither).</summary>
    public void ShowHeroControls(bool show)
    {
        direction.Owner.SetActive(show);
        buttons.SetActive(show);
    }

    /// <summary>Registers the controls and the pooled instant button as object templates of this run.</summary>
    public static void RegisterTemplates()
    {
        Templates.Register(TemplateName, Build);
        Templates.Register(InstantButtonTemplate, BuildInstantButton);
    }

    static InputConfig? Config => Core.Config?.input;

    static SceneObject Build()
    {
        var canvas = UiFactory.Canvas(TemplateName, sortOrder: 10);
        var root = canvas.Owner;
        root.SetActive(false);
        var controls = root.AddComponent<PlayerControls>();
        var config = Config;

        controls.direction = CreateDirectionInput(canvas.Transform, config);
        var buttons = UiObject.Create("Buttons", canvas.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-250, 250), new Vector2(10, 10));
        controls.buttons = buttons;
        controls.melee = CreateButton<InstantActionButton>("Melee", buttons.Rect, "Attack", new Vector2(0, 0), 210, config, PlayerAction.Melee);
        controls.dash = CreateButton<ChargeActionButton>("Dash", buttons.Rect, "Dash", new Vector2(-230, -90), 150, config, PlayerAction.Dash);
        controls.projectile = CreateButton<LimitedActionButton>("Projectile", buttons.Rect, "Fire", new Vector2(-190, 110), 140, config, PlayerAction.Projectile);
        controls.areaAttack = CreateButton<ChargeActionButton>("AreaAttack", buttons.Rect, "Whirl", new Vector2(-40, 200), 140, config, PlayerAction.AreaAttack);
        controls.potion = CreateButton<LimitedActionButton>("Potion", buttons.Rect, "Potion", new Vector2(120, 150), 110, config, PlayerAction.Potion);
        Game.Scripts.Characters.Player.Input.PlayerInputPresenters.Attach(controls);
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildInstantButton()
    {
        var holder = UiObject.Create(InstantButtonTemplate);
        holder.Rect.SizeDelta = new Vector2(130, 130);
        holder.SetActive(false);
        var button = AddButtonLook(holder, "Check", 130, out var keyLabel);
        // A prompt over a thing in the room is seen from afar: its key is the big part, the check mark sits above it.
        holder.Transform.Find("Icon")!.Owner.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 24), new Vector2(56, 56));
        keyLabel.FontSize = 52;
        keyLabel.Bold = true;
        keyLabel.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 36), new Vector2(120, 58));
        var instant = holder.AddComponent<InstantActionButton>();
        instant.button = button;
        instant.keyLabel = keyLabel;
        if (Config is { } config) instant.Bind(config.For(PlayerAction.Interact));
        holder.SetActive(true);
        return holder;
    }

    static PlayerDirectionInput CreateDirectionInput(Transform parent, InputConfig? config)
    {
        const float size = 300;
        // The area that takes the touches; the stick's own graphics take none.
        var zone = UiObject.Create("DirectionInput", parent, Vector2.Zero, Vector2.Zero, new Vector2(260, 260), new Vector2(size * 1.4f, size * 1.4f));
        zone.SetActive(false);
        Game.Scripts.Cutscenes.GuideTargetId.Add(zone, "Controls_Move");
        var hit = zone.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        var joystick = UiFactory.Joystick("Stick", zone.Rect, size);
        joystick.Owner.GetComponent<Image>()!.RaycastTarget = false;
        var indicator = UiObject.Create("DirectionIndicator", joystick.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 1.2f, size * 1.2f));
        var arrow = UiObject.Create("Arrow", indicator.Rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(70, 70));
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = Shape("Caret");
        arrowImage.Color = new Color(1f, 0.9f, 0.5f, 0.9f);
        arrowImage.RaycastTarget = false;

        var input = zone.AddComponent<PlayerDirectionInput>();
        input.joystick = joystick;
        input.directionIndicator = indicator.Transform;
        if (config != null) input.Bind(config);
        zone.SetActive(true);
        return input;
    }

    static T CreateButton<T>(string name, RectTransform parent, string icon, Vector2 position, float size, InputConfig? config, PlayerAction action)
        where T : ActionButton, new()
    {
        var o = UiObject.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size, size));
        o.SetActive(false);
        // Guidance finds the controls by these ids.
        Game.Scripts.Cutscenes.GuideTargetId.Add(o, "Controls_" + name);
        Image? ring = null, thorns = null;
        if (typeof(T) == typeof(ChargeActionButton))
        {
            // A soft halo that grows with the charge; spikes in red would read as a locked button.
            thorns = Decoration(o, "Thorns", "Circle", size * 1.08f, new Color(0.55f, 0.82f, 1f, 0.2f));
            ring = Decoration(o, "ChargeIndicator", "Ring", size * 1.15f, new Color(1f, 0.8f, 0.3f, 0f));
        }
        var button = AddButtonLook(o, icon, size, out var keyLabel);
        var b = o.AddComponent<T>();
        b.button = button;
        b.keyLabel = keyLabel;
        switch (b)
        {
            case ChargeActionButton charge:
                charge.chargeIndicator = ring!;
                charge.thornsTransform = thorns!.Rect()!;
                break;
            case LimitedActionButton limited:
                var counter = UiFactory.Label("Counter", o.Rect, "", size * 0.26f, TextAnchor.MiddleCenter);
                counter.Rect()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-size * 0.12f, -size * 0.12f), new Vector2(size * 0.4f, size * 0.3f));
                limited.counterText = counter;
                break;
        }
        if (config != null) b.Bind(config.For(action));
        o.SetActive(true);
        return b;
    }

    static Image Decoration(UiObject parent, string name, string shape, float size, Color color)
    {
        var o = UiObject.Create(name, parent.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.Sprite = Shape(shape);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    static Button AddButtonLook(UiObject o, string icon, float size, out Label keyLabel)
    {
        var background = o.AddComponent<Image>();
        background.Sprite = Shape("Circle");
        background.Color = new Color(0.12f, 0.14f, 0.2f, 0.7f);
        var iconObject = UiObject.Create("Icon", o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = Shape(icon);
        iconImage.RaycastTarget = false;
        keyLabel = UiFactory.Label("Key", o.Rect, "", size * 0.2f, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.75f));
        keyLabel.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, size * 0.12f), new Vector2(size * 0.6f, size * 0.24f));
        // The buttons answer their own keys; taking UI focus would let the stick move it and the dash key click it.
        o.AddComponent<Selectable>().Navigation = NavigationMode.None;
        return o.AddComponent<Button>();
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
