/*
 * Registers one weapon glow template per combo tier: RegisterTemplates walks Tiers and hands
 * Templates a factory for each name, and that factory calls Build for a fresh object whenever it
 * runs.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Pool;

namespace Game.Scripts.Battle.Combo;

/// <summary>The glow a combo tier puts on the hero's weapon, one colour per tier.</summary>
public sealed class WeaponTierFx : Game.Scripts.Characters.Animation.FxView
{
    public static readonly (string name, Color color)[] Tiers =
    [
        ("Fx_WeaponFine", new Color(0.6f, 0.82f, 1f)),
        ("Fx_WeaponGreat", new Color(1f, 0.82f, 0.3f)),
        ("Fx_WeaponEpic", new Color(1f, 0.35f, 0.24f)),
    ];

    public static void RegisterTemplates()
    {
        // The loop variables are new on each pass, so each factory keeps its own name and colour.
        foreach (var (name, color) in Tiers) Templates.Register(name, () => Build(name, color));
    }

    static SceneObject Build(string name, Color color)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(root.Transform, false);
        // The offset is half the length of 0.9: a sphere one unit across then reaches from the
        // root's origin to z = 0.9.
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        glow.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.9f);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Sphere;
        renderer.CastShadows = false;
        renderer.Material = new Material(color, name) { Unlit = true, Emission = color };
        // Worn until the weapon clears its effects, not for a set time.
        root.AddComponent<WeaponTierFx>().lifetime = float.PositiveInfinity;
        root.SetActive(true);
        return root;
    }
}
