using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters;

/// <summary>The materials a death may give a body, by the name its death record uses. Each call makes its own instance, so one body's flash never shows on another.</summary>
public static class CharacterMaterials
{
    public const string Charred = "Charred", Frozen = "Frozen";
    public const string Kind = "character material";

    public static IReadOnlyList<string> Names { get; } = [Charred, Frozen];

    public static Material? Find(string name) => name switch
    {
        Charred => new Material(new Color(0.16f, 0.12f, 0.1f), Charred) { Emission = new Color(0.35f, 0.08f, 0.0f) },
        Frozen => new Material(new Color(0.62f, 0.82f, 0.95f), Frozen) { Emission = new Color(0.05f, 0.12f, 0.2f) },
        _ => null,
    };
}

/// <summary>Names a death material of <see cref="CharacterMaterials"/>; checked when content loads.</summary>
public sealed class CharacterMaterialAttribute() : Engine.Content.NameOfAttribute(CharacterMaterials.Kind);

/// <summary>Names a clip of <see cref="CharacterClips"/>; checked when content loads.</summary>
public sealed class CharacterClipAttribute() : Engine.Content.NameOfAttribute(CharacterClips.Kind);

/// <summary>Clips a death may play in place of "Death", by name.</summary>
public static class CharacterClips
{
    public const string DeathCollapse = "Death Collapse", DeathSlow = "Death Slow";
    public const string Kind = "character clip";

    public static IReadOnlyList<string> Names { get; } = [DeathCollapse, DeathSlow];

    public static AnimationClip? Find(string name) => name switch
    {
        DeathCollapse => new AnimationClip(DeathCollapse, 0.8f),
        DeathSlow => new AnimationClip(DeathSlow, 2.2f),
        _ => null,
    };

    /// <summary>Puts the named clip in place of one animation of the view; a clip of no known name is told, and nothing changes.</summary>
    public static void Replace(CharacterView view, string animation, string clip, float speed, object teller)
    {
        var found = Find(clip);
        if (found == null)
        {
            Vellum.Tools.Logger.Log.Error(teller, "There is no character clip named \"" + clip + "\"");
            return;
        }
        view.ReplaceAnimation(animation, found, speed);
    }
}

/// <summary>
/// The object under which run-time things of the scene go (effects, free projectiles). One per scene, made on
/// first use and gone with the scene.
/// </summary>
public static class RuntimeContainer
{
    sealed class State
    {
        public SceneObject? Container;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static Transform Transform
    {
        get
        {
            if (Core.Current.Room is { } room && room.IsAlive()) return room.RuntimeContainer;
            var s = Local.Value;
            if (!s.Container.IsAlive() || s.Container!.Scene != SceneManager.ActiveScene) s.Container = new SceneObject("Runtime");
            return s.Container.Transform;
        }
    }
}
