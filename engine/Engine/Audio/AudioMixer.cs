using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// A tree of groups whose volumes multiply from the root down, with named dB parameters exposed for scripts.
/// A parameter set by script overrides the group's own volume until it is cleared.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this a group is silent.</summary>
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string FxVolume = "FxVolume";
    public const string EnvVolume = "EnvVolume";

    readonly List<AudioMixerGroup> _groups = new();
    readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);
    readonly HashSet<string> _warnedMissing = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IReadOnlyCollection<string> ExposedParameters => _parameters.Keys;

    /// <summary>The game's mixer: Master (MasterVolume) over Music (MusicVolume), Fx (FxVolume) and Env (EnvVolume).</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("Main");
        m.ExposeVolume(MasterVolume, m.Master);
        m.ExposeVolume(MusicVolume, m.AddGroup("Music"));
        m.ExposeVolume(FxVolume, m.AddGroup("Fx"));
        m.ExposeVolume(EnvVolume, m.AddGroup("Env"));
        return m;
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        _groups.Add(g);
        return g;
    }

    /// <summary>A group by name ("Music") or path from the root ("Master/Music").</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        foreach (var g in _groups)
            if (g.Name == nameOrPath || g.Path == nameOrPath) return g;
        return null;
    }

    /// <summary>Makes the group's volume (in dB) readable and writable under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (!_parameters.TryAdd(parameter, group)) throw new ArgumentException($"The mixer '{Name}' already exposes '{parameter}'.", nameof(parameter));
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>Overrides an exposed parameter (dB, clamped to −80…+20). False when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float valueDb)
    {
        if (!_parameters.TryGetValue(name, out var g))
        {
            if (_warnedMissing.Add(name)) EngineLog.Warning($"Audio mixer '{Name}' has no exposed parameter '{name}'.");
            return false;
        }
        if (float.IsNaN(valueDb))
        {
            EngineLog.Warning($"Audio mixer '{Name}': '{name}' was given NaN; the value is kept.");
            return false;
        }
        g.Override = Math.Clamp(valueDb, SilenceDb, MaxDb);
        return true;
    }

    /// <summary>The parameter's current value in dB (the override, else the group's own). False, with 0, when missing.</summary>
    public bool GetFloat(string name, out float valueDb)
    {
        if (_parameters.TryGetValue(name, out var g))
        {
            valueDb = g.EffectiveVolumeDb;
            return true;
        }
        valueDb = 0f;
        return false;
    }

    /// <summary>Drops a script override so the group's own volume applies again. False when missing.</summary>
    public bool ClearFloat(string name)
    {
        if (!_parameters.TryGetValue(name, out var g)) return false;
        g.Override = null;
        return true;
    }

    /// <summary>dB to a linear gain; −80 dB and below is exactly silent.</summary>
    public static float DbToLinear(float db) => db <= SilenceDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>Linear gain to dB, floored at −80 dB (a gain of 0.0001 or less).</summary>
    public static float LinearToDb(float linear) =>
        linear <= 0.0001f || float.IsNaN(linear) ? SilenceDb : MathF.Min(20f * MathF.Log10(linear), MaxDb);
}

/// <summary>A mixer bus. Sources routed here are scaled by this group's gain and every parent's.</summary>
public sealed class AudioMixerGroup
{
    readonly List<AudioMixerGroup> _children = new();
    float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        parent?._children.Add(this);
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>The group's own volume in dB (the authored value a cleared parameter returns to).</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? _volumeDb : Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
    }

    internal float? Override { get; set; }
    public bool IsOverridden => Override.HasValue;
    public float EffectiveVolumeDb => Override ?? _volumeDb;

    /// <summary>Linear gain of this group times all its parents.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null && gain > 0f; g = g.Parent) gain *= AudioMixer.DbToLinear(g.EffectiveVolumeDb);
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
