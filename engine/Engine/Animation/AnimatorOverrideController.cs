using Engine.Hosting;

namespace Engine.Animation;

/// <summary>
/// The state machine of another controller with some clips played by others, chosen by the original clip's name.
/// Each character view makes its own, so a replaced clip never leaks to the next character using the template.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    readonly RuntimeAnimatorController _base;
    readonly AnimationClip?[] _overrides;
    readonly Dictionary<string, int> _indexByName = new();
    int _version;

    public AnimatorOverrideController(RuntimeAnimatorController baseController, string? name = null)
    {
        _base = baseController ?? throw new ArgumentNullException(nameof(baseController));
        Name = name ?? baseController.Name + " (Override)";
        var clips = Root.ClipArray;
        _overrides = new AnimationClip?[clips.Length];
        for (int i = 0; i < clips.Length; i++) _indexByName[clips[i].Name] = i;
    }

    public override string Name { get; }
    public RuntimeAnimatorController BaseController => _base;
    public override AnimatorController Root => _base.Root;
    public override int Version => _version + _base.Version;

    /// <summary>Number of original clips that can be overridden.</summary>
    public int OverridesCount => _overrides.Length;

    public override AnimationClip Resolve(AnimationClip original)
    {
        if (_indexByName.TryGetValue(original.Name, out var i) && _overrides[i] != null) return _overrides[i]!;
        return _base.Resolve(original);
    }

    /// <summary>The override set for the original clip of that name, or null (none set, or no such clip).</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _indexByName.TryGetValue(originalClipName, out var i) ? _overrides[i] : null;
        set
        {
            if (!_indexByName.TryGetValue(originalClipName, out var i))
            {
                EngineLog.Warning($"Override controller '{Name}': no clip named '{originalClipName}' to override.");
                return;
            }
            if (ReferenceEquals(_overrides[i], value)) return;
            _overrides[i] = value;
            _version++;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => this[original.Name];
        set => this[original.Name] = value;
    }

    /// <summary>Fills <paramref name="overrides"/> with (original, override or null) for every original clip.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        overrides.Clear();
        var clips = Root.ClipArray;
        for (int i = 0; i < clips.Length; i++) overrides.Add(new(clips[i], _overrides[i]));
    }

    /// <summary>Sets every pair's override (null restores the original); pairs are matched by the original clip's name.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        bool changed = false;
        for (int k = 0; k < overrides.Count; k++)
        {
            var (original, replacement) = (overrides[k].Key, overrides[k].Value);
            if (original == null || !_indexByName.TryGetValue(original.Name, out var i)) continue;
            if (ReferenceEquals(_overrides[i], replacement)) continue;
            _overrides[i] = replacement;
            changed = true;
        }
        if (changed) _version++;
    }
}
