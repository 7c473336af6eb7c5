namespace Zorbex.Engine.Audio;

/// <summary>A bus of a mixer: sources routed to it are scaled by its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>"Master/Sounds/MenuSounds".</summary>
    public string Path { get; }

    /// <summary>The exposed decibel parameter that sets this group's volume, if any.</summary>
    public string? VolumeParameter { get; }

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                if (g.VolumeParameter is { } p && Mixer.GetFloat(p, out var db)) gain *= AudioMixer.DecibelsToGain(db);
            return gain;
        }
    }

    public override string ToString() => Path;
}
