/*
 * Builds the sound bank once under a stopwatch, then gives every cue a mixer of its own, renders
 * it into a 16-bit buffer and derives peak and RMS from those samples. A second part loads one
 * shared mixer with overlapping voices and times only that rendering. One stopwatch serves all
 * timings, so each reading must be taken before the next restart.
 */
using System.Diagnostics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Audio;

namespace Gorge.Bench;

/// <summary>
/// The sound bank: <c>sounds [--out DIR]</c> times its synthesis, renders every cue alone through the mixer
/// and prints each one's length, peak and loudness; with <c>--out</c> it also writes each as DIR/NAME.wav to
/// listen to or look at.
/// </summary>
public static class SoundsBench
{
    public static int Run(string[] args)
    {
        string? outDir = BenchOptions.Text(args, "--out");

        var clock = Stopwatch.StartNew();
        var bank = SoundBank.Build();
        double buildMs = clock.Elapsed.TotalMilliseconds;
        if (outDir is not null) Directory.CreateDirectory(outDir);

        Console.WriteLine($"{"cue",-18} {"seconds",8} {"peak dBFS",10} {"rms dBFS",9}");
        for (int cue = 0; cue < bank.Length; cue++)
        {
            var def = bank[cue];
            var mixer = new AudioMixer(bank);
            // A loop renders at most 8 s of its clip plus its fade: a 20 s loop with a 0.5 s fade
            // gives 8.5 s. A one-shot gets 0.05 s beyond its clip.
            float seconds = def.Loop ? Math.Min(def.Clip.Duration, 8f) + def.LoopFade : def.Clip.Duration + 0.05f;
            if (def.Loop) mixer.SetLoop(cue, 1f); else mixer.Play(cue, 1f);
            var samples = new short[(int)(seconds * AudioFormat.SampleRate) * AudioFormat.Channels];
            mixer.Render(samples);

            double sum = 0;
            int peak = 0;
            foreach (short s in samples)
            {
                sum += s * (double)s;
                // Widened to int first, because Math.Abs on the short -32768 throws.
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            double rms = Math.Sqrt(sum / samples.Length);
            // The bank index is cast straight to the enum, so the bank's order must match
            // SoundCue's values or the names go to the wrong sounds.
            string name = ((SoundCue)cue).ToString();
            Console.WriteLine($"{name,-18} {def.Clip.Duration,8:F2} {Db(peak),10:F1} {Db(rms),9:F1}");
            if (outDir is not null)
            {
                using var writer = new WavWriter(File.Create(Path.Combine(outDir, name + ".wav")));
                writer.Write(samples);
            }
        }

        // Mixing speed: the music and ten effects, ten seconds of sound.
        var busy = new AudioMixer(bank);
        busy.SetLoop((int)SoundCue.Music, 1f);
        var block = new short[AudioMixer.BlockFrames * 2 * AudioFormat.Channels];
        clock.Restart();
        int blocks = 10 * AudioFormat.SampleRate / (AudioMixer.BlockFrames * 2);
        for (int b = 0; b < blocks; b++)
        {
            // Every fourth block starts cues 0 to 9 again, whether or not their earlier voices
            // have ended.
            if (b % 4 == 0)
            {
                for (int cue = 0; cue < 10; cue++) busy.Play(cue, 0.5f);
            }

            busy.Render(block);
        }

        Console.WriteLine($"mixing: 10 s of sound with up to {busy.MaxVoices} voices in {clock.Elapsed.TotalMilliseconds:F0} ms");
        clock.Restart();
        SoundBank.Build();
        Console.WriteLine($"sound bank: {bank.Length} cues synthesised in {buildMs:F0} ms ({clock.Elapsed.TotalMilliseconds:F0} ms a second time)");
        return 0;
    }

    /// <summary>
    /// Decibels relative to full scale: 32768 gives 0. Levels below 1 count as 1, so silence reads
    /// about -90.3 instead of negative infinity.
    /// </summary>
    private static double Db(double sample) => 20 * Math.Log10(Math.Max(sample, 1) / 32768.0);
}
