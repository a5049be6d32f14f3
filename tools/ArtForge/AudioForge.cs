/*
 * Builds every sound effect as an array of float samples, encodes it as WAV bytes and hands it to
 * ArtOutput with a few facts about it. The voice methods add into a buffer the caller owns, so
 * levels inside a sound are only relative until normalising sets the final peak. One-shot sounds
 * then get faded edges and the full sample rate, while the music skips the fades and uses half the
 * rate. Noise and random choices come from generators with a fixed seed per sound, and no mutable
 * state is shared between sounds.
 */
using System.Text.Json.Nodes;

namespace Tintvale.ArtForge;

/// <summary>Synthesised sound effects, written as 16-bit PCM mono WAV at 44.1 kHz.</summary>
public static class AudioForge
{
    public const int Rate = 44100;

    public static void Run(ArtOutput output)
    {
        Write(output, "Audio/Click", Click(), -6, "soft UI click");
        float[] tinks = [1568f, 1760f, 1976f, 2217f];
        for (var i = 0; i < tinks.Length; i++)
        {
            // Each tink has its own number and noise seed: i = 0 gives Audio/Tink1 with seed 31, i
            // = 3 gives Audio/Tink4 with seed 34.
            Write(output, $"Audio/Tink{i + 1}", Tink(tinks[i], (uint)(31 + i)), -5, "glass tink when a bottle is selected");
        }
        Write(output, "Audio/Pour", Pour(), -6, "pour with a few glugs");
        Write(output, "Audio/Coin", Coin(), -5, "coin pickup");
        Write(output, "Audio/Win", Win(), -3, "level-won jingle");
        Write(output, "Audio/ChestOpen", ChestOpen(), -3, "chest opening");
        Write(output, "Audio/GiftSparkle", GiftSparkle(), -5, "gift reveal sparkle");
        WriteLoop(output, "Audio/Music", Music(), -12, "calm music loop under play (seamless; half rate, it is soft and slow)");
    }

    /// <summary>Music is written at half rate: pads and bells lose nothing, the file half its size.</summary>
    public const int MusicRate = Rate / 2;

    private static void WriteLoop(ArtOutput output, string path, float[] samples, float peakDb, string note)
    {
        // No edge fades: the loop's end runs into its start.
        Normalise(samples, peakDb);
        output.Bytes(path, ".wav", Wav(samples, MusicRate), "audio", note, new JsonObject
        {
            ["seconds"] = Math.Round(samples.Length / (double)MusicRate, 3),
            ["peakDb"] = peakDb,
            ["loop"] = true,
        });
    }

    /// <summary>
    /// A calm loop: four soft chords (Cmaj9, Am9, Fmaj9, G6) of six seconds each under a slow pentatonic bell line.
    /// Two rounds are rendered and the second kept, so the tails of the first ring into its start as they would into
    /// a repeat: the loop joins without a seam.
    /// </summary>
    private static float[] Music()
    {
        // Seconds per chord. Four chords make a loop of 24 s, or 529,200 samples at the music
        // rate.
        const double Bar = 6.0;
        // Semitones from A4, as Note expects: -21 is about 130.8 Hz, -24 is 110 Hz.
        int[][] chords = [[-21, -9, -5, -2, 2], [-24, -12, -9, -5, -2], [-28, -16, -12, -9, -5], [-26, -14, -10, -7, -3]];
        // Sixteen notes 0.75 s apart last 12 s, so two passes fill the 24 s loop. Changing the
        // note count, the spacing or Bar means changing the others to match.
        int[] line = [3, 7, 10, 14, 10, 7, 5, 10, 3, 7, 12, 15, 14, 10, 7, 3];
        var rate = MusicRate;
        var loop = (int)(Bar * chords.Length * rate);
        var buf = new float[loop * 2];
        for (var round = 0; round < 2; round++)
        {
            for (var c = 0; c < chords.Length; c++)
            {
                var start = ((round * chords.Length) + c) * Bar;
                foreach (var note in chords[c])
                {
                    // A pad lasts 1.6 bars, 9.6 s, so it overlaps the next chord by 3.6 s and the
                    // harmony changes without a gap.
                    Pad(buf, rate, start, Bar * 1.6, Note(note), 0.16f);
                }
            }
            for (var i = 0; i < line.Length * 2; i++)
            {
                var start = (round * Bar * chords.Length) + (i * 0.75) + 0.2;
                // The first pass of the line plays an octave down, the second at the written
                // pitch.
                var note = line[i % line.Length] + (i >= line.Length ? 0 : -12);
                MusicBell(buf, rate, start, Note(note), 0.22f);
            }
        }
        // Reverb must run over both rounds before the cut, so that echoes from the first round are
        // in the part kept. Its delays are counted in samples, so at half rate they last twice as
        // long as in the effects.
        var wet = Reverb(buf, 0.35f);
        var result = new float[loop];
        Array.Copy(wet, loop, result, 0, loop);
        return result;
    }

    /// <summary>A soft pad note: a few detuned partials with a slow swell and a long release.</summary>
    private static void Pad(float[] buf, int rate, double start, double length, float freq, float amp)
    {
        var from = (int)(start * rate);
        // Stops at the buffer's end. The last pads of the second round are cut there, and their
        // missing tails are what the first round has already put at the start of the kept half.
        var count = Math.Min(buf.Length - from, (int)(length * rate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            // Rises over 1.8 s, holds until 55% of the length, then falls in a straight line to
            // zero at the end: for 9.6 s the fall starts at 5.28 s. Squaring it below softens both
            // slopes, so half way up the rise the level is 0.25.
            var swell = MathF.Min(1f, t / 1.8f) * MathF.Max(0f, 1f - MathF.Max(0f, t - (float)length * 0.55f) / ((float)length * 0.45f));
            var v = MathF.Sin(2 * MathF.PI * freq * t) + (0.35f * MathF.Sin(2 * MathF.PI * freq * 2.003f * t))
                + (0.12f * MathF.Sin(2 * MathF.PI * freq * 3.01f * t));
            buf[from + i] += amp * swell * swell * v;
        }
    }

    private static void MusicBell(float[] buf, int rate, double start, float freq, float amp)
    {
        var from = (int)(start * rate);
        var count = Math.Min(buf.Length - from, (int)(2.5 * rate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            // The octave fades faster than the fundamental (0.3 s against 0.7 s), so the note
            // grows purer as it rings.
            var v = (MathF.Sin(2 * MathF.PI * freq * t) * Env(t, 0.01f, 0.7f)) + (0.25f * MathF.Sin(2 * MathF.PI * freq * 2f * t) * Env(t, 0.01f, 0.3f));
            buf[from + i] += amp * v;
        }
    }

    private static void Write(ArtOutput output, string path, float[] samples, float peakDb, string note)
    {
        // Fades come before normalising because they can lower the peak; the other way round, the
        // file could miss the peakDb it records. Both steps change the caller's array in place.
        FadeEdges(samples);
        Normalise(samples, peakDb);
        var bytes = Wav(samples);
        output.Bytes(path, ".wav", bytes, "audio", note, new JsonObject
        {
            ["seconds"] = Math.Round(samples.Length / (double)Rate, 3),
            ["peakDb"] = peakDb,
        });
    }

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// A straight rise to 1 over the attack, then an exponential fall to about 37% after each
    /// further decay seconds. Times before the start give 0.
    /// </summary>
    private static float Env(float t, float attack, float decay) =>
        t < 0 ? 0 : (t < attack ? t / attack : 1) * MathF.Exp(-MathF.Max(0, t - attack) / decay);

    /// <summary>A bell-like tone: a few partials, each fading at its own pace.</summary>
    private static void Bell(float[] buf, float start, float freq, float amp, float decay, float[] ratios, float[] gains, float attack = 0.002f)
    {
        var from = (int)(start * Rate);
        // Seven decay times bring the level below 0.1%, so stopping there is not heard. A start
        // past the buffer's end gives a negative length and writes nothing, but start must not be
        // negative.
        var length = (int)Math.Min(buf.Length - from, decay * 7 * Rate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var k = 0; k < ratios.Length; k++)
            {
                // Higher partials die sooner: with decay 0.22 the first lasts 0.22 s, the second
                // 0.116 s, the fourth 0.059 s. gains needs at least as many entries as ratios.
                var partialDecay = decay / (1 + k * 0.9f);
                v += gains[k] * MathF.Sin(2 * MathF.PI * freq * ratios[k] * t) * Env(t, attack, partialDecay);
            }
            buf[from + i] += amp * v;
        }
    }

    private static float[] Click()
    {
        var buf = Buffer(0.09);
        var rng = new Rng(5);
        var phase = 0f;
        var lp = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            var f = 700 + 800 * MathF.Exp(-t / 0.012f);
            // The pitch drops from 1500 towards 700 Hz, so phase is summed step by step; the sine
            // of frequency times time would give a wrong pitch while the frequency moves.
            phase += 2 * MathF.PI * f / Rate;
            var tone = (MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase)) * Env(t, 0.001f, 0.016f);
            var noise = rng.Range(-1, 1);
            lp += (noise - lp) * 0.35f;
            // Noise minus its low-passed copy leaves the high part, a brief tick on top of the
            // tone.
            buf[i] = tone + 0.35f * (noise - lp) * Env(t, 0.0003f, 0.003f);
        }
        return buf;
    }

    /// <summary>
    /// The twin tone lies 0.35% higher, so at 1568 Hz the two beat about 5.5 times a second.
    /// </summary>
    private static float[] Tink(float freq, uint seed)
    {
        var buf = Buffer(0.7);
        var rng = new Rng(seed);
        Bell(buf, 0, freq, 1f, 0.22f, [1f, 2.32f, 4.25f, 6.63f], [1f, 0.45f, 0.22f, 0.1f]);
        // A slightly detuned twin gives the shimmer of real glass.
        Bell(buf, 0, freq * 1.0035f, 0.5f, 0.26f, [1f, 2.32f], [1f, 0.3f]);
        // Ninety samples, about 2 ms, of noise fading to nothing make the strike.
        for (var i = 0; i < 90; i++)
        {
            buf[i] += rng.Range(-0.25f, 0.25f) * (1 - i / 90f);
        }
        return Reverb(buf, 0.1f);
    }

    private static float[] Pour()
    {
        var buf = Buffer(1.25);
        // The rush and the bubbles draw from this one generator in turn, so an extra draw or a
        // longer buffer changes the values that follow.
        var rng = new Rng(77);
        float a = 0, b = 0, d = 0, slow = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            // Rises over 80 ms and falls to zero over the last 0.3 s. The 1.25 here has to match
            // the buffer's length.
            var env = MathF.Min(1, t / 0.08f) * MathF.Min(1, (1.25f - t) / 0.3f);
            // Three gentle low-pass stages and a slow one taken away: a soft rushing band around 300-900 Hz.
            var n = rng.Range(-1, 1);
            a += (n - a) * 0.09f;
            b += (a - b) * 0.09f;
            d += (b - d) * 0.09f;
            slow += (d - slow) * 0.012f;
            var wobble = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 5.5f * t);
            buf[i] = (d - slow) * 5f * env * wobble;
        }
        // Glugs: low bubbles at a steady pace, then a spray of small ones.
        for (var g = 0; g < 4; g++)
        {
            Bubble(buf, 0.08f + g * 0.24f + rng.Range(-0.02f, 0.02f), rng.Range(230, 300), 0.9f, 0.05f);
        }
        for (var k = 0; k < 16; k++)
        {
            Bubble(buf, rng.Range(0.05f, 1.0f), rng.Range(420, 1100), rng.Range(0.15f, 0.4f), rng.Range(0.015f, 0.03f));
        }
        return Reverb(buf, 0.08f);
    }

    private static void Bubble(float[] buf, float start, float freq, float amp, float decay)
    {
        var from = (int)(start * Rate);
        var phase = 0f;
        for (var i = 0; from + i < buf.Length && i < decay * 8 * Rate; i++)
        {
            var t = i / (float)Rate;
            // The pitch climbs towards 1.6 times its start, from 250 to 400 Hz for example, which
            // makes the tone sound like a bubble.
            var f = freq * (1 + 0.6f * (1 - MathF.Exp(-t / (decay * 1.5f))));
            phase += 2 * MathF.PI * f / Rate;
            buf[from + i] += amp * MathF.Sin(phase) * Env(t, 0.003f, decay);
        }
    }

    private static float[] Coin()
    {
        var buf = Buffer(0.5);
        float[] ratios = [1f, 2f, 3f, 4.01f];
        float[] gains = [1f, 0.3f, 0.14f, 0.06f];
        Bell(buf, 0, 987.77f, 0.75f, 0.05f, ratios, gains, 0.001f);
        // The second, higher note enters 70 ms after the first and rings longer, with a faint
        // octave above it.
        Bell(buf, 0.07f, 1318.5f, 1f, 0.14f, ratios, gains, 0.001f);
        Bell(buf, 0.07f, 2637f, 0.18f, 0.08f, [1f], [1f]);
        return Reverb(buf, 0.1f);
    }

    private static readonly float[] s_bellRatios = [1f, 2f, 3.01f, 4.2f, 5.4f];
    private static readonly float[] s_bellGains = [1f, 0.42f, 0.2f, 0.1f, 0.05f];

    /// <summary>
    /// Twelve semitones double the frequency: 0 gives 440 Hz, 3 about 523.25 Hz. Dividing by a
    /// float matters, as whole-number division would snap notes to octaves.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    private static float[] Win()
    {
        var buf = Buffer(1.45);
        // C5 E5 G5 C6, then a C major chord with a high sparkle.
        int[] run = [3, 7, 10, 15];
        for (var i = 0; i < run.Length; i++)
        {
            Bell(buf, i * 0.1f, Note(run[i]), 0.6f, 0.22f, s_bellRatios, s_bellGains);
        }
        foreach (var n in new[] { 15, 19, 22, 27 })
        {
            Bell(buf, 0.44f, Note(n), 0.45f, 0.42f, s_bellRatios, s_bellGains, 0.004f);
        }
        Bell(buf, 0.44f, Note(3), 0.35f, 0.5f, [1f, 2f], [1f, 0.3f], 0.01f);
        var rng = new Rng(11);
        for (var i = 0; i < 6; i++)
        {
            Bell(buf, 0.5f + i * 0.07f, Note(31 + rng.Int(0, 8)), 0.12f, 0.12f, [1f], [1f]);
        }
        return Reverb(buf, 0.18f);
    }

    private static float[] ChestOpen()
    {
        var buf = Buffer(1.35);
        var rng = new Rng(23);
        // A soft wooden thump.
        var phase = 0f;
        var lp = 0f;
        // This loop has no check against the buffer's end, so the buffer must stay longer than
        // 0.25 s.
        for (var i = 0; i < 0.25f * Rate; i++)
        {
            var t = i / (float)Rate;
            var f = 60 + 60 * MathF.Exp(-t / 0.04f);
            phase += 2 * MathF.PI * f / Rate;
            lp += (rng.Range(-1, 1) - lp) * 0.05f;
            buf[i] += 0.9f * MathF.Sin(phase) * Env(t, 0.002f, 0.07f) + 1.6f * lp * Env(t, 0.001f, 0.03f);
        }
        // A rising pentatonic shimmer.
        int[] steps = [10, 12, 15, 17, 19, 22, 24, 27, 29, 31];
        for (var i = 0; i < steps.Length; i++)
        {
            Bell(buf, 0.16f + i * 0.055f, Note(steps[i]), 0.32f + i * 0.02f, 0.2f, s_bellRatios, s_bellGains);
        }
        // A warm swell under it.
        foreach (var n in new[] { 3, 7, 10 })
        {
            var f = Note(n);
            for (var i = (int)(0.15f * Rate); i < buf.Length; i++)
            {
                // Time counts from the swell's own start at 0.15 s, so envelope and sine both
                // begin at zero.
                var t = i / (float)Rate - 0.15f;
                var env = MathF.Min(1, t / 0.35f) * MathF.Exp(-MathF.Max(0, t - 0.35f) / 0.3f);
                buf[i] += 0.09f * env * MathF.Sin(2 * MathF.PI * f * t);
            }
        }
        return Reverb(buf, 0.2f);
    }

    private static float[] GiftSparkle()
    {
        var buf = Buffer(1.1);
        var rng = new Rng(41);
        var lp = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Rate;
            var n = rng.Range(-1, 1);
            lp += (n - lp) * 0.5f;
            // A half sine over 0.9 s, squared when used, peaks at 0.45 s; the Min then holds it at
            // practically zero.
            var env = MathF.Sin(MathF.PI * MathF.Min(1, t / 0.9f));
            buf[i] += 0.08f * (n - lp) * env * env;
        }
        for (var i = 0; i < 16; i++)
        {
            var start = i * 0.05f + rng.Range(0, 0.03f);
            var amp = 0.5f * (1 - i / 20f);
            Bell(buf, start, Note(27 + rng.Int(0, 15)), amp, 0.09f, [1f, 2.76f], [1f, 0.25f]);
        }
        return Reverb(buf, 0.2f);
    }

    /// <summary>A small room: four damped feedback delays mixed under the dry sound.</summary>
    private static float[] Reverb(float[] dry, float mix)
    {
        var wet = new float[dry.Length];
        // Delay lengths in samples, about 30 to 44 ms at full rate. They share no common factor,
        // which keeps their echoes from falling together.
        int[] delays = [1307, 1637, 1811, 1931];
        foreach (var d in delays)
        {
            var line = new float[d];
            var index = 0;
            var damp = 0f;
            for (var i = 0; i < dry.Length; i++)
            {
                var y = line[index];
                damp += (y - damp) * 0.45f;
                // The slot is read before it is overwritten, so y is the value from d samples ago.
                // The feedback factor must stay below 1 for echoes to die away, and the damping
                // makes high tones fade first.
                line[index] = dry[i] + damp * 0.72f;
                index = (index + 1) % d;
                wet[i] += y * 0.25f;
            }
        }
        var result = new float[dry.Length];
        for (var i = 0; i < dry.Length; i++)
        {
            // The 4 cancels the 0.25 above, so each delay line is added at exactly mix. The result
            // is as long as the input, and echoes past its end are dropped.
            result[i] = dry[i] + wet[i] * mix * 4;
        }
        return result;
    }

    private static void FadeEdges(float[] s)
    {
        // About 0.5 ms in and 30 ms out, less for shorter sounds. The first and last samples
        // become exactly zero, which prevents clicks.
        var inLength = Math.Min(s.Length, 22);
        for (var i = 0; i < inLength; i++)
        {
            s[i] *= i / (float)inLength;
        }
        var outLength = Math.Min(s.Length, (int)(0.03 * Rate));
        for (var i = 0; i < outLength; i++)
        {
            s[s.Length - 1 - i] *= i / (float)outLength;
        }
    }

    private static void Normalise(float[] s, float peakDb)
    {
        var peak = s.Max(MathF.Abs);
        // Silence is left as it is, since the gain would divide by zero. An empty array throws at
        // Max.
        if (peak <= 0)
        {
            return;
        }
        // Decibels to amplitude: -6 dB is about 0.501, so a peak of 2 gets a gain of about 0.25.
        var gain = MathF.Pow(10, peakDb / 20) / peak;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= gain;
        }
    }

    private static byte[] Wav(float[] samples, int rate = Rate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes of the file: 36 is the rest of the 44-byte
        // header.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second, at two bytes for each mono sample: 88,200 at full rate. It must change
        // along with the channel count or sample size below.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in samples)
        {
            // Clamping keeps a sample beyond full scale at the limit instead of letting the cast
            // wrap it to the opposite sign.
            w.Write((short)Math.Clamp(MathF.Round(v * 32767), -32768, 32767));
        }
        w.Flush();
        return stream.ToArray();
    }
}
