using Vellum.Tools.Logger;
using Vellum.Tools.Prefs;

namespace Game.Scripts.Models.RateUs;

/// <summary>A platform's own review flow; the callback gets true when the flow ran.</summary>
public interface IRateUsProvider
{
    void PrepareNativeWindow();
    void ShowNativeWindow(Action<bool>? callback);
}

/// <summary>
/// Keeps whether the player rated in game and whether the platform's review flow ran, and starts that flow where
/// a platform service backs it. The desktop has none: there a rating is thanked for in the game and no store opens.
/// </summary>
public sealed class RateUsController
{
    public const string NativeRateUsShownKey = "NativeRateUsShownKey";
    public const string InGameRateUsRatedKey = "InGameRateUsRatedKey";

    readonly IRateUsProvider? _rateUsProvider;
    readonly Action<bool> _onNativeShown;

    public RateUsController(IRateUsProvider? provider = null)
    {
        _rateUsProvider = provider;
        _onNativeShown = OnNativeShown;
        PrepareNativeWindow();
    }

    public event Action? NativeRateUsShownEvent;
    public event Action<int>? InGameRateUsRateChangedEvent;

    public bool HasNativeReview => _rateUsProvider != null;

    public bool IsNativeRateUsShown
    {
        get => PlayerBoolPrefs.GetValue(NativeRateUsShownKey, false);
        set => PlayerBoolPrefs.SetValue(NativeRateUsShownKey, value);
    }

    public bool IsInGameRateRatedShown
    {
        get => PlayerBoolPrefs.GetValue(InGameRateUsRatedKey, false);
        set => PlayerBoolPrefs.SetValue(InGameRateUsRatedKey, value);
    }

    public bool IsRated => IsInGameRateRatedShown || IsNativeRateUsShown;

    public void PrepareNativeWindow() => _rateUsProvider?.PrepareNativeWindow();

    /// <summary>Starts the platform's review flow; without one (the desktop) there is nothing to open.</summary>
    public void ShowNativeRateUs()
    {
        if (_rateUsProvider == null)
        {
            Log.Info(this, "No store review on this platform; the rating stays in the game");
            return;
        }
        if (IsNativeRateUsShown)
        {
            // A store page to open needs a store; a platform that has one gives its provider a way to it.
            Log.Info(this, "Native review already shown");
            return;
        }
        _rateUsProvider.ShowNativeWindow(_onNativeShown);
    }

    void OnNativeShown(bool isShown)
    {
        if (!isShown) return;
        IsNativeRateUsShown = true;
        NativeRateUsShownEvent?.Invoke();
    }

    public void SetInGameRate(int rate)
    {
        IsInGameRateRatedShown = true;
        InGameRateUsRateChangedEvent?.Invoke(rate);
    }
}
