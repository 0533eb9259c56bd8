/*
 * Builds the settings window, the language list and their item views in code, and registers the
 * builders so that windows and views can be created by type or by template name.
 * BuildSettingsWindow lays out the frame, tabs, body and footer, and lets BuildSettingsPanel and
 * BuildSessionPanel fill the body from small row and button helpers. The builders assign the
 * widget fields of the components they add, and the components subscribe to those widgets in
 * OnCreate, so the fields must be complete by then. Objects are therefore switched off while they
 * are put together and on again at the end. OnOffSwitchLook colours a switch's track from its
 * slider's value.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Switchers;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Settings;

/// <summary>How the settings window, its panels and the language list are drawn, and their registration.</summary>
public static class SettingsWindowLook
{
    /// <summary>
    /// Used both as the registration key and as the built object's name.
    /// </summary>
    public const string PerkViewTemplate = "PerkView";
    public const string LanguageViewTemplate = "LanguageView";

    /// <summary>
    /// The window without its tabs. The height is also handed to the window as panelHeight, the
    /// base from which Init sizes the panel.
    /// </summary>
    static readonly Vector2 PanelSize = new(1240, 900);
    /// <summary>
    /// A settings row takes RowHeight plus RowSpacing, 86 in all, and its controls start at
    /// LabelWidth. TabsHeight is the strip kept free above the body, a little more than the tabs'
    /// own height.
    /// </summary>
    const float RowHeight = 74f, RowSpacing = 12f, LabelWidth = 360f, TabsHeight = 84f;
    static readonly Color TextColor = WindowFrame.TextColor;
    static readonly Color DimText = new(0.62f, 0.65f, 0.72f);
    static readonly Color PlateColor = new(0.16f, 0.18f, 0.25f);
    static readonly Color SurrenderColor = new(0.5f, 0.2f, 0.18f);

    /// <summary>The object templates the balance names (the perk view of each quality).</summary>
    public static void RegisterTemplates()
    {
        // The builder itself is registered, not a finished object.
        Templates.Register(PerkViewTemplate, BuildPerkView);
        Templates.Register(LanguageViewTemplate, BuildLanguageView);
    }

    /// <summary>The window templates and openers of the settings family.</summary>
    public static void Register()
    {
        WindowTemplates.Register(WindowTemplate.Create<SettingsWindow>(BuildSettingsWindow));
        WindowTemplates.Register(WindowTemplate.Create<LanguageSelectionWindow>(BuildLanguageWindow));
        // The window templates above are registered in any case; the openers need an opener
        // service and are left out when there is none.
        Core.Windows.Opener?.Register(new SettingsWindowOpener());
        Core.Windows.Opener?.Register(new LanguageSelectionWindowOpener());
    }

    /// <summary>
    /// Runs before the window's setup is known, so it lays out the form with tabs and leaves the
    /// choice of panel, height and title to SettingsWindow.Init.
    /// </summary>
    static void BuildSettingsWindow(SettingsWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, SettingsWindow.SettingsTitleTerm, PanelSize);
        // The frame starts with the settings title; the window keeps the localized label so that
        // Init can change its term.
        window.titleLabel = frame.Title.Owner.GetComponent<LocalizedLabel>();
        window.windowsAnimator = root.Owner.GetComponent<WindowAnimator>()!;
        var content = frame.Content;

        // Anchored to the top centre of the content. It is 68 high in a strip of 84, which leaves
        // a gap of 16 above the panels.
        var tabs = UiObject.Create("Tabs", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(620, TabsHeight - 16), new Vector2(0.5f, 1));
        window.tabSwitcher = Switcher(tabs.Rect, "TabSwitcher", 1, new Vector2(200, 56), Vector2.Zero);
        // The labels are added in the order of the switcher's positions, session at 0 on the left
        // and settings at 1 on the right, because SetPanels lights them by index.
        window.tabLabels.Add(TabLabel(tabs.Rect, "settings.tab.session", -1));
        window.tabLabels.Add(TabLabel(tabs.Rect, "ui.settings", 1));

        var body = UiObject.Create("Body", content);
        body.Rect.Stretch();
        body.Rect.OffsetMax = new Vector2(0, -TabsHeight);
        // Init needs these three values to switch between the layouts with and without tabs.
        window.tabsHeight = TabsHeight;
        window.panelRect = frame.Panel.RectTransform;
        window.panelHeight = PanelSize.Y;
        window.settingsPanel = BuildSettingsPanel(body.Rect, root);
        window.sessionPanel = BuildSessionPanel(body.Rect);

        // The footer: back to the game on both panels, and each panel's way out.
        WindowFrame.FooterButton(frame.Footer, "ui.continue", controller.Close);
        // The footer buttons are created here but handed to the panels, which subscribe to their
        // clicks in OnCreate. They must be assigned before that runs.
        window.settingsPanel.rateUsButton = WindowFrame.FooterButton(frame.Footer, "settings.rate_us", NoAction);
        window.settingsPanel.rateUsButton.Owner.GetComponent<Image>()!.Color = PlateColor;
        // The button lies outside the panel's object, so hiding the panel would not hide it; the
        // footer list does that.
        window.settingsFooter.Add(window.settingsPanel.rateUsButton.Owner);
        var quit = WindowFrame.FooterButton(frame.Footer, "ui.quit", NoAction);
        quit.Owner.GetComponent<Image>()!.Color = SurrenderColor;
        window.settingsPanel.quitButton = quit;
        window.settingsFooter.Add(quit.Owner);
        var surrender = WindowFrame.FooterButton(frame.Footer, "settings.surrender", NoAction);
        surrender.Owner.GetComponent<Image>()!.Color = SurrenderColor;
        // SessionPanel subscribes to this button without a null test, so the assignment cannot be
        // left out.
        window.sessionPanel.surrenderButton = surrender;
        window.sessionFooter.Add(surrender.Owner);
    }

    /// <summary>
    /// Places a label beside the tab switcher, with side -1 for the left and 1 for the right. The
    /// pivot is on the edge facing the switcher: at side -1 the label's right edge lies 120 left of
    /// the centre, and since the switcher reaches 100 to each side, 20 remain between them.
    /// </summary>
    static Label TabLabel(RectTransform tabs, string term, int side)
    {
        var label = UiFactory.Label(term, tabs, "", 34, side < 0 ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, TextColor);
        label.RaycastTarget = false;
        label.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(side < 0 ? 1 : 0, 0.5f), new Vector2(side * 120, 0), new Vector2(260, 60));
        label.Bold = true;
        // One line in every language: a longer word gets smaller, not broken.
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinSize = 20;
        label.MaxSize = 34;
        label.Localize(term);
        return label;
    }

    /// <summary>
    /// Stacks the rows from the top and puts the version and user line at the bottom. The running
    /// row counter gives each row its place, so a new row moves those after it down by itself.
    /// </summary>
    static SettingsPanel BuildSettingsPanel(RectTransform body, RectTransform windowRoot)
    {
        var o = UiObject.Create("SettingsPanel", body);
        o.Rect.Stretch();
        // Kept off until the fields are filled, since SettingsPanel.OnCreate uses most of them
        // without a null test.
        o.SetActive(false);
        var panel = o.AddComponent<SettingsPanel>();
        int row = 0;
        panel.soundsSlider = OnOffRow(o.Rect, "Sound", "ui.sound", row++);
        panel.musicSlider = OnOffRow(o.Rect, "Music", "ui.music", row++);
        panel.vibrationSlider = OnOffRow(o.Rect, "Vibration", "settings.vibration", row++);
        panel.analyticsSlider = OnOffRow(o.Rect, "Analytics", "settings.analytics", row++);
        panel.graphicSettingsView = GraphicsRow(o.Rect, row++);
        panel.currentLanguageLabel = LanguageRow(o.Rect, row++);

        var consent = Row(o.Rect, "Privacy", "settings.privacy", row++);
        // The row's own object, caption included, so the panel can hide all of it when neither
        // button applies.
        panel.consentRow = consent.Owner;
        panel.userConsentButton = PlateButton(consent, "Notice", "settings.privacy_notice", new Vector2(LabelWidth, 0), new Vector2(330, RowHeight - 10));
        // The first button runs from 360 to 690, so this one starts at 710 and leaves a gap of 20.
        panel.cmpButton = PlateButton(consent, "Options", "settings.consent_options", new Vector2(LabelWidth + 350, 0), new Vector2(330, RowHeight - 10));

        var info = UiObject.Create("Info", o.Rect, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 44), new Vector2(0.5f, 0));
        panel.versionLabel = UiFactory.Label("Version", info.Rect, "", 26, TextAnchor.MiddleLeft, DimText);
        panel.versionLabel.RectTransform.Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // The argument is empty for now; the panel fills in the version on Init, and the user id
        // of the label below in the same way.
        panel.versionLabel.Localize("settings.version", "");
        panel.userIdLabel = UiFactory.Label("User", info.Rect, "", 26, TextAnchor.MiddleRight, DimText);
        panel.userIdLabel.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.userIdLabel.Localize("settings.user", "");
        o.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Builds a captioned strip over the parent's full width and returns it for the controls. Index
    /// 0 touches the top and each further row lies 86 lower, so index 3 starts at -258. Controls go
    /// to the right of LabelWidth, where the caption ends.
    /// </summary>
    static RectTransform Row(RectTransform parent, string name, string term, int index)
    {
        var row = UiObject.Create(name, parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -index * (RowHeight + RowSpacing)), new Vector2(0, RowHeight), new Vector2(0.5f, 1));
        var plate = row.AddComponent<Image>();
        // A missing sprite is accepted; the image then has none and keeps its colour.
        plate.Sprite = SpriteAtlas.Default.TryGet("Panel", out var s) ? s : null;
        plate.Type = ImageType.Sliced;
        plate.Color = new Color(1f, 1f, 1f, 0.04f);
        plate.RaycastTarget = false;
        var label = UiFactory.Label("Label", row.Rect, "", 36, TextAnchor.MiddleLeft, TextColor);
        label.RaycastTarget = false;
        label.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(LabelWidth - 24, 0));
        label.Localize(term);
        return row.Rect;
    }

    /// <summary>
    /// Builds a two-position switcher with a coloured track, a word for its state and a sound. The
    /// switch is centred at 435 and 150 wide, so it covers 360 to 510, and the word starts at 540.
    /// </summary>
    static SwitcherSlider OnOffRow(RectTransform parent, string name, string term, int index)
    {
        var row = Row(parent, name, term, index);
        var switcher = Switcher(row, "Switch", 1, new Vector2(150, 54), new Vector2(LabelWidth + 75, 0), new Vector2(0, 0.5f));
        // Position 0 is on: it sits at the right, as a switch that is on does.
        switcher.Slider.Direction = SliderDirection.RightToLeft;
        var look = switcher.Owner.AddComponent<OnOffSwitchLook>();
        look.switcher = switcher;
        // Found by name among the switcher's children, so this depends on SwitcherSlider.Build
        // naming its track Background.
        look.track = switcher.Owner.Transform.Find("Background")!.Owner.GetComponent<Image>()!;
        var state = UiFactory.Label("State", row, "", 34, TextAnchor.MiddleLeft, TextColor);
        state.RaycastTarget = false;
        state.Bold = true;
        state.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(LabelWidth + 180, 0), new Vector2(240, 0));
        var text = switcher.Owner.AddComponent<SwitcherSliderText>();
        text.targetText = state;
        // Listed by position, on first, to agree with position 0 meaning on in SettingsPanel.
        text.localizationKeys = [new Balance.LocalizationKey("ui.on"), new Balance.LocalizationKey("ui.off")];
        switcher.Owner.AddComponent<SwitcherSliderSound>();
        return switcher;
    }

    static GraphicsSettingsView GraphicsRow(RectTransform parent, int index)
    {
        var row = Row(parent, "Graphics", "settings.graphics", index);
        // KnobHalf sets the switcher's height and the inset of its end stops, so both change
        // together.
        const float width = 480f, KnobHalf = 20f;
        var switcher = Switcher(row, "Switch", 3, new Vector2(width, 2 * KnobHalf), new Vector2(LabelWidth + width / 2, 12), new Vector2(0, 0.5f));
        switcher.Owner.AddComponent<SwitcherSliderSound>();
        var view = row.Owner.AddComponent<GraphicsSettingsView>();
        view.switcherSlider = switcher;
        // In the order of the switcher's stops from left to right; the labels go into qualityTexts
        // in this same order.
        string[] terms = ["settings.graphics.auto", "settings.graphics.low", "settings.graphics.medium", "settings.graphics.high"];
        for (int i = 0; i < terms.Length; i++)
        {
            // Under each of the switcher's four stops, which sit a knob's half-width in from its ends.
            var x = LabelWidth + KnobHalf + (width - 2 * KnobHalf) * i / 3f;
            var label = UiFactory.Label(terms[i], row, "", 24, TextAnchor.MiddleCenter, DimText);
            label.RaycastTarget = false;
            label.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(x, 2), new Vector2(150, 30));
            label.Localize(terms[i]);
            view.qualityTexts.Add(label);
        }
        return view;
    }

    /// <summary>
    /// Returns the caption of the button, not the row's label: the panel writes the current
    /// language's name there, which is why the button is made with an empty term. The click is
    /// handled by the WindowButton, so SettingsPanel needs no handler for it.
    /// </summary>
    static Label LanguageRow(RectTransform parent, int index)
    {
        var row = Row(parent, "Language", "ui.language", index);
        var button = PlateButton(row, "Choose", "", new Vector2(LabelWidth, 0), new Vector2(420, RowHeight - 10));
        var opener = button.Owner.AddComponent<WindowButton>();
        opener.button = button;
        opener.windowId = WindowId.LanguageSelection;
        return ButtonCaption(button);
    }

    /// <summary>A button of a row: the frame's button, in the row's place and colour.</summary>
    static FrameworkButton PlateButton(RectTransform parent, string name, string term, Vector2 position, Vector2 size)
    {
        // The helper makes a button for a footer, so its name, place, size and colour are all set
        // again below.
        var button = WindowFrame.FooterButton(parent, term, NoAction);
        button.Owner.Name = name;
        button.Owner.Rect()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), position, size);
        button.Owner.GetComponent<Image>()!.Color = PlateColor;
        return button;
    }

    // The panels take the buttons' clicks themselves.
    static readonly Action NoAction = static () => { };

    /// <summary>
    /// Relies on the frame's buttons having a child named Text with a Label on it; without one this
    /// throws while the window is being built.
    /// </summary>
    static Label ButtonCaption(FrameworkButton button) => button.Owner.Transform.Find("Text")!.Owner.GetComponent<Label>()!;

    /// <summary>
    /// Puts the perks in the left half and the selected perk's description in the right, with the
    /// label for no perks across the whole panel. SessionPanel.OnInit shows either the two halves
    /// or the label.
    /// </summary>
    static SessionPanel BuildSessionPanel(RectTransform body)
    {
        var o = UiObject.Create("SessionPanel", body);
        o.Rect.Stretch();
        o.SetActive(false);
        var panel = o.AddComponent<SessionPanel>();
        var title = UiFactory.Label("Title", o.Rect, "", 36, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        title.RaycastTarget = false;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 50));
        title.Localize("settings.perks");

        var perks = UiObject.Create("Perks", o.Rect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(-20, -64), new Vector2(0, 0));
        perks.Rect.AnchoredPosition = new Vector2(0, 0);
        // Leaves 64 free at the top for the title, which is 50 high, and keeps 20 clear of the
        // middle. The description starts 10 past the middle, so 30 lie between the halves.
        perks.Rect.OffsetMax = new Vector2(-20, -64);
        var perksPanel = perks.AddComponent<PerksPanel>();
        perksPanel.elementsInLine = 5;
        // Four rows of five give room for 20 perks. A full row is 5 * 104 + 4 * 12 = 568 wide, and
        // the height passed here matches the perk view's size, so the two must change together.
        Rows(perks.Rect, perksPanel.horizontalLayoutParent, 4, 104, 12, TextAnchor.MiddleLeft);
        panel.perksPanel = perksPanel;

        var description = UiObject.Create("Description", o.Rect, new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0));
        description.Rect.OffsetMin = new Vector2(10, 0);
        description.Rect.OffsetMax = new Vector2(0, -64);
        var back = description.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Panel", out var s) ? s : null;
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, 0.05f);
        back.RaycastTarget = false;
        var descriptionPanel = description.AddComponent<PerkDescriptionPanel>();
        var icon = UiObject.Create("Icon", description.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(130, 130), new Vector2(0.5f, 1)).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        descriptionPanel.perkIcon = icon;
        descriptionPanel.title = UiFactory.Label("PerkTitle", description.Rect, "", 38, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        descriptionPanel.title.Bold = true;
        descriptionPanel.title.RaycastTarget = false;
        // The icon ends 154 below the top, so the title starts at 166 and ends at 216, and the
        // description begins at 226.
        descriptionPanel.title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(-40, 50));
        descriptionPanel.description = UiFactory.Label("PerkDescription", description.Rect, "", 28, TextAnchor.UpperCenter, TextColor);
        descriptionPanel.description.WordWrap = true;
        descriptionPanel.description.RaycastTarget = false;
        // Stretched over the parent with 246 taken from its height. Starting 226 below the top, it
        // ends 20 above the bottom edge.
        descriptionPanel.description.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -226), new Vector2(-48, -246));
        panel._perkDescriptionPanel = descriptionPanel;

        var none = UiFactory.Label("NoPerks", o.Rect, "", 34, TextAnchor.MiddleCenter, DimText);
        none.RaycastTarget = false;
        none.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        none.Localize("settings.no_perks");
        panel._noPerksLabel = none;
        o.SetActive(true);
        return panel;
    }

    /// <summary>Row containers stacked from the top, hidden until an item goes into them.</summary>
    static void Rows(RectTransform parent, List<RectTransform> rows, int count, float height, float spacing, TextAnchor alignment)
    {
        // Rows go into the list from top to bottom. With a height of 104 and a spacing of 12 they
        // start at 0, -116, -232 and -348.
        for (int r = 0; r < count; r++)
        {
            var row = UiObject.Create("Row" + r, parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -r * (height + spacing)), new Vector2(0, height), new Vector2(0.5f, 1));
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = spacing;
            layout.ChildAlignment = alignment;
            // The layout places the items but leaves their size alone, so each view keeps the size
            // its own template sets.
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = false;
            layout.ChildForceExpandHeight = false;
            row.SetActive(false);
            rows.Add(row.Rect);
        }
    }

    /// <summary>
    /// Builds one perk tile: a plate that is also the button, with the icon 10 in from each edge.
    /// It stays off until the view's references are set.
    /// </summary>
    static SceneObject BuildPerkView()
    {
        var root = UiObject.Create(PerkViewTemplate);
        root.Rect.SizeDelta = new Vector2(104, 104);
        root.SetActive(false);
        var back = root.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Panel", out var s) ? s : null;
        back.Type = ImageType.Sliced;
        back.Color = PlateColor;
        var icon = UiObject.Create("Icon", root.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20)).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var view = root.AddComponent<PerkView>();
        view.icon = icon;
        view.button = root.AddComponent<FrameworkButton>();
        root.AddComponent<ButtonSound>().button = view.button;
        var changer = root.AddComponent<GraphicsColorChanger>();
        // The icon and the plate change together between two looks, bright when enabled and dim
        // when disabled. The plate's disabled colour equals the one it is built with.
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = icon, enabledColor = Color.White, disabledColor = new Color(0.6f, 0.6f, 0.65f, 0.55f) });
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = back, enabledColor = new Color(0.36f, 0.4f, 0.56f), disabledColor = PlateColor });
        view.graphicsChanger = changer;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Uses the same frame as the settings window at a smaller height, with one panel that fills
    /// its rows from the language template.
    /// </summary>
    static void BuildLanguageWindow(LanguageSelectionWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ui.language", new Vector2(1240, 460));
        var o = UiObject.Create("Languages", frame.Content);
        o.Rect.Stretch();
        var panel = o.AddComponent<LanguagePanel>();
        panel.languageViewTemplate = LanguageViewTemplate;
        panel.elementsInLine = 5;
        // Two rows of five give room for 10 languages. Five views of 212 with gaps of 16 take 1124
        // in width, and a view's height of 80 fits the row's 88.
        Rows(o.Rect, panel.horizontalLayoutParent, 2, 88, 16, TextAnchor.MiddleCenter);
        window.languagePanel = panel;
        WindowFrame.FooterButton(frame.Footer, "ui.back", controller.Close);
    }

    /// <summary>
    /// Builds one language button. Its label shrinks from 32 down to 16 so that a long language
    /// name fits the fixed width of 212, less 10 on each side.
    /// </summary>
    static SceneObject BuildLanguageView()
    {
        var root = UiObject.Create(LanguageViewTemplate);
        root.Rect.SizeDelta = new Vector2(212, 80);
        root.SetActive(false);
        var back = root.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Pill", out var s) ? s : null;
        back.Type = ImageType.Sliced;
        back.Color = PlateColor;
        var label = UiFactory.Label("Text", root.Rect, "", 32, TextAnchor.MiddleCenter, TextColor);
        label.RaycastTarget = false;
        label.AutoSize = true;
        label.MinSize = 16;
        label.MaxSize = 32;
        // The icon of a click target is not wanted here: the label fills the button and lets the
        // pointer through, so a press on the text still reaches the button.
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, 0));
        var view = root.AddComponent<LanguageView>();
        view.button = root.AddComponent<FrameworkButton>();
        root.AddComponent<ButtonSound>().button = view.button;
        view.label = label;
        view.targetImage = back;
        root.SetActive(true);
        return root;
    }

    /// <summary>A switcher of positions 0 to <paramref name="max"/> on a whole-number slider.</summary>
    static SwitcherSlider Switcher(RectTransform parent, string name, int max, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        // Build takes the number of positions, one more than the highest: a max of 1 gives the two
        // of a tab or an on/off switch, and 3 the four graphics levels.
        var switcher = SwitcherSlider.Build(name, parent, max + 1, size);
        // The knob and the labels say where it stands; a fill up to the knob would read as a level.
        switcher.Slider.FillRect!.Owner.SetActive(false);
        // Both anchors go to one point so that the size stays fixed; without an anchor the
        // switcher is placed from the parent's centre. The position is that of its middle, not of
        // its left edge.
        var a = anchor ?? new Vector2(0.5f);
        switcher.Owner.Rect()!.Set(a, a, new Vector2(0.5f), position, size);
        return switcher;
    }
}

/// <summary>An on/off switch's track: lit while on (position 0), grey while off.</summary>
public sealed class OnOffSwitchLook : BaseBehaviour
{
    /// <summary>
    /// This and the track must be assigned before OnCreate, which uses both at once.
    /// </summary>
    public SwitcherSlider switcher = null!;
    public Image track = null!;
    public Color onColor = new(0.24f, 0.6f, 0.34f);
    public Color offColor = new(0.26f, 0.28f, 0.34f);

    /// <summary>
    /// Kept so that OnDestroy can remove the same listener; null until OnCreate has run.
    /// </summary>
    Action<float>? _onValue;

    protected override void OnCreate()
    {
        base.OnCreate();
        switcher.Slider.OnValueChanged.AddListener(_onValue = OnValue);
        // The listener hears changes from now on, so the colour for the value the slider already
        // has is set by hand.
        OnValue(switcher.Slider.Value);
    }

    /// <summary>
    /// The slider hands over a float although its positions are whole numbers. Comparing with 0.5
    /// splits 0 from 1 without testing floats for equality.
    /// </summary>
    void OnValue(float value) => track.Color = value < 0.5f ? onColor : offColor;

    protected override void OnDestroy()
    {
        if (switcher != null && _onValue != null) switcher.Slider.OnValueChanged.RemoveListener(_onValue);
        base.OnDestroy();
    }
}
