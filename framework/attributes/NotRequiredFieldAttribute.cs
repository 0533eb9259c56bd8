namespace Vellum.Tools.Attributes;

/// <summary>
/// Marks a reference that may stay empty. With <see cref="OnlyInAsset"/> it may stay empty only in a template;
/// an instance placed in a scene must have it set.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotRequiredFieldAttribute : Attribute
{
    public bool OnlyInAsset { get; set; }
}
