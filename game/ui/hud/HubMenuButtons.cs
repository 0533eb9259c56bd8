/*
 * Builds a horizontal strip of buttons anchored to the bottom left corner of its parent. Build
 * makes the strip, stores its rect in row and then appends the buttons through AddButton, which
 * parents each one to row, so row must be set before a button is added. Window buttons get a
 * WindowButton that opens their window on click; the settings button leaves it out and is wired to
 * the Pause input action instead. Order on screen follows the order of the calls.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows;
using Vellum.Tools.Components;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// The hub's row of window buttons at the bottom left, each an icon with its caption, until the hub's buildings
/// open those windows themselves.
/// </summary>
public sealed class HubMenuButtons : BaseBehaviour
{
    public static readonly Vector2 ButtonSize = new(300, 92);
    const float Spacing = 16f;
    const float Margin = 32f;
    static readonly Color ButtonColor = new(0.13f, 0.15f, 0.22f, 0.94f);

    public RectTransform row = null!;

    /// <summary>A strip under <paramref name="parent"/> with the buttons the game has so far.</summary>
    public static HubMenuButtons Build(Transform parent)
    {
        // The width starts at 0 because the fitter below sets it from the buttons: five of 300
        // with four gaps of 16 give 1564.
        var strip = UiObject.Create("HubMenuButtons", parent, Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin), new Vector2(0, ButtonSize.Y), Vector2.Zero);
        var layout = strip.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing;
        // The layout only positions the buttons; their size stays the ButtonSize that AddButton
        // sets.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        strip.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var buttons = strip.AddComponent<HubMenuButtons>();
        buttons.row = strip.Rect;
        buttons.AddButton(WindowId.Equipment, "hub.menu.equipment", "Sword");
        buttons.AddButton(WindowId.Forge, "hub.menu.forge", "Ore");
        buttons.AddButton(WindowId.PlayerTalents, "hub.menu.talents", "Star");
        buttons.AddButton(WindowId.Potions, "hub.menu.potions", "Potion");
        buttons.AddSettingsButton();
        return buttons;
    }

    /// <summary>The settings button, which Esc and Start work too, as the pause button does in a run.</summary>
    public FrameworkButton AddSettingsButton()
    {
        // With opensByClick false, the window id only names the object and its guide target.
        var button = AddButton(WindowId.Settings, "ui.settings", "Gear", opensByClick: false);
        var o = button.Owner;
        // AddButton returns the object switched on, so it goes off again until the added
        // components have their fields and binding.
        o.SetActive(false);
        var action = o.AddComponent<Game.Scripts.Input.InstantActionButton>();
        action.button = button;
        // Without an input config the binding is skipped and the button is still built.
        if (Core.Config?.input is { } config) action.Bind(config.For(Game.Scripts.Input.PlayerAction.Pause));
        o.AddComponent<RoomPauseButton>().button = action;
        o.SetActive(true);
        return button;
    }

    /// <summary>Adds a button that opens the window of <paramref name="windowId"/> by its id.</summary>
    public FrameworkButton AddButton(WindowId windowId, string captionTerm, string icon) => AddButton(windowId, captionTerm, icon, opensByClick: true);

    FrameworkButton AddButton(WindowId windowId, string captionTerm, string icon, bool opensByClick)
    {
        var o = UiObject.Create("Open" + windowId, row);
        o.Rect.SizeDelta = ButtonSize;
        o.SetActive(false);
        // Both the object's name and this guide id come from the enum member, as in OpenForge and
        // Hub_Forge, so renaming a member changes them.
        Game.Scripts.Cutscenes.GuideTargetId.Add(o, "Hub_" + windowId);
        var back = o.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Pill", out var pill) ? pill : null;
        back.Type = ImageType.Sliced;
        back.Color = ButtonColor;
        var iconObject = UiObject.Create("Icon", o.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
        var image = iconObject.AddComponent<Image>();
        image.Sprite = SpriteAtlas.Default.TryGet(icon, out var sprite) ? sprite : null;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = UiFactory.Label("Text", o.Rect, "", 32, TextAnchor.MiddleLeft, Color.White);
        // In a button 300 wide the label is 300 - 116 = 184 wide, centred at 150 + 48 = 198: it
        // runs from 106 to 290, clear of the icon, which ends at 82.
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(48, 0), new Vector2(-116, 0));
        label.Bold = true;
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinSize = 18;
        label.MaxSize = 32;
        label.RaycastTarget = false;
        label.Localize(captionTerm);
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        if (opensByClick)
        {
            var opener = o.AddComponent<WindowButton>();
            opener.button = button;
            opener.windowId = windowId;
        }
        o.SetActive(true);
        return button;
    }
}
