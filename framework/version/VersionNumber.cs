using System.Globalization;

namespace Vellum.Tools.Version;

/// <summary>
/// An application version "major.minor.patch" as one comparable number (major × 1,000,000 + minor × 1,000 +
/// patch). Reading never throws: versions come from stored profiles too, and a damaged one must not stop
/// the start. Missing parts count as 0; a text that is not a version reads as 0 and is not <see cref="IsValid"/>.
/// </summary>
public readonly struct VersionNumber : IEquatable<VersionNumber>, IComparable<VersionNumber>
{
    public VersionNumber(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            Version = "";
            Number = 0;
            IsValid = false;
            return;
        }
        Version = version;
        IsValid = TryReadNumber(version, out var number, out _);
        Number = IsValid ? number : 0;
    }

    public string Version { get; }
    public int Number { get; }
    /// <summary>False for an empty text and for one whose parts are not whole numbers.</summary>
    public bool IsValid { get; }

    /// <summary>True only for a complete "x.y.z" text of whole numbers; use it where a version must be exact.</summary>
    public static bool TryParse(string? text, out VersionNumber version)
    {
        version = new VersionNumber(text);
        return !string.IsNullOrEmpty(text) && TryReadNumber(text, out _, out var complete) && complete;
    }

    static readonly long[] Weights = { 1_000_000, 1_000, 1 };

    static bool TryReadNumber(string text, out int number, out bool complete)
    {
        number = 0;
        var parts = text.Split('.');
        complete = parts.Length >= 3;
        long total = 0;
        for (int i = 0; i < 3 && i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var part)) return false;
            total += part * Weights[i];
        }
        if (total > int.MaxValue) return false;
        number = (int)total;
        return true;
    }

    public bool Equals(VersionNumber other) => Number == other.Number;
    public override bool Equals(object? obj) => obj is VersionNumber v && Equals(v);
    public override int GetHashCode() => Number;
    public int CompareTo(VersionNumber other) => Number.CompareTo(other.Number);
    public override string ToString() => Version;

    public static bool operator ==(VersionNumber a, VersionNumber b) => a.Number == b.Number;
    public static bool operator !=(VersionNumber a, VersionNumber b) => a.Number != b.Number;
    public static bool operator <(VersionNumber a, VersionNumber b) => a.Number < b.Number;
    public static bool operator >(VersionNumber a, VersionNumber b) => a.Number > b.Number;
    public static bool operator <=(VersionNumber a, VersionNumber b) => a.Number <= b.Number;
    public static bool operator >=(VersionNumber a, VersionNumber b) => a.Number >= b.Number;
}
