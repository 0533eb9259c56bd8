using Engine.Hosting;
using Engine.Scenes;

namespace Game.Scripts.Audio;

/// <summary>
/// Plays one of its sound variants where it stands: once when enabled, or again and again after random delays
/// (scaled game time) when repeatable. Disabling or releasing it drops the pending play.
/// </summary>
public sealed class FxSoundPlayer : Vellum.Tools.Pool.PoolableBehaviour
{
    public FxSoundData[] soundVariants = Array.Empty<FxSoundData>();
    public bool isRepeatable;
    public float repeatTimeMin = 1f;
    public float repeatTimeMax = 3f;

    // Seconds until the pending play; counted here so a repeating player costs no routine per play.
    float _delay;
    bool _isPending;

    public bool HasPendingPlay => _isPending;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (isRepeatable) Schedule();
        else PlaySound();
    }

    protected override void OnDisable()
    {
        StopPending();
        base.OnDisable();
    }

    protected override void OnRelease() => StopPending();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_isPending) return;
        _delay -= Time.DeltaTime;
        if (_delay > 0f) return;
        _isPending = false;
        PlaySound();
    }

    public void PlaySound()
    {
        Core.Audio.FxSound?.PlayRandomAt(soundVariants, Transform.Position);
        if (isRepeatable && IsActiveAndEnabled) Schedule();
    }

    void Schedule()
    {
        var min = MathF.Min(repeatTimeMin, repeatTimeMax);
        var max = MathF.Max(repeatTimeMin, repeatTimeMax);
        _delay = Rng.Shared.Range(MathF.Max(0f, min), MathF.Max(0f, max));
        _isPending = true;
    }

    void StopPending()
    {
        _isPending = false;
        _delay = 0f;
    }
}
