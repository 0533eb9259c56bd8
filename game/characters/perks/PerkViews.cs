using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Effects;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters.Perks.Actions;

/// <summary>
/// The hero aura's look: a glowing disc on the floor, brightest at its rim, breathing slowly, with a wave running out
/// from the hero to the rim. Tinted by the aura's damage; sized one across, the aura scales it to its radius.
/// </summary>
public sealed class HeroAuraLook : BaseBehaviour
{
    public MeshRenderer disc = null!;
    public MeshRenderer wave = null!;
    public float breathSpeed = 3f;
    public float waveSeconds = 1.2f;

    Color _color = Fire;
    float _age;

    public static readonly Color Fire = new(1f, 0.42f, 0.08f), Blast = new(0.95f, 0.68f, 0.28f), Wind = new(0.25f, 0.65f, 1f);

    public Color Tint => _color;

    /// <summary>Fire burns orange, explosions glow amber, anything else (a cutting wind) pale blue.</summary>
    public static Color TintOf(DamageType damageType) =>
        (damageType & DamageType.Fire) != 0 ? Fire : (damageType & DamageType.Explosion) != 0 ? Blast : Wind;

    public void SetDamageType(DamageType damageType)
    {
        _color = TintOf(damageType);
        _age = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        var breath = 0.8f + 0.2f * MathF.Sin(_age * breathSpeed);
        disc.Material.Color = Scaled(_color, breath);
        var t = _age / waveSeconds;
        t -= MathF.Floor(t);
        wave.Transform.LocalScale = new Vector3(0.25f + 0.75f * t, 1f, 0.25f + 0.75f * t);
        wave.Material.Color = Scaled(_color, 1f - t);
    }

    static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Builds the look under the aura's visual holder.</summary>
    public static HeroAuraLook Build(SceneObject aura, Transform visual)
    {
        var look = aura.AddComponent<HeroAuraLook>();
        look.disc = Layer(visual, "Disc", AuraMeshes.Disc, 0.04f);
        look.wave = Layer(visual, "Wave", AuraMeshes.Rim, 0.05f);
        look.Apply();
        return look;
    }

    static MeshRenderer Layer(Transform parent, string name, Mesh mesh, float lift)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Custom;
        r.Mesh = mesh;
        r.CastShadows = false;
        r.Material = new Material(Fire, "HeroAura " + name) { Unlit = true, RenderMode = RenderMode.Additive };
        return r;
    }
}

/// <summary>Flat floor meshes one across, their vertex alpha shaping the glow.</summary>
static class AuraMeshes
{
    static readonly object Gate = new();
    static Mesh? _disc, _rim;

    /// <summary>Faint in the middle, rising to a bright band just inside the rim, clear at the edge.</summary>
    public static Mesh Disc { get { lock (Gate) return _disc ??= Rings("HeroAuraDisc", [(0f, 0.12f), (0.3f, 0.18f), (0.44f, 0.45f), (0.475f, 1f), (0.5f, 0f)]); } }

    /// <summary>A thin bright ring at the edge.</summary>
    public static Mesh Rim { get { lock (Gate) return _rim ??= Rings("HeroAuraRim", [(0.4f, 0f), (0.47f, 0.8f), (0.5f, 0f)]); } }

    /// <summary>Concentric rings at the given radii, each with its alpha; a radius of 0 is the centre point.</summary>
    static Mesh Rings(string name, (float radius, float alpha)[] rings)
    {
        const int n = 48;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var starts = new int[rings.Length];
        for (int r = 0; r < rings.Length; r++)
        {
            starts[r] = vertices.Count;
            var count = rings[r].radius == 0f ? 1 : n;
            for (int i = 0; i < count; i++)
            {
                var a = MathF.Tau * i / n;
                vertices.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * rings[r].radius);
                colors.Add(new Color(1f, 1f, 1f, rings[r].alpha));
            }
        }
        var indices = new List<ushort>();
        for (int r = 0; r + 1 < rings.Length; r++)
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var outerI = (ushort)(starts[r + 1] + i);
                var outerJ = (ushort)(starts[r + 1] + j);
                if (rings[r].radius == 0f)
                {
                    indices.AddRange([(ushort)starts[r], outerJ, outerI]);
                    continue;
                }
                var innerI = (ushort)(starts[r] + i);
                var innerJ = (ushort)(starts[r] + j);
                indices.AddRange([innerI, innerJ, outerJ, innerI, outerJ, outerI]);
            }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh { Name = name, Vertices = vertices.ToArray(), Normals = normals, Colors = colors.ToArray(), Indices = indices.ToArray() };
    }
}

/// <summary>The invulnerability perk's looks: a pale bubble round the hero while it holds, a burst when a hit breaks it.</summary>
public static class ShieldPerkTemplates
{
    public const string Shield = "PerkView_Shield", ShieldBreak = "PerkView_ShieldBreak";

    public static void Register()
    {
        if (Engine.Scenes.Templates.Exists(Shield)) return;
        Engine.Scenes.Templates.Register(Shield, static () => Bubble(Shield, new Color(0.35f, 0.7f, 1f, 0.38f), RenderMode.Transparent, pulse: 0.02f, lifetime: 0f, growth: 0f));
        Engine.Scenes.Templates.Register(ShieldBreak, static () => Bubble(ShieldBreak, new Color(0.6f, 0.9f, 1f, 0.9f), RenderMode.Additive, pulse: 0f, lifetime: 0.35f, growth: 0.8f));
    }

    static SceneObject Bubble(string name, Color color, RenderMode mode, float pulse, float lifetime, float growth)
    {
        var o = new SceneObject(name);
        var view = o.AddComponent<EffectView>();
        view.pulse = pulse;
        view.lifetime = lifetime;
        view.growth = growth;
        var glow = Game.Scripts.Characters.Templates.EffectViewTemplates.Glow(o, PrimitiveKind.Sphere, color, new Vector3(1.7f, 2.3f, 1.7f), new Vector3(0f, 1.05f, 0f));
        glow.Material.RenderMode = mode;
        return o;
    }
}
