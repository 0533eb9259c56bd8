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

    Func<TimeSpan, string>? _formatFunc;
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
        _formatFunc = TimeFormatter.GetFormatFunc(formatType);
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
        if (seconds == _shownSeconds || timerText == null || _formatFunc == null) return;
        _shownSeconds = seconds;
        timerText.Text = _formatFunc(TimeSpan.FromSeconds(seconds));
    }
}
