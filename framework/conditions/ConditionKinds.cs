using System.Globalization;

namespace Vellum.Conditions.Int
{
    /// <summary>A number of the game compared with a target.</summary>
    [Serializable]
    public abstract class ConditionInt : Condition
    {
        public Comparison comparison;
        public int value;

        public override string Label => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", BaseLabel, comparison.GetLabel(), value);
    }
}

namespace Vellum.Conditions.Count
{
    /// <summary>Events counted from the moment observation begins.</summary>
    [Serializable]
    public abstract class ConditionCount : Condition
    {
        public int count;

        public virtual string? TargetName => null;

        public override string Label => string.IsNullOrEmpty(TargetName)
            ? string.Format(CultureInfo.InvariantCulture, "{0} >= {1}", BaseLabel, count)
            : string.Format(CultureInfo.InvariantCulture, "{0} \"{1}\" >= {2}", BaseLabel, TargetName, count);
    }
}

namespace Vellum.Conditions.Bool
{
    /// <summary>A yes/no fact; with <see cref="inverse"/> it is met while the fact is false.</summary>
    [Serializable]
    public abstract class ConditionBool : Condition
    {
        public bool inverse;

        public virtual string? TargetName => null;

        public override string Label => string.IsNullOrEmpty(TargetName) ? BaseLabel : BaseLabel + " \"" + TargetName + "\"";
    }
}
