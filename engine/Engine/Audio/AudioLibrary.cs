using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// Clips by name, as configs name them: a registered clip first, then <c>&lt;folder&gt;/&lt;name&gt;.wav</c>, then a
/// synth preset. Results (misses included) are cached, so a lookup touches the disk at most once per name.
/// Safe to use from several threads: the content load checks clip names on all cores while the rooms load.
/// </summary>
public sealed class AudioLibrary
{
    readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    // Names being found right now, so a second thread asking for one waits for it instead of reading the file again.
    readonly HashSet<string> _finding = new(StringComparer.Ordinal);
    string? _folder;

    /// <summary>Where WAV files are looked for; defaults to content/audio.</summary>
    public string Folder
    {
        get => _folder ?? Path.Combine(Application.ContentPath, "audio");
        set => _folder = value;
    }

    public void Register(AudioClip clip) => Register(clip.Name, clip);
    public void Register(string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_clips) _clips[name] = clip;
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        clip = Find(name, warn: false)!;
        return clip != null;
    }

    /// <summary>The clip, or null with a warning (once per name) when nothing by that name exists.</summary>
    public AudioClip? Get(string name) => Find(name, warn: true);

    AudioClip? Find(string name, bool warn)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (_clips)
        {
            while (true)
            {
                if (_clips.TryGetValue(name, out var cached)) return cached;
                if (_finding.Add(name)) break;
                Monitor.Wait(_clips);
            }
        }
        AudioClip? clip = null;
        var made = false;
        try
        {
            clip = Make(name, warn);
            made = true;
        }
        finally
        {
            lock (_clips)
            {
                // Registered meanwhile: the registration wins, as it would have before the look-up.
                if (_clips.TryGetValue(name, out var registered)) clip = registered;
                else if (made) _clips[name] = clip;
                _finding.Remove(name);
                Monitor.PulseAll(_clips);
            }
        }
        return clip;
    }

    AudioClip? Make(string name, bool warn)
    {
        AudioClip? clip = null;
        if (!IsSafeName(name))
        {
            EngineLog.Warning($"Audio clip name '{name}' is not allowed (letters, digits, '.', '-', '_' and '/' between parts only).");
        }
        else
        {
            var path = Path.Combine(Folder, name + ".wav");
            if (File.Exists(path))
            {
                try { clip = WavFile.Read(path); }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"Audio clip '{name}': {e.Message}");
                }
            }
            clip ??= Synth.Preset(name);
            if (clip == null && warn) EngineLog.Warning($"No audio clip named '{name}' (no {name}.wav in {Folder} and no synth preset).");
        }
        return clip;
    }

    // Names come from content files; keep them inside the audio folder.
    static bool IsSafeName(string name)
    {
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        }
        return true;
    }
}
