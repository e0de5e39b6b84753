using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace RaptorRails.Level.Format;

/// <summary>
/// A first pass over a level file's bytes for what the parsed document no longer shows: a text that
/// is not valid UTF-8 (it would turn into U+FFFD unseen) and a field given twice in one object (the
/// last one would win unseen). Each is reported on the field's JSON path.
/// </summary>
internal static class JsonScan
{
    private sealed class Frame
    {
        public Frame(string path, bool isObject)
        {
            Path = path;
            IsObject = isObject;
        }

        public string Path { get; }

        public bool IsObject { get; }

        public int NextIndex { get; set; }

        public HashSet<string>? Names { get; set; }
    }

    /// <summary>Reports every text that is not valid UTF-8 and every field given twice; returns false when anything was found.</summary>
    public static bool Check(ReadOnlySpan<byte> utf8, ErrorSink sink)
    {
        int before = sink.Count;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = LevelLoader.Options.MaxDepth,
        });
        var stack = new Stack<Frame>();
        string pending = string.Empty;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                    {
                        Frame f = stack.Peek();
                        if (!IsValid(ref reader))
                        {
                            sink.Add(f.Path, $"a field name is not valid UTF-8 (byte {reader.TokenStartIndex + 1}); save the file as UTF-8");
                            pending = Child(f.Path, "?");
                            break;
                        }

                        if (!TryText(ref reader, out string name))
                        {
                            sink.Add(f.Path, $"a field name holds an escape that is no character, a lone \\uD800-\\uDFFF (byte {reader.TokenStartIndex + 1})");
                            pending = Child(f.Path, "?");
                            break;
                        }

                        pending = Child(f.Path, name);
                        f.Names ??= new HashSet<string>(StringComparer.Ordinal);
                        if (!f.Names.Add(name))
                        {
                            sink.Add(pending, "is given twice in the same object; give each field once");
                        }

                        break;
                    }

                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        stack.Push(new Frame(ValuePath(stack, pending), reader.TokenType == JsonTokenType.StartObject));
                        break;

                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        break;

                    case JsonTokenType.String:
                    {
                        string path = ValuePath(stack, pending);
                        if (!IsValid(ref reader))
                        {
                            sink.Add(path, $"the text is not valid UTF-8 (byte {reader.TokenStartIndex + 1}); save the file as UTF-8");
                        }
                        else if (!TryText(ref reader, out _))
                        {
                            sink.Add(path, "the text holds an escape that is no character, a lone \\uD800-\\uDFFF");
                        }

                        break;
                    }

                    default:
                        ValuePath(stack, pending);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // the document parse that follows names where the JSON goes wrong
        }

        return sink.Count == before;
    }

    /// <summary>Where a file's bytes stop being UTF-8, as "line L, column C", or null when they are UTF-8.</summary>
    public static string? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return null;
        }

        int line = 1;
        int column = 1;
        int i = 0;
        while (i < bytes.Length)
        {
            System.Buffers.OperationStatus status = System.Text.Rune.DecodeFromUtf8(bytes[i..], out System.Text.Rune rune, out int used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                break;
            }

            if (rune.Value == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }

            i += used;
        }

        return $"line {line.ToString(CultureInfo.InvariantCulture)}, column {column.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>The text of a string or field name; false when an escape in it is half a surrogate pair, which no text can hold.</summary>
    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static bool IsValid(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? Utf8.IsValid(System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence)) : Utf8.IsValid(reader.ValueSpan);

    /// <summary>The path of the value being read, advancing the index of the array it is in.</summary>
    private static string ValuePath(Stack<Frame> stack, string pending)
    {
        if (stack.Count == 0)
        {
            return string.Empty;
        }

        Frame f = stack.Peek();
        if (f.IsObject)
        {
            return pending;
        }

        string path = f.Path + "[" + f.NextIndex.ToString(CultureInfo.InvariantCulture) + "]";
        f.NextIndex++;
        return path;
    }

    private static string Child(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>The bytes of a text, for <see cref="Check"/> on a file given as a string.</summary>
    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
