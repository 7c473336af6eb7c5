using Zorbex.Engine.Core;

namespace Zorbex.Engine.Audio;

/// <summary>The ears of the scene (usually on the main camera); with none, placed sounds are heard from the origin.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the current runtime.</summary>
    public static float Volume
    {
        get => Runtime.Current.GetSystem<AudioWorld>().MasterVolume;
        set => Runtime.Current.GetSystem<AudioWorld>().MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every sound of the current runtime.</summary>
    public static bool Pause
    {
        get => Runtime.Current.GetSystem<AudioWorld>().PausedAll;
        set => Runtime.Current.GetSystem<AudioWorld>().PausedAll = value;
    }

    protected internal override void OnEnable() => GameObject.Runtime.GetSystem<AudioWorld>().Listener = this;

    protected internal override void OnDisable()
    {
        var world = GameObject.Runtime.GetSystem<AudioWorld>();
        if (world.Listener == this) world.Listener = null;
    }
}
