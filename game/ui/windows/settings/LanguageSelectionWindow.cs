/*
 * Lets the player pick the game's language from a list. The opener collects the languages and
 * finds the current one by its code; the window has the panel build a view for each and light the
 * current one. A click goes from the view to the panel, which moves the highlight, then to the
 * window, which calls the setup's SetLanguageCode and closes. Panel Setup only adds views, so
 * Clear has to run before a refill.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;
using LanguageBalance = Game.Scripts.Balance.LocalizationBalance.LanguageBalance;

namespace Game.Scripts.Windows.Settings;

/// <summary>One language of the list, by its own name; the current one is lit.</summary>
public sealed class LanguageView : BaseBehaviour
{
    public FrameworkButton button = null!;
    public Label label = null!;
    public Image targetImage = null!;
    public Color selectedStateColor = new(0.32f, 0.42f, 0.62f);
    public Color selectedStateTextColor = new(1f, 0.86f, 0.45f);

    /// <summary>
    /// The colours the template came with, read in OnCreate. SetSelected(false) restores them, so
    /// it must not run before OnCreate.
    /// </summary>
    Color _defaultColor, _defaultTextColor;
    Action? _onClick;

    public LanguageBalance Language { get; private set; } = null!;
    public bool IsSelected { get; private set; }

    public event Action<LanguageView>? ButtonClickedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        button.ClickedEvent += _onClick = OnClicked;
        _defaultColor = targetImage.Color;
        _defaultTextColor = label.Color;
    }

    void OnClicked() => ButtonClickedEvent?.Invoke(this);

    public void Setup(LanguageBalance language)
    {
        Language = language;
        // A language with an empty title is listed by its code. The title must not be null, as its
        // length is read.
        label.Text = language.localizedTitle.Length > 0 ? language.localizedTitle : language.code;
    }

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        targetImage.Color = selected ? selectedStateColor : _defaultColor;
        label.Color = selected ? selectedStateTextColor : _defaultTextColor;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}

/// <summary>The game's languages in rows of <see cref="elementsInLine"/>.</summary>
public sealed class LanguagePanel : BaseBehaviour
{
    public List<RectTransform> horizontalLayoutParent = new();
    /// <summary>
    /// With 5, languages 0 to 4 go to the first row and 5 to 9 to the second.
    /// </summary>
    public int elementsInLine = 5;
    public string languageViewTemplate = "";

    readonly List<LanguageView> _languageViews = new();
    Action<LanguageView>? _onLanguage;

    public IReadOnlyList<LanguageView> Views => _languageViews;

    public event Action<LanguageBalance>? LanguageSelectedEvent;

    /// <summary>
    /// Adds to the views already there and does not clear them. If it stops early, the views made
    /// so far stay usable.
    /// </summary>
    public void Setup(List<LanguageBalance> languages)
    {
        _onLanguage ??= OnLanguageSelected;
        for (int i = 0; i < languages.Count; i++)
        {
            var row = SettingsRows.Row(horizontalLayoutParent, i, elementsInLine, this);
            // Later indexes would need this row or a later one, so no further language could be
            // placed.
            if (row == null) break;
            var view = Templates.Instantiate(languageViewTemplate, row).GetComponent<LanguageView>();
            if (view == null)
            {
                Log.Error(this, "Language view template without a LanguageView: " + languageViewTemplate);
                // Gives up on the whole list, since every language uses this same template and
                // would fail alike.
                return;
            }
            view.Setup(languages[i]);
            view.ButtonClickedEvent += _onLanguage;
            _languageViews.Add(view);
        }
    }

    /// <summary>
    /// Compares by reference: the argument must be the very object given to Setup, and a copy with
    /// the same code would light nothing. Null turns the highlight off on views that have a
    /// language.
    /// </summary>
    public void SelectLanguage(LanguageBalance? language)
    {
        for (int i = 0; i < _languageViews.Count; i++) _languageViews[i].SetSelected(ReferenceEquals(_languageViews[i].Language, language));
    }

    /// <summary>
    /// Moves the highlight before reporting, so listeners find the views already up to date.
    /// </summary>
    void OnLanguageSelected(LanguageView view)
    {
        SelectLanguage(view.Language);
        LanguageSelectedEvent?.Invoke(view.Language);
    }

    /// <summary>
    /// Detaches each view before destroying its object, then empties the list, so a second call
    /// does nothing. The rows themselves stay.
    /// </summary>
    public void Clear()
    {
        for (int i = 0; i < _languageViews.Count; i++)
        {
            _languageViews[i].ButtonClickedEvent -= _onLanguage;
            SceneObject.Destroy(_languageViews[i].Owner);
        }
        _languageViews.Clear();
    }

    protected override void OnDestroy()
    {
        Clear();
        base.OnDestroy();
    }
}

/// <summary>The list of the game's languages; picking one switches every text to it and closes the list.</summary>
public sealed class LanguageSelectionWindow : Window<LanguageSelectionWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public LanguageBalance? CurrentLanguage;
        public List<LanguageBalance> AllLanguages = new();
        public Action<LanguageBalance>? SetLanguageCode;
    }

    public LanguagePanel languagePanel = null!;

    Setup? _setup;
    Action<LanguageBalance>? _onLanguage;

    protected override void OnCreate()
    {
        base.OnCreate();
        languagePanel.LanguageSelectedEvent += _onLanguage = OnLanguageSelected;
    }

    /// <summary>
    /// The order matters: old views go first, then the new ones are built, and only then can one be
    /// selected. The focus step below reads IsSelected, so it needs the selection done.
    /// </summary>
    public override void Init(Setup setup)
    {
        _setup = setup;
        languagePanel.Clear();
        languagePanel.Setup(setup.AllLanguages);
        languagePanel.SelectLanguage(setup.CurrentLanguage);
        // The keys start from the language in use.
        if (Owner.GetComponent<Common.WindowFocus>() is { } focus)
            foreach (var view in languagePanel.Views)
                if (view.IsSelected) focus.SetFirst(view.button);
    }

    void OnLanguageSelected(LanguageBalance language)
    {
        // The language is applied before the window closes; a setup without a callback just closes
        // it.
        _setup?.SetLanguageCode?.Invoke(language);
        Controller.Close();
    }

    protected override void OnDestroy()
    {
        if (languagePanel != null) languagePanel.LanguageSelectedEvent -= _onLanguage;
        base.OnDestroy();
    }
}

public sealed class LanguageSelectionWindowOpener : WindowOpener<LanguageSelectionWindow, LanguageSelectionWindow.Setup>
{
    public LanguageSelectionWindowOpener() : base(WindowId.LanguageSelection) { }

    protected override LanguageSelectionWindow.Setup GetDefaultSetup()
    {
        var languages = Core.Balance.localization.languages;
        var code = Engine.Localization.Localization.CurrentLanguage;
        // Stays null when no code matches, and the list then opens with nothing lit. Case is
        // ignored, so "EN" matches "en".
        LanguageBalance? current = null;
        foreach (var language in languages)
            if (string.Equals(language.code, code, StringComparison.OrdinalIgnoreCase)) { current = language; break; }
        // The current language is an element of the same list that is passed on, which the panel's
        // comparison by reference relies on. The list is the balance's own, not a copy, so it must
        // only be read.
        return new LanguageSelectionWindow.Setup { AllLanguages = languages, CurrentLanguage = current, SetLanguageCode = OnSetLanguageCode };
    }

    public static void OnSetLanguageCode(LanguageBalance language) => Engine.Localization.Localization.CurrentLanguage = language.code;
}
