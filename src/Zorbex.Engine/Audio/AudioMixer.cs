using Zorbex.Engine.Core;

namespace Zorbex.Engine.Audio;

/// <summary>
/// A tree of groups with exposed decibel parameters. Mixers are registered by name and loaded by
/// it; <see cref="CreateStandard"/> makes the game's layout:
/// Master, Master/Music ("MusicVolume"), Master/Sounds ("SoundVolume"), Master/Music/MenuSounds,
/// Master/Sounds/MenuSounds and Master/Sounds/otherSounds — so "MenuSounds" matches twice, menu music
/// first and menu effects second.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private static readonly Dictionary<string, Func<AudioMixer>> s_definitions = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = AddGroup("Master", null);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/>; its volume follows <paramref name="volumeParameter"/> when given.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, string? volumeParameter = null, float defaultDecibels = 0f)
    {
        if (name.Contains('/')) throw new ArgumentException("A group name cannot contain '/'.", nameof(name));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? (name == "Master" && _groups.Count == 0 ? null : Master), volumeParameter);
        _groups.Add(group);
        if (volumeParameter is not null)
        {
            _defaults[volumeParameter] = defaultDecibels;
            _parameters[volumeParameter] = defaultDecibels;
        }
        return group;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to −80..20); false if there is no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_defaults.ContainsKey(name) || float.IsNaN(value)) return false;
        _parameters[name] = Math.Clamp(value, MinDecibels, MaxDecibels);
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>Puts a parameter back to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!_defaults.TryGetValue(name, out var d)) return false;
        _parameters[name] = d;
        return true;
    }

    /// <summary>Groups whose path, from any segment on, starts with <paramref name="subPath"/>, in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
        {
            var path = g.Path;
            for (var start = 0; start >= 0 && start < path.Length; start = NextSegment(path, start))
            {
                if (string.CompareOrdinal(path, start, subPath, 0, subPath.Length) == 0
                    && (path.Length == start + subPath.Length || path[start + subPath.Length] == '/' || subPath.EndsWith('/')))
                {
                    found.Add(g);
                    break;
                }
            }
        }
        return found.ToArray();
    }

    private static int NextSegment(string path, int start)
    {
        var slash = path.IndexOf('/', start);
        return slash < 0 ? -1 : slash + 1;
    }

    /// <summary>10^(dB/20); −80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(gain), −80 for silence.</summary>
    public static float GainToDecibels(float gain) => gain <= 0.0001f ? MinDecibels : Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);

    // ---- Loading by name -----------------------------------------------------------------------

    /// <summary>Makes <paramref name="name"/> loadable; each load gets a fresh mixer from <paramref name="build"/>.</summary>
    public static void Register(string name, Func<AudioMixer> build) => s_definitions[name] = build;

    /// <summary>The runtime's mixer of that name (made on first load), or null if none is registered.</summary>
    public static AudioMixer? Load(string name) => Runtime.Current.GetSystem<AudioWorld>().LoadMixer(name, s_definitions);

    /// <summary>The standard layout described above, under <paramref name="name"/>.</summary>
    public static AudioMixer CreateStandard(string name)
    {
        var mixer = new AudioMixer(name);
        var music = mixer.AddGroup("Music", mixer.Master, "MusicVolume");
        var sounds = mixer.AddGroup("Sounds", mixer.Master, "SoundVolume");
        mixer.AddGroup("MenuSounds", music);
        mixer.AddGroup("MenuSounds", sounds);
        mixer.AddGroup("otherSounds", sounds);
        return mixer;
    }
}
