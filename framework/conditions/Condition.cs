using Vellum.Tools.Utils;

namespace Vellum.Conditions;

/// <summary>A requirement as the balance states it; a record of its own kind for every fact the game can observe.</summary>
[Serializable]
public abstract class Condition
{
    const int SuffixLength = 9; // "Condition"

    /// <summary>The record's kind in words: PlayerLevelCondition reads "Player Level".</summary>
    public virtual string Label => BaseLabel;

    /// <summary>The words of the record's type name without its "Condition" suffix.</summary>
    protected string BaseLabel
    {
        get
        {
            var name = GetType().Name;
            return StringUtils.SplitCamelCase(name.Length > SuffixLength ? name[..^SuffixLength] : "");
        }
    }

    public override string ToString() => Label;
}
