namespace Zorbex.Engine.Audio;

/// <summary>
/// One sound being played: a source's clip, or one of its one-shots. The engine keeps its playback
/// position (so "is playing" is right without a sound device); the window host makes it heard.
/// </summary>
public sealed class AudioVoice
{
    private static int s_nextId;

    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot) => Reset(source, clip, volumeScale, oneShot);

    /// <summary>A spare one-shot, kept free until <see cref="Reset"/> gives it a source and a clip.</summary>
    internal AudioVoice()
    {
    }

    /// <summary>Makes a finished one-shot a new voice (under a new id), so rapid fire allocates no voices.</summary>
    internal void Reset(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Position = 0;
        Finished = false;
        Gain = 0f;
        Pan = 0f;
        Restarts = 0;
    }

    public int Id { get; private set; }

    /// <summary>Still in the world's list (an ended voice stays there until the next advance).</summary>
    internal bool InWorld { get; set; }

    public AudioSource Source { get; private set; } = null!;

    public AudioClip Clip { get; private set; } = null!;

    public float VolumeScale { get; private set; }

    public bool OneShot { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>Loudness 0..1 after the source, its mixer groups, distance and the listener.</summary>
    public float Gain { get; internal set; }

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Pan { get; internal set; }

    public float Pitch => Source.Pitch;

    public bool Loop => !OneShot && Source.Loop;

    /// <summary>Bumps when the host should restart the sound from <see cref="Position"/> (a loop wrapped, a replay).</summary>
    public int Restarts { get; internal set; }
}
