using Zorbex.Engine.Audio;

namespace Zorbex.Game.Content;

/// <summary>The result screen's level-up fanfare, made as a waveform: a quick rising arpeggio over a bright final chord.</summary>
public static class LevelUpSound
{
    private const int Rate = 22050;

    public static AudioClip make()
    {
        var s = new float[(int)(Rate * 1.2f)];
        float[] run = [523.25f, 659.25f, 783.99f, 1046.5f];
        float[] chord = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var n = 0; n < run.Length; n++)
            {
                var start = n * 0.08f;
                if (t < start || t > start + 0.25f) continue;
                var u = t - start;
                v += 0.25f * MathF.Exp(-u * 12f) * square(run[n] * u);
            }
            if (t > 0.34f)
            {
                var u = t - 0.34f;
                var env = Math.Min(1f, u * 40f) * MathF.Exp(-u * 2.6f);
                foreach (var f in chord) v += 0.12f * env * (MathF.Sin(2f * MathF.PI * f * u) + 0.25f * MathF.Sin(4f * MathF.PI * f * u));
            }
            s[i] = 0.55f * Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip("levelUp", s, 1, Rate);
    }

    // A softened square: the bright edge of the arpeggio's notes.
    private static float square(float phase) => MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * phase));
}
