using Engine.Hosting;
using Engine.Localization;
using Game.Scripts.Balance;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Preloader;

/// <summary>
/// Finds the hints in the texts (terms numbered 1, 2, 3… without gaps: the first missing number ends the list),
/// shuffles them once, and hands them out one after another to the loading windows, starting over at the end.
/// </summary>
public sealed class HintsController : BaseBehaviour
{
    /// <summary>Composite format of a hint's term; {0} is the hint's number.</summary>
    public string locKeyFormat = "hint.{0}";

    // Far more than any text table holds; stops a format without {0} from matching for ever.
    const int MaxHints = 1000;

    static readonly TranslationOptions LookupOptions = new() { FixRightToLeft = true, MaxLineLength = 0, ReverseNumbers = false, ApplyParameters = false };

    sealed class State
    {
        public List<LocalizationKey>? Hints;
        public int CurrentIndex;
    }

    // Shared by every window of the run; a new loop starts without hints.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyList<LocalizationKey>? Hints => Local.Value.Hints;

    protected override void OnCreate()
    {
        base.OnCreate();
        var hints = CollectHints(locKeyFormat);
        hints.Shuffle();
        Local.Value.Hints = hints;
    }

    List<LocalizationKey> CollectHints(string format)
    {
        var hints = new List<LocalizationKey>();
        for (int n = 1; n <= MaxHints; n++)
        {
            string term;
            try { term = string.Format(format, n); }
            catch (FormatException)
            {
                Log.Error(this, "Hint term format is not a composite format: " + format);
                break;
            }
            if (!Localization.TryGetTranslation(term, out _, LookupOptions)) break;
            if (hints.Count > 0 && hints[^1].key == term) break; // a format without {0} names the same term each time
            hints.Add(new LocalizationKey(term));
        }
        return hints;
    }

    /// <summary>The next hint's text in the current language; the empty string (with an error) when there are none.</summary>
    public static string GetHint()
    {
        var state = Local.Value;
        if (state.Hints == null)
        {
            Log.Error(typeof(HintsController), "Hints are not initialized");
            return "";
        }
        var count = state.Hints.Count;
        if (count == 0)
        {
            Log.Error(typeof(HintsController), "Hints count is zero");
            return "";
        }
        if (state.CurrentIndex >= count) state.CurrentIndex = 0;
        var hint = state.Hints[state.CurrentIndex].GetTranslation();
        state.CurrentIndex = (state.CurrentIndex + 1) % count;
        return hint;
    }
}
