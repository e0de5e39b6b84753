/*
 * Checks WAV writing and reading at the byte level, by round trip and with an outside program. The
 * header tests read fields at fixed offsets through Tag, U32 and U16, so they pin the exact chunk
 * layout and not just its meaning. Tests that need a real file write it under a unique temporary
 * name and delete it in a finally block. The sox test ends early and passes when soxi can't be
 * started.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    private static string Tag(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    /// <summary>
    /// WAV fields are little-endian. The cast to int lets results be compared with int lengths and
    /// holds for sizes below 2 GB.
    /// </summary>
    private static int U32(byte[] b, int at) => (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void A_pcm_header_describes_the_samples(int channels, int rate)
    {
        var samples = new float[1000 * channels];
        byte[] wav = WavFile.Encode(samples, channels, rate);
        Assert.Equal("RIFF", Tag(wav, 0));
        // The RIFF size leaves out the tag and the size field itself, hence 8 less than the file.
        Assert.Equal(wav.Length - 8, U32(wav, 4));
        Assert.Equal("WAVE", Tag(wav, 8));
        Assert.Equal("fmt ", Tag(wav, 12));
        Assert.Equal(16, U32(wav, 16));
        Assert.Equal(1, U16(wav, 20));
        Assert.Equal(channels, U16(wav, 22));
        Assert.Equal(rate, U32(wav, 24));
        // Bytes per second: frames per second times channels times 2 bytes per sample, so 22050 Hz
        // stereo gives 88200.
        Assert.Equal(rate * channels * 2, U32(wav, 28));
        Assert.Equal(channels * 2, U16(wav, 32));
        Assert.Equal(16, U16(wav, 34));
        Assert.Equal("data", Tag(wav, 36));
        Assert.Equal(1000 * channels * 2, U32(wav, 40));
        Assert.Equal(44 + (1000 * channels * 2), wav.Length);
    }

    [Fact]
    public void A_float_header_has_format_3_and_a_fact_chunk()
    {
        // The format chunk is 18 bytes here, 2 more than for PCM, which moves what follows: fact
        // starts at 20 + 18 = 38, its frame count is at 46, data is at 50 and its size at 54. The
        // size is 300 samples * 4 bytes = 1200.
        byte[] wav = WavFile.Encode(new float[300], 1, 48000, WavEncoding.Float32);
        Assert.Equal(18, U32(wav, 16));
        Assert.Equal(3, U16(wav, 20));
        Assert.Equal(48000 * 4, U32(wav, 28));
        Assert.Equal(32, U16(wav, 34));
        Assert.Equal("fact", Tag(wav, 38));
        Assert.Equal(300, U32(wav, 46));
        Assert.Equal("data", Tag(wav, 50));
        Assert.Equal(1200, U32(wav, 54));
        Assert.Equal(wav.Length - 8, U32(wav, 4));
    }

    [Fact]
    public void Samples_are_scaled_rounded_and_clipped_into_16_bits()
    {
        byte[] wav = WavFile.Encode(new[] { 0f, 1f, -1f, 0.5f, 3f, -3f, float.NaN }, 1, 8000);
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)));
        // The scale is 32768, so 0.5 becomes 16384 and -1 fits exactly, while 1 would be 32768 and
        // is clipped to 32767. Values out of range clip the same way, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32768, 16384, 32767, -32768, 0 }, Enumerable.Range(0, 7).Select(At));
    }

    /// <summary>
    /// Rounding to 16 bits may move a sample by up to half a step, 0.5 / 32768. Floats are stored
    /// as they are, so they must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(WavEncoding.Pcm16, 0.5f / 32768f)]
    [InlineData(WavEncoding.Float32, 0f)]
    public void A_saved_clip_reads_back(WavEncoding encoding, float tolerance)
    {
        // The two channels carry different sounds, so swapped channels would fail the comparison.
        AudioClip clip = AudioClip.FromStereo("st", ClipSynth.Tone(Waveform.Saw, 220f, 0.2f, 0.8f), ClipSynth.Noise(0.2f, amplitude: 0.5f));
        string path = Path.Combine(Path.GetTempPath(), $"rr-wav-{Guid.NewGuid():N}.wav");
        try
        {
            clip.SaveWav(path, encoding);
            AudioClip back = AudioClip.LoadWav(path);
            Assert.Equal(2, back.Channels);
            Assert.Equal(clip.Frequency, back.Frequency);
            Assert.Equal(clip.SampleFrames, back.SampleFrames);
            for (int i = 0; i < clip.Samples.Length; i++)
            {
                Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) <= tolerance, $"sample {i}");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Unknown_chunks_before_the_data_are_skipped()
    {
        byte[] plain = WavFile.Encode(new[] { 0.25f, -0.25f }, 1, 8000);
        // The first 36 bytes are the RIFF header (12) and the format chunk (8 + 16), so the extra
        // chunk lands just before data.
        var withList = new List<byte>(plain[..36]);
        withList.AddRange(Encoding.ASCII.GetBytes("LIST"));
        withList.AddRange(BitConverter.GetBytes(3));
        // Chunks are padded to an even length. The declared size is 3, but the reader must step
        // over 4 bytes to find the next tag.
        withList.AddRange(new byte[] { 1, 2, 3, 0 });
        withList.AddRange(plain[36..]);
        (float[] samples, int channels, int rate) = WavFile.Decode(withList.ToArray());
        Assert.Equal(1, channels);
        Assert.Equal(8000, rate);
        Assert.Equal(new[] { 0.25f, -0.25f }, samples.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_refused_with_its_name()
    {
        string path = Path.Combine(Path.GetTempPath(), $"rr-notwav-{Guid.NewGuid():N}.wav");
        File.WriteAllText(path, "not a sound");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
            // The path in the message tells the user which file was bad.
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(WavEncoding.Pcm16, "16-bit Signed Integer PCM")]
    [InlineData(WavEncoding.Float32, "32-bit Floating Point PCM")]
    public void Sox_reads_a_saved_clip_as_written(WavEncoding encoding, string soxEncoding)
    {
        string path = Path.Combine(Path.GetTempPath(), $"rr-sox-{Guid.NewGuid():N}.wav");
        AudioClip.FromStereo("st", ClipSynth.Tone(Waveform.Sine, 440f, 0.5f), ClipSynth.Silence(0.5f)).SaveWav(path, encoding);
        try
        {
            string? info = Soxi(path);
            if (info == null)
            {
                return; // sox is not installed here; the header test above still checks every field
            }

            // These strings match soxi's column padding, so the spaces count. The sample count is
            // per channel: 0.5 s * 44100 = 22050.
            Assert.Contains("Channels       : 2", info);
            Assert.Contains("Sample Rate    : 44100", info);
            Assert.Contains("22050 samples", info);
            Assert.Contains(soxEncoding, info);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static string? Soxi(string path)
    {
        try
        {
            using Process p = Process.Start(new ProcessStartInfo("soxi", $"\"{path}\"") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // Error output is included so that a complaint from soxi shows up in the failed
            // assertion.
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program can't be started, and null tells the
            // caller to skip its checks.
            return null;
        }
    }
}
