/*
 * Draws each clip in its own 144-pixel band of one bitmap and saves the result as a PNG. Within a
 * band the name comes first, then the waveform, then the spectrogram, and both plots share one
 * time scale so a column means the same moment in each. Sounds.WriteAll calls it after the last
 * clip, with the same PCM it put in the files.
 */
using SkiaSharp;

namespace Zonkle.Media;

/// <summary>A picture of the clips for a quick look: each clip's waveform over its spectrogram (log pitch).</summary>
internal static class SoundSheet
{
    public static void Write(string path, IReadOnlyList<(string Name, short[] Pcm)> clips)
    {
        const int width = 900, waveHeight = 50, specHeight = 70, row = waveHeight + specHeight + 24;
        const float seconds = 1.5f;
        using var sheet = new SKBitmap(width, row * clips.Count);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x18, 0x1A, 0x28));
        using var font = new SKFont(SKTypeface.Default, 14);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var wave = new SKPaint { Color = new SKColor(0x7C, 0xC8, 0xFF) };
        for (var c = 0; c < clips.Count; c++)
        {
            var (name, pcm) = clips[c];
            var top = c * row;
            canvas.DrawText(name, 6, top + 16, SKTextAlign.Left, font, text);
            // 44100 * 1.5 / 900 gives 73.5 samples a pixel, so column 0 covers samples 0 to 72 and
            // column 1 covers 73 to 146. Sound past 1.5 seconds is not drawn.
            var perPixel = Sounds.Rate * seconds / width;
            for (var x = 0; x < width; x++)
            {
                var from = (int)(x * perPixel);
                if (from >= pcm.Length) break;
                var to = Math.Min(pcm.Length, (int)((x + 1) * perPixel));
                var peak = 0;
                // Widening to int matters: Math.Abs on the short -32768 would throw.
                for (var i = from; i < to; i++) peak = Math.Max(peak, Math.Abs((int)pcm[i]));
                var h = peak / 32768f * waveHeight / 2;
                canvas.DrawRect(x, top + 22 + waveHeight / 2f - h, 1, Math.Max(1, 2 * h), wave);
            }
            // spectrogram: 1024-sample windows, bins from 80 Hz to 12 kHz
            const int bins = 48, window = 1024;
            for (var x = 0; x < width; x += 4)
            {
                var start = (int)(x * perPixel);
                // A column needs a full window, so the plot stops up to 1023 samples before the
                // clip's end.
                if (start + window > pcm.Length) break;
                for (var b = 0; b < bins; b++)
                {
                    // Equal steps in b are equal pitch ratios, about 11% a bin.
                    var f = 80 * Math.Pow(12000 / 80.0, b / (bins - 1.0));
                    var w = 2 * Math.PI * f / Sounds.Rate;
                    double re = 0, im = 0;
                    for (var i = 0; i < window; i += 2)
                    {
                        var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / window);
                        var v = pcm[start + i] / 32768.0 * hann;
                        re += v * Math.Cos(w * i);
                        im -= v * Math.Sin(w * i);
                    }
                    // A full-scale sine sums to about 128 here (512 samples, Hann average 0.5,
                    // halved again), so it reads 0 dB. The 1e-9 keeps silence from reaching log of
                    // zero.
                    var db = 20 * Math.Log10(Math.Sqrt(re * re + im * im) / 128 + 1e-9);
                    // Maps -60..0 dB to 0..255; -30 dB gives 127.
                    var level = (byte)Math.Clamp((db + 60) / 60 * 255, 0, 255);
                    using var p = new SKPaint { Color = new SKColor(level, (byte)(level * 0.8), (byte)(60 + level * 0.7)) };
                    var y = top + 22 + waveHeight + specHeight - (b + 1) * specHeight / (float)bins;
                    canvas.DrawRect(x, y, 4, specHeight / (float)bins + 0.5f, p);
                }
            }
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
