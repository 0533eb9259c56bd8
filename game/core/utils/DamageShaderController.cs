using Engine.Hosting;
using Engine.Rendering;
using Vellum.Tools.Components;

namespace Game.Scripts.Utils;

/// <summary>
/// The hit flash and the death dissolve of a character's renderers: "_Damage" jumps to 1 on a hit and fades to 0
/// over <see cref="fadeDuration"/> of game time; "_DeadValue" is set from outside. Values go to each renderer's own
/// material, the body's renderers first, then the pieces equipment added.
/// </summary>
public sealed class DamageShaderController : BaseBehaviour
{
    public static readonly int DamageId = Material.PropertyToId("_Damage");
    public static readonly int DeadValueId = Material.PropertyToId("_DeadValue");

    /// <summary>How bright the flash shows through the emission until materials draw "_Damage" themselves.</summary>
    public static readonly Color FlashEmission = new(1f, 0.95f, 0.9f);

    public readonly List<MeshRenderer> defaultRenderers = new();
    readonly List<MeshRenderer> _additionalRenderers = new();
    readonly Dictionary<Material, Color> _baseEmission = new();
    public float fadeDuration = 0.5f;
    float _fadeTimer;

    public float Damage { get; private set; }
    public float DeadValue { get; private set; }
    public IReadOnlyList<MeshRenderer> AdditionalRenderers => _additionalRenderers;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetFloat(DeadValueId, 0f);
        SetFloat(DamageId, 0f);
    }

    public void TakeDamage()
    {
        _fadeTimer = fadeDuration;
        Damage = 1f;
        SetFloat(DamageId, 1f);
    }

    protected override void OnUpdate()
    {
        if (_fadeTimer <= 0f) return;
        _fadeTimer -= Time.DeltaTime;
        Damage = fadeDuration <= 0f ? 0f : Math.Clamp(_fadeTimer / fadeDuration, 0f, 1f);
        SetFloat(DamageId, Damage);
    }

    public void SetDeadValue(float value)
    {
        DeadValue = value;
        SetFloat(DeadValueId, value);
    }

    /// <summary>Back to the normal look: no flash, no dissolve.</summary>
    public void ResetState()
    {
        _fadeTimer = 0f;
        Damage = 0f;
        DeadValue = 0f;
        SetFloat(DamageId, 0f);
        SetFloat(DeadValueId, 0f);
        // A material swapped out mid-flash (a death material) keeps the flash unless it is undone here too.
        foreach (var (material, emission) in _baseEmission)
        {
            material.Emission = emission;
            material.SetFloat(DamageId, 0f);
        }
    }

    public void AddRenderer(MeshRenderer renderer)
    {
        if (renderer == null || _additionalRenderers.Contains(renderer)) return;
        _additionalRenderers.Add(renderer);
        Write(renderer, DamageId, Damage);
        Write(renderer, DeadValueId, DeadValue);
    }

    public void AddRenderers(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++) AddRenderer(renderers[i]);
    }

    public void RemoveRenderer(MeshRenderer renderer)
    {
        if (!_additionalRenderers.Remove(renderer)) return;
        Write(renderer, DamageId, 0f);
        Write(renderer, DeadValueId, 0f);
        _baseEmission.Remove(renderer.Material);
    }

    public void RemoveRenderers(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++) RemoveRenderer(renderers[i]);
    }

    /// <summary>Empties the list of added renderers (a view going back to its pool).</summary>
    public void Deinit()
    {
        ResetState();
        _additionalRenderers.Clear();
        _baseEmission.Clear();
    }

    public void CollectChildRenderers()
    {
        defaultRenderers.Clear();
        Owner.GetComponentsInChildren(defaultRenderers, includeInactive: true);
    }

    void SetFloat(int id, float value)
    {
        for (int i = 0; i < defaultRenderers.Count; i++) Write(defaultRenderers[i], id, value);
        for (int i = 0; i < _additionalRenderers.Count; i++) Write(_additionalRenderers[i], id, value);
    }

    void Write(MeshRenderer r, int id, float value)
    {
        var m = r.Material;
        m.SetFloat(id, value);
        if (id != DamageId) return;
        // Until the lit shader reads "_Damage", the flash shows as emission over the material's own.
        if (!_baseEmission.TryGetValue(m, out var baseEmission)) _baseEmission[m] = baseEmission = m.Emission;
        m.Emission = value <= 0f ? baseEmission : Color.Lerp(baseEmission, FlashEmission, value * 0.85f);
    }
}
