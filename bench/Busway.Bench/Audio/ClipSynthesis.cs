using System.Diagnostics;
using Busway.Game.Sound;
using Busway.Platform.Audio;

namespace Busway.Bench.Audio;

/// <summary>
/// Times the synthesis of every clip of the bank (fresh, uncached) and prints each clip's length, peak, RMS
/// and loop seam; with a folder, also writes each clip there as a WAVE file to look at.
/// </summary>
public static class ClipSynthesis
{
    public static void Run(string? wavFolder)
    {
        // The first pass is what a fresh process pays (code still being compiled); the second is synthesis alone.
        var cold = Stopwatch.GetTimestamp();
        foreach (var recipe in ClipBank.Recipes) recipe.MakeUncached();
        var coldMs = Stopwatch.GetElapsedTime(cold).TotalMilliseconds;

        if (wavFolder is not null) Directory.CreateDirectory(wavFolder);
        var total = 0.0;
        foreach (var recipe in ClipBank.Recipes)
        {
            var name = recipe.Name;
            var start = Stopwatch.GetTimestamp();
            var clip = recipe.MakeUncached();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            var s = clip.Samples;
            float peak = 0;
            double sum = 0, squares = 0;
            foreach (var x in s)
            {
                peak = Math.Max(peak, Math.Abs(x));
                sum += x;
                squares += x * x;
            }

            var seam = Math.Abs(s[0] - s[^1]);
            Console.WriteLine(
                $"{name,-16} {clip.Length,6:0.00} s {(recipe.IsLoop ? "loop" : "once"),-4} peak {Decibels.FromLinear(peak),6:0.00} dBFS  " +
                $"rms {Decibels.FromLinear((float)Math.Sqrt(squares / s.Length)),6:0.0} dBFS  dc {sum / s.Length,8:0.00000}  seam {seam:0.0000}  {ms,6:0.0} ms");
            if (wavFolder is not null) WavWriter.Save(Path.Combine(wavFolder, name + ".wav"), clip);
        }

        Console.WriteLine($"clip bank: {ClipBank.Names.Count} clips synthesised in {total:0.0} ms warm, {coldMs:0.0} ms in a fresh process (budget 300 ms)");
    }
}
