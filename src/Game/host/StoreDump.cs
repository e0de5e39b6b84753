using Engine.Store;

namespace RaptorRails.Host;

/// <summary>--dump-store: every stored key and value as one JSON object, keys in ordinal order.</summary>
public static class StoreDump
{
    public static string ToJson(IReadOnlyDictionary<string, StoreValue> all) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        foreach (KeyValuePair<string, StoreValue> kv in all)
        {
            switch (kv.Value.Kind)
            {
                case StoreValueKind.Int:
                    w.WriteNumber(kv.Key, kv.Value.IntValue);
                    break;
                case StoreValueKind.String:
                    w.WriteString(kv.Key, kv.Value.StringValue);
                    break;
            }
        }

        w.WriteEndObject();
    });
}
