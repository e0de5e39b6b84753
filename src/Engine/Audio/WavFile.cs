/*
 * Turns interleaved float samples into the bytes of a WAV file and back. Encode works out the
 * total size first, then fills one array through a cursor that Tag, U16 and U32 move forward by
 * reference; Save puts that array on disk. Decode walks the chunks, remembers what the format
 * chunk said, and on reaching the data chunk passes its body to Samples for conversion. A format
 * chunk must therefore come before the data. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>How samples are written into a WAV file.</summary>
public enum WavEncoding
{
    /// <summary>16-bit integer PCM, what every player reads.</summary>
    Pcm16,

    /// <summary>32-bit IEEE float, lossless for synthesised clips.</summary>
    Float32,
}

/// <summary>Reads and writes RIFF WAV files of interleaved float samples.</summary>
public static class WavFile
{
    private const short FormatPcm = 1;
    private const short FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The bytes of a WAV file holding <paramref name="samples"/> (interleaved, -1..1; louder is clipped).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate, WavEncoding encoding = WavEncoding.Pcm16)
    {
        if (channels < 1 || channels > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A WAV file holds 1 to 8 channels.");
        }

        if (sampleRate < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }

        bool isFloat = encoding == WavEncoding.Float32;
        int bytesPerSample = isFloat ? 4 : 2;
        int dataBytes = samples.Length * bytesPerSample;
        int fmtBytes = isFloat ? 18 : 16;
        int factBytes = isFloat ? 12 : 0;
        // Adds the 12-byte RIFF header, the format chunk with its 8-byte header, the optional fact
        // chunk, the data header and the data. Three 16-bit mono samples give 12 + 24 + 0 + 8 + 6
        // = 50 bytes. The writes below must add up to this same sum, since the array is never
        // resized.
        int total = 12 + (8 + fmtBytes) + factBytes + 8 + dataBytes + (dataBytes & 1);
        byte[] file = new byte[total];
        Span<byte> s = file;
        int p = 0;
        Tag(s, ref p, "RIFF");
        // The RIFF size leaves out its own tag and size field, hence the 8 bytes less.
        U32(s, ref p, (uint)(total - 8));
        Tag(s, ref p, "WAVE");
        Tag(s, ref p, "fmt ");
        U32(s, ref p, (uint)fmtBytes);
        U16(s, ref p, (ushort)(isFloat ? FormatFloat : FormatPcm));
        U16(s, ref p, (ushort)channels);
        U32(s, ref p, (uint)sampleRate);
        U32(s, ref p, (uint)(sampleRate * channels * bytesPerSample));
        U16(s, ref p, (ushort)(channels * bytesPerSample));
        U16(s, ref p, (ushort)(bytesPerSample * 8));
        if (isFloat)
        {
            // This zero is the length of the format extension and accounts for the 18-byte format
            // chunk. The fact chunk then states the length in frames, so 8 stereo samples are
            // written as 4.
            U16(s, ref p, 0);
            Tag(s, ref p, "fact");
            U32(s, ref p, 4);
            U32(s, ref p, (uint)(samples.Length / channels));
        }

        Tag(s, ref p, "data");
        U32(s, ref p, (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // Math.Clamp lets NaN through, so it has to become silence before the clamp;
            // infinities end up at -1 or 1.
            if (float.IsNaN(v))
            {
                v = 0f;
            }

            v = Math.Clamp(v, -1f, 1f);
            if (isFloat)
            {
                BinaryPrimitives.WriteSingleLittleEndian(s[p..], v);
                p += 4;
            }
            else
            {
                // Scaling by 32768 matches the divisor in Samples, so 0.5 becomes 16384 and reads
                // back exactly. Full scale, 1.0, would give 32768, one more than a short holds,
                // and is held at 32767.
                BinaryPrimitives.WriteInt16LittleEndian(s[p..], (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
                p += 2;
            }
        }

        return file;
    }

    /// <summary>Writes a WAV file.</summary>
    public static void Save(string path, ReadOnlySpan<float> samples, int channels, int sampleRate, WavEncoding encoding = WavEncoding.Pcm16)
    {
        // The full path gives a bare file name a directory too; the result is null only when the
        // path is a root.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        // Encode finishes before the file is opened, so a rejected argument leaves an existing
        // file as it was.
        File.WriteAllBytes(path, Encode(samples, channels, sampleRate, encoding));
    }

    /// <summary>
    /// Reads a WAV file's samples as interleaved floats: 8, 16, 24 and 32-bit PCM and 32-bit float.
    /// Throws <see cref="InvalidDataException"/> naming what is wrong with a file it cannot read.
    /// </summary>
    public static (float[] Samples, int Channels, int SampleRate) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Is(file, 0, "RIFF") || !Is(file, 8, "WAVE"))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int p = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        // Each pass needs a whole 8-byte chunk header. Chunks with other tags are stepped over by
        // their size.
        while (p + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(p + 4)..]);
            int body = p + 8;
            // A chunk that claims more than is left is cut to the bytes present, so a truncated
            // file still yields its samples. The cut also keeps size within int range for the
            // casts below.
            if (size > (uint)(file.Length - body))
            {
                size = (uint)(file.Length - body);
            }

            if (Is(file, p, "fmt "))
            {
                // The bit depth sits in bytes 14 and 15 of the body, so 16 bytes is the least that
                // can be read.
                if (size < 16)
                {
                    throw new InvalidDataException("fmt chunk too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24, so at least 26 bytes are needed.
                if (format == FormatExtensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
                }
            }
            else if (Is(file, p, "data"))
            {
                // Both values stay 0 until a format chunk is read, so this test catches wrong
                // chunk order as well as zero values.
                if (channels < 1 || rate < 1)
                {
                    throw new InvalidDataException("data chunk before a valid fmt chunk");
                }

                return (Samples(file.Slice(body, (int)size), format, bits), channels, rate);
            }

            // Chunks start on even offsets: a 5-byte body is followed by one pad byte, moving p on
            // by 8 + 6 in all.
            p = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int format, int bits)
    {
        int step = bits / 8;
        // Float is accepted at 32 bits only. A PCM width such as 12 passes here with a step of 1
        // and is refused by the switch at the first sample.
        if (step < 1 || !(format == FormatPcm || (format == FormatFloat && bits == 32)))
        {
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        }

        // Integer division drops an incomplete last sample: 7 bytes of 16-bit data give 3 samples.
        var output = new float[data.Length / step];
        for (int i = 0; i < output.Length; i++)
        {
            ReadOnlySpan<byte> b = data[(i * step)..];
            // The float arm must precede the 32-bit integer arm, which would match it too. 8-bit
            // data is unsigned around 128, so 0 gives -1 and 128 gives 0. For 24 bits the sbyte
            // cast carries the sign up: bytes 0, 0, 0x80 give -8388608, which scales to -1.
            output[i] = (format, bits) switch
            {
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (_, 8) => (b[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (_, 24) => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16)) / 8388608f),
                (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                _ => throw new InvalidDataException($"unsupported PCM width {bits}"),
            };
        }

        return output;
    }

    /// <summary>
    /// Returns false when fewer than four bytes remain, so callers need no bounds check of their
    /// own.
    /// </summary>
    private static bool Is(ReadOnlySpan<byte> s, int at, string tag) =>
        at + 4 <= s.Length && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];

    /// <summary>
    /// The tag must be four ASCII characters, because the cursor moves by 4 whatever was written.
    /// </summary>
    private static void Tag(Span<byte> s, ref int p, string tag)
    {
        Encoding.ASCII.GetBytes(tag, s[p..]);
        p += 4;
    }

    private static void U32(Span<byte> s, ref int p, uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(s[p..], v);
        p += 4;
    }

    private static void U16(Span<byte> s, ref int p, ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(s[p..], v);
        p += 2;
    }
}
