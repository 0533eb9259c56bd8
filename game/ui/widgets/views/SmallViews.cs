using Engine.Rendering;
using Engine.UI;
using Vellum.Tools.Components;
using Vellum.Tools.Time;

namespace Game.Scripts.UI.Widgets.Views;

/// <summary>An icon beside a text.</summary>
public sealed class IconTextView : BaseBehaviour
{
    public Image icon = null!;
    public Label textField = null!;

    public void SetIcon(Sprite? sprite) => icon.Sprite = sprite;
    public void SetText(string text) => textField.Text = text;
}

/// <summary>A text alone.</summary>
public sealed class TextView : BaseBehaviour
{
    public Label textField = null!;

    public void SetText(string text) => textField.Text = text;
}

/// <summary>
/// Counts down the time a source gives, in one of the framework's time formats; when it is over it shows zero,
/// stops and calls back once, until <see cref="Activate"/> starts it again. The label is only rewritten when
/// the shown second changes.
/// </summary>
public sealed class TimerView : BaseBehaviour
{
    public TimeFormatType formatType;
    public Label timerText = null!;

    readonly CountdownText _text = new();
    Func<TimeSpan>? _getTimeFunc;
    Action? _onTimeLeft;
    bool _isActive;
    long _shownSeconds = long.MinValue;

    public bool IsActive => _isActive;

    public void Init(Func<TimeSpan> getTimeFunc, Action? onTimeLeft = null)
    {
        ArgumentNullException.ThrowIfNull(getTimeFunc);
        _getTimeFunc = getTimeFunc;
        _onTimeLeft = onTimeLeft;
        _shownSeconds = long.MinValue;
        Activate();
    }

    public void Activate()
    {
        _isActive = true;
        Check();
    }

    protected override void OnUpdate()
    {
        if (_isActive) Check();
    }

    void Check()
    {
        if (_getTimeFunc == null) return;
        var left = _getTimeFunc();
        if (left > TimeSpan.Zero)
        {
            Show(left);
            return;
        }
        Show(TimeSpan.Zero);
        _isActive = false;
        _onTimeLeft?.Invoke();
    }

    void Show(TimeSpan time)
    {
        var seconds = (long)Math.Floor(time.TotalSeconds);
        if (seconds == _shownSeconds || timerText == null) return;
        _shownSeconds = seconds;
        _text.Show(timerText, formatType, TimeSpan.FromSeconds(seconds));
    }
}

/// <summary>
/// Writes a time left into a label, alone or in a localised sentence with {0} where the time goes, from reused
/// buffers: a countdown that changes every second makes no strings.
/// </summary>
public sealed class CountdownText
{
    readonly char[] _time = new char[64];
    char[] _line = new char[128];
    string? _template;
    // Where the template's {0} is; -1 when it holds other braces too and is left to the localisation's format.
    int _slot = -1;

    public void Show(Label label, TimeFormatType format, TimeSpan time, string sentenceTerm = "")
    {
        if (!TimeFormatter.TryWrite(format, time, _time, out var length))
        {
            // Suffixes too long for the buffer.
            var text = TimeFormatter.GetFormatFunc(format)(time);
            label.Text = sentenceTerm.Length == 0 ? text : Engine.Localization.Localization.Get(sentenceTerm, text);
            return;
        }
        if (sentenceTerm.Length == 0)
        {
            label.SetText(_time.AsSpan(0, length));
            return;
        }
        var template = Engine.Localization.Localization.Get(sentenceTerm);
        if (!ReferenceEquals(template, _template))
        {
            _template = template;
            _slot = SlotOf(template);
        }
        if (_slot < 0)
        {
            label.Text = Engine.Localization.Localization.Get(sentenceTerm, new string(_time, 0, length));
            return;
        }
        int total = template.Length - 3 + length;
        if (_line.Length < total) _line = new char[total * 2];
        template.AsSpan(0, _slot).CopyTo(_line);
        _time.AsSpan(0, length).CopyTo(_line.AsSpan(_slot));
        template.AsSpan(_slot + 3).CopyTo(_line.AsSpan(_slot + length));
        label.SetText(_line.AsSpan(0, total));
    }

    static int SlotOf(string template)
    {
        int slot = template.IndexOf("{0}", StringComparison.Ordinal);
        if (slot < 0) return -1;
        var before = template.AsSpan(0, slot);
        var after = template.AsSpan(slot + 3);
        return before.IndexOfAny('{', '}') < 0 && after.IndexOfAny('{', '}') < 0 ? slot : -1;
    }
}
