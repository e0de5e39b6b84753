using System.Text;
using System.Text.Json;

namespace RaptorRails.Host;

/// <summary>Small JSON documents written once a run (the store dump, the stats).</summary>
internal static class JsonText
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Runs <paramref name="write"/> on a writer and returns the text with a final newline.</summary>
    public static string Write(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            write(w);
        }

        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}
