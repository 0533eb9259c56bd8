using Engine.Hosting;
using Engine.Rendering;
using Vellum.Tools.Components;

namespace Game.Scripts.Utils;

/// <summary>
/// The hit flash and the death dissolve of a character's renderers: "_Damage" jumps to 1 on a hit and fades to 0
/// over <see cref="fadeDuration"/> of game time; "_DeadValue" is set from outside. Values go to each renderer's own
/// overrides, the body's renderers first, then the pieces equipment added.
/// </summary>
public sealed class DamageShaderController : BaseBehaviour
{
    public static readonly int DamageId = Material.DamageId;
    public static readonly int DeadValueId = Material.DeadValueId;

    public readonly List<MeshRenderer> defaultRenderers = new();
    readonly List<MeshRenderer> _additionalRenderers = new();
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

    // Each renderer's own override: a swapped material (a death's) shows the same flash and dissolve.
    static void Write(MeshRenderer r, int id, float value) => r.SetFloat(id, value);
}
