using Zorbex.Engine.Audio;

namespace Zorbex.Game.Content.Chests;

/// <summary>The chest opening's three sounds, made as waveforms: the rattle of the shake, the lid's whoosh and the opening chime.</summary>
public static class ChestSounds
{
    private const int Rate = 22050;

    /// <summary>A wooden rattle: low knocks that quicken and grow over the shake.</summary>
    public static AudioClip vibrate()
    {
        var s = new float[(int)(Rate * 0.58f)];
        var random = new Random(21);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var knock = t * (18f + 14f * t);
            var phase = knock - MathF.Floor(knock);
            var env = MathF.Exp(-phase * 14f) * (0.45f + t);
            var body = MathF.Sin(2f * MathF.PI * 95f * t) + 0.5f * (float)(random.NextDouble() * 2.0 - 1.0);
            s[i] = 0.32f * env * body;
        }
        return new AudioClip("chestVibrate", s, 1, Rate);
    }

    /// <summary>Air rushing past the lid: smoothed noise that swells and falls, brighter at its peak.</summary>
    public static AudioClip whoosh()
    {
        var s = new float[(int)(Rate * 0.42f)];
        var random = new Random(23);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var x = i / (float)s.Length;
            var swell = MathF.Sin(MathF.PI * x);
            var cut = 0.04f + 0.3f * swell;
            low += cut * ((float)(random.NextDouble() * 2.0 - 1.0) - low);
            s[i] = 0.9f * swell * swell * low;
        }
        return new AudioClip("chestWhoosh", s, 1, Rate);
    }

    /// <summary>The lid's thump under a rising three-note chime.</summary>
    public static AudioClip open()
    {
        var s = new float[(int)(Rate * 0.9f)];
        float[] notes = [659.25f, 830.61f, 987.77f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0.6f * MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-t * 18f);
            for (var n = 0; n < notes.Length; n++)
            {
                var start = n * 0.07f;
                if (t < start) continue;
                var u = t - start;
                v += 0.22f * MathF.Exp(-u * 4.5f) * (MathF.Sin(2f * MathF.PI * notes[n] * u) + 0.3f * MathF.Sin(4f * MathF.PI * notes[n] * u));
            }
            s[i] = 0.5f * v;
        }
        return new AudioClip("chestOpen", s, 1, Rate);
    }
}
