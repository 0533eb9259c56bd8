/*
 * Stores colours and floats by property id in two separate dictionaries, held in a LoopLocal so
 * that values belong to the current loop; the getters fall back to a default for an unset id.
 */
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>Colour and float properties every material sees (a scene's shadow tint), by <see cref="Material.PropertyToId"/>.</summary>
public static class ShaderGlobals
{
    sealed class State
    {
        public readonly Dictionary<int, Color> Colors = new();
        public readonly Dictionary<int, float> Floats = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static void SetColor(int id, Color value) => Local.Value.Colors[id] = value;
    public static bool TryGetColor(int id, out Color value) => Local.Value.Colors.TryGetValue(id, out value);
    /// <summary>
    /// An unset id gives black, so use TryGetColor to tell it from a stored black.
    /// </summary>
    public static Color GetColor(int id) => Local.Value.Colors.GetValueOrDefault(id, Color.Black);
    public static void SetFloat(int id, float value) => Local.Value.Floats[id] = value;
    /// <summary>
    /// An unset id gives 0.
    /// </summary>
    public static float GetFloat(int id) => Local.Value.Floats.GetValueOrDefault(id);
}
