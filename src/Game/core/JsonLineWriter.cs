/*
 * Turns each event into one line of JSON text, gathered in a byte buffer before it goes to a
 * stream. A caller makes one Begin, any number of Field calls and one End; EventLog drives it in
 * that order. Every field passes through Name, which places the commas, and every write first
 * reserves room through Ensure, which may empty the buffer into the stream even in the middle of a
 * line. Nothing here takes a lock, so calls must not overlap.
 */
using System.Globalization;
using System.Text;

namespace RaptorRails.Core;

/// <summary>
/// Writes one JSON object a line into a reused byte buffer and hands full lines to a stream.
/// Numbers are formatted with the invariant culture straight into the buffer and strings are
/// escaped in place, so writing an event allocates nothing.
/// </summary>
internal sealed class JsonLineWriter : IDisposable
{
    /// <summary>
    /// Sits 16 KB below the buffer's starting size, so an event begun just under the threshold
    /// usually still fits and reaches the stream whole.
    /// </summary>
    private const int FlushThreshold = 48 * 1024;

    /// <summary>
    /// Indexed by the number of decimals, so no format string is built per call; its length also
    /// sets the limit of six printed places.
    /// </summary>
    private static readonly string[] FixedFormats = { "F0", "F1", "F2", "F3", "F4", "F5", "F6" };

    private readonly Stream stream;
    private readonly bool ownsStream;
    private byte[] buffer = new byte[64 * 1024];
    private int length;
    /// <summary>
    /// True only between Begin and the first Name call, so "t" gets no comma and each later field
    /// does.
    /// </summary>
    private bool firstField;

    public JsonLineWriter(Stream stream, bool ownsStream)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
    }

    /// <summary>Opens an object: <c>{"t":T,"type":"TYPE"</c>.</summary>
    public void Begin(double t, string type)
    {
        Raw((byte)'{');
        firstField = true;
        Field("t", t, 4);
        Field("type", type);
    }

    /// <summary>Closes the object and the line; the line goes to the stream once the buffer is full enough.</summary>
    public void End()
    {
        Raw((byte)'}');
        Raw((byte)'\n');
        if (length >= FlushThreshold)
        {
            Flush();
        }
    }

    /// <summary>
    /// A null value becomes a JSON null, distinct from an empty string; a bare null argument binds
    /// to this overload.
    /// </summary>
    public void Field(string name, string? value)
    {
        Name(name);
        if (value == null)
        {
            Ascii("null");
        }
        else
        {
            String(value);
        }
    }

    public void Field(string name, int value)
    {
        Name(name);
        // The longest int, -2147483648, takes 11 bytes, so TryFormat has room.
        Ensure(12);
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    public void Field(string name, long value)
    {
        Name(name);
        Ensure(21);
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    public void Field(string name, bool value)
    {
        Name(name);
        Ascii(value ? "true" : "false");
    }

    /// <summary>A number rounded to <paramref name="decimals"/> places, without trailing zeros (NaN and infinities as null).</summary>
    public void Field(string name, double value, int decimals)
    {
        Name(name);
        if (double.IsNaN(value) || double.IsInfinity(value))
        {
            Ascii("null");
            return;
        }

        // Math.Round throws unless decimals is 0 to 15; the clamp below only chooses the format.
        value = Math.Round(value, decimals, MidpointRounding.AwayFromZero);
        // Negative zero equals 0, so -0.00001 at four places, rounded to -0, is written as "0".
        if (value == 0)
        {
            value = 0; // no "-0"
        }

        decimals = Math.Clamp(decimals, 0, FixedFormats.Length - 1);
        // The largest double has 309 integer digits; sign, point and six decimals bring it to 317
        // bytes.
        Ensure(360);
        Span<byte> dest = buffer.AsSpan(length);
        if (!value.TryFormat(dest, out int n, FixedFormats[decimals], CultureInfo.InvariantCulture))
        {
            Ascii("null");
            return;
        }

        // trim trailing zeros and a bare decimal point
        if (decimals > 0)
        {
            while (n > 0 && dest[n - 1] == (byte)'0')
            {
                n--;
            }

            if (n > 0 && dest[n - 1] == (byte)'.')
            {
                n--;
            }
        }

        length += n;
    }

    /// <summary>Writes what is buffered to the stream and flushes the stream.</summary>
    public void Flush()
    {
        if (length > 0)
        {
            stream.Write(buffer, 0, length);
            // Reset only after the write returns, so bytes stay buffered if it throws.
            length = 0;
        }

        stream.Flush();
    }

    public void Dispose()
    {
        try
        {
            Flush();
        }
        finally
        {
            // Runs even when the last flush throws, so an owned stream is still closed.
            if (ownsStream)
            {
                stream.Dispose();
            }
        }
    }

    private void Name(string name)
    {
        if (!firstField)
        {
            Raw((byte)',');
        }

        firstField = false;
        String(name);
        Raw((byte)':');
    }

    private void String(string s)
    {
        // worst case: every char a six-byte escape
        Ensure((s.Length * 6) + 2);
        // Taken after Ensure, which may replace the array.
        byte[] b = buffer;
        int i = length;
        b[i++] = (byte)'"';
        int runStart = 0;
        for (int k = 0; k < s.Length; k++)
        {
            char c = s[k];
            if (c >= 0x20 && c != '"' && c != '\\' && c < 0x7f)
            {
                continue;
            }

            if (c >= 0x80)
            {
                // Staying in the run keeps both halves of a surrogate pair in one GetBytes call.
                continue; // encoded with its run below
            }

            // Copies the plain run before the escaped character: for a"b, first a, then \", and b
            // after the loop.
            i += Encoding.UTF8.GetBytes(s.AsSpan(runStart, k - runStart), b.AsSpan(i));
            runStart = k + 1;
            b[i++] = (byte)'\\';
            switch (c)
            {
                case '"':
                    b[i++] = (byte)'"';
                    break;
                case '\\':
                    b[i++] = (byte)'\\';
                    break;
                case '\n':
                    b[i++] = (byte)'n';
                    break;
                case '\r':
                    b[i++] = (byte)'r';
                    break;
                case '\t':
                    b[i++] = (byte)'t';
                    break;
                default:
                    b[i++] = (byte)'u';
                    b[i++] = (byte)'0';
                    b[i++] = (byte)'0';
                    b[i++] = Hex(c >> 4);
                    b[i++] = Hex(c & 0xf);
                    break;
            }
        }

        i += Encoding.UTF8.GetBytes(s.AsSpan(runStart), b.AsSpan(i));
        b[i++] = (byte)'"';
        length = i;
    }

    private static byte Hex(int v) => (byte)(v < 10 ? '0' + v : 'a' + (v - 10));

    private void Ascii(string s)
    {
        Ensure(s.Length);
        for (int k = 0; k < s.Length; k++)
        {
            buffer[length++] = (byte)s[k];
        }
    }

    private void Raw(byte b)
    {
        Ensure(1);
        buffer[length++] = b;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length)
        {
            return;
        }

        if (length > 0)
        {
            stream.Write(buffer, 0, length);
            length = 0;
        }

        // The buffer is empty by now, so growing loses nothing; it keeps the larger size
        // afterwards.
        if (more > buffer.Length)
        {
            Array.Resize(ref buffer, more);
        }
    }
}
