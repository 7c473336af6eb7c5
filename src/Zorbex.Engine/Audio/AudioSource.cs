using Zorbex.Engine.Core;

namespace Zorbex.Engine.Audio;

/// <summary>
/// Plays clips from the object's position: its own clip (play, stop, loop) and any number of
/// one-shots over it. With <see cref="SpatialBlend"/> toward 1 the sound fades with distance from the
/// listener (full up to <see cref="MinDistance"/>, falling as min/d, silent past <see cref="MaxDistance"/>)
/// and pans to its side.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    [KeptOnReuse] internal AudioVoice? Main;
    // Room for a few one-shots at once, made with the source rather than at its first sound.
    internal List<AudioVoice> Shots = new(4);

    // The last two main voices, kept after they ended so a Play can reuse one once the world lets go:
    // the voice a replay just stopped stays in the world until the next mix, the one before is free.
    [KeptOnReuse] private AudioVoice? _endedMain;
    [KeptOnReuse] private AudioVoice? _spareMain;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 1 normal; the host clamps it to what it can play.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 is flat (2D), 1 fully placed in the world (3D).</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>The clip (not one-shots) is playing.</summary>
    public bool IsPlaying => Main is { Finished: false } && !Paused;

    public bool Paused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => Main is null ? 0f : (float)Main.Position;

    public void Play()
    {
        Paused = false;
        if (Main is not null)
        {
            Main.Finished = true;
            keepEnded(Main);
        }
        if (Clip is null) return;
        // A sound started again and again (a beam opening, a blast) reuses its own ended voices under new ids.
        if (takeEnded() is { } ended)
        {
            ended.Reset(this, Clip, 1f, oneShot: false);
            Main = ended;
        }
        else
        {
            Main = new AudioVoice(this, Clip, 1f, oneShot: false);
        }
        World.Add(Main);
    }

    private void keepEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _endedMain) || ReferenceEquals(voice, _spareMain)) return;
        _spareMain = _endedMain;
        _endedMain = voice;
    }

    private AudioVoice? takeEnded()
    {
        AudioVoice? voice = null;
        if (_endedMain is { InWorld: false })
        {
            voice = _endedMain;
            _endedMain = null;
        }
        else if (_spareMain is { InWorld: false })
        {
            voice = _spareMain;
            _spareMain = null;
        }
        return voice;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var voice = World.RentOneShot(this, clip, Math.Max(0f, volumeScale));
        Shots.Add(voice);
        World.Add(voice);
    }

    /// <summary>Stops the clip and the one-shots.</summary>
    public void Stop()
    {
        Paused = false;
        if (Main is not null)
        {
            Main.Finished = true;
            keepEnded(Main);
        }
        Main = null;
        foreach (var s in Shots) s.Finished = true;
        Shots.Clear();
    }

    public void Pause() => Paused = Main is not null;

    public void UnPause() => Paused = false;

    private AudioWorld World => GameObject.Runtime.GetSystem<AudioWorld>();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && Main is null) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        // The voices it played stay its own, for its next sounds.
        if (Main is not null)
        {
            Main.Finished = true;
            keepEnded(Main);
        }
        Main = null;
        Paused = false;
        if (Clip is not null && _endedMain is null && _spareMain is null) _spareMain = new AudioVoice();
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        // Its own room for a few one-shots, made with the copy (a copy kept for later wakes only when reused).
        Shots = new List<AudioVoice>(4);
        Main = null;
        _endedMain = null;
        // A copy with a clip (a gun's loop) has its voice from its spawn, not from its first sound.
        _spareMain = Clip is not null ? new AudioVoice() : null;
        Paused = false;
    }
}
