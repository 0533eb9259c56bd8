using System.Reflection;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Attributes;
using Vellum.Tools.Logger;

namespace Vellum.Tools.Utils;

/// <summary>
/// Logs every required reference that a scene or template left empty. Public fields are the ones a builder
/// sets; a field that may stay empty carries <see cref="NotRequiredFieldAttribute"/>.
/// </summary>
public static class FieldsChecker
{
    public static void CheckField(Behaviour behaviour)
    {
        for (var type = behaviour.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            // Each class reports its own fields only, so an inherited field is checked once.
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || !IsReference(field.FieldType)) continue;
                var mark = field.GetCustomAttribute<NotRequiredFieldAttribute>();
                if (mark != null && !(mark.OnlyInAsset && !SceneObjectUtils.IsObjectTemplate(behaviour.Owner))) continue;
                if (IsMissing(field.GetValue(behaviour)))
                    Log.Error(behaviour, "Field \"" + field.Name + "\" is not set");
            }
        }
    }

    // Texts, lists and plain records are never empty once built; what can be missing is a reference to an
    // engine object or an asset.
    static bool IsReference(Type t) =>
        typeof(Component).IsAssignableFrom(t) || typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
        || typeof(Asset).IsAssignableFrom(t) || typeof(Mesh).IsAssignableFrom(t) || typeof(Material).IsAssignableFrom(t) || t.IsInterface;

    static bool IsMissing(object? value) => value switch
    {
        null => true,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform t => t.Owner.IsDestroyed,
        _ => false,
    };
}
