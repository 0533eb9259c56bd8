using Engine.Localization;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Keeps a label's text in the current language: the text of <see cref="Key"/>, formatted with
/// <see cref="Arguments"/> when given, refreshed whenever the language changes.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    string _key = "";
    object?[]? _args;
    Label? _label;
    Action<string>? _onChanged;

    public string Key { get => _key; set { _key = value; Refresh(); } }

    /// <summary>Format arguments; set them with <see cref="SetArguments"/> so the text refreshes once.</summary>
    public IReadOnlyList<object?>? Arguments => _args;

    public void SetArguments(params object?[] args) { _args = args; Refresh(); }

    protected internal override void OnEnable()
    {
        _onChanged ??= _ => Refresh();
        Localization.Localization.LanguageChanged += _onChanged;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_onChanged != null) Localization.Localization.LanguageChanged -= _onChanged;
    }

    void Refresh()
    {
        if (!IsActiveAndEnabled || _key.Length == 0) return;
        _label ??= GetComponent<Label>() ?? Owner.GetComponentInChildren<Label>();
        if (_label == null) return;
        _label.Text = _args is { Length: > 0 } ? Localization.Localization.Get(_key, _args) : Localization.Localization.Get(_key);
    }
}

public static class LocalizedLabelExtensions
{
    /// <summary>Binds the label (or the first label under the component) to a localisation key.</summary>
    public static LocalizedLabel Localize(this Component c, string key, params object?[] args)
    {
        var l = c.Owner.GetOrAddComponent<LocalizedLabel>();
        if (args.Length > 0) l.SetArguments(args);
        l.Key = key;
        return l;
    }
}
