/*
 * Encodes a pixel buffer as a PNG: the signature, then the IHDR, IDAT and IEND chunks in that
 * order. Write builds the header and the compressed rows in memory and passes each to Chunk, which
 * frames it with length, type and checksum. Crc computes that checksum from a table built once,
 * when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RaptorRails.Tools;

/// <summary>Writes 8-bit RGBA pictures as PNG files (one IDAT chunk, no filtering, zlib-compressed).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/> × 4 bytes, top row first) to <paramref name="path"/>, through a temporary file so a failed write leaves no half picture.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // Checked before any file is opened, so a bad call leaves the disk untouched.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("the pixel buffer does not match the size", nameof(rgba));
        }

        string temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
            // The last three bytes stay 0: standard compression, standard filtering and no
            // interlacing.
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            Chunk(file, "IHDR", header);

            using var packed = new MemoryStream();
            // Disposing the compressor flushes its last block and the zlib trailer, so this block
            // must end before packed is read.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, so a 2 by 2 picture compresses 2 * (1
                    // + 8) = 18 bytes.
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * stride, stride);
                }
            }

            Chunk(file, "IDAT", packed.ToArray());
            Chunk(file, "IEND", Array.Empty<byte>());
        }

        // The stream has to be closed before the move; until then an existing picture at path is
        // untouched.
        File.Move(temp, path, overwrite: true);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        byte[] name = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(data);
        // The checksum covers type and data but not the length. Chaining the calls carries the
        // running value across both arrays, and the inversion comes only at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit, lowest first: 128 shifts down to 1 in seven steps, and the
                // eighth yields 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
