using System.Globalization;

namespace Engine.Store;

/// <summary>What a key holds: nothing, a 32-bit integer or a string.</summary>
public enum StoreValueKind
{
    None,
    Int,
    String,
}

/// <summary>One stored value. A key holds one value of one kind at a time.</summary>
public readonly struct StoreValue : IEquatable<StoreValue>
{
    private StoreValue(StoreValueKind kind, int intValue, string? stringValue)
    {
        Kind = kind;
        IntValue = intValue;
        StringValue = stringValue;
    }

    /// <summary>No value (the key is absent, or was just deleted).</summary>
    public static StoreValue None => default;

    public StoreValueKind Kind { get; }

    /// <summary>The integer when <see cref="Kind"/> is Int, else 0.</summary>
    public int IntValue { get; }

    /// <summary>The string when <see cref="Kind"/> is String, else null.</summary>
    public string? StringValue { get; }

    /// <summary>The value as an object (a boxed int, a string or null), for serialisers.</summary>
    public object? Boxed => Kind switch
    {
        StoreValueKind.Int => IntValue,
        StoreValueKind.String => StringValue,
        _ => null,
    };

    public static StoreValue Of(int value) => new(StoreValueKind.Int, value, null);

    public static StoreValue Of(string value) => new(StoreValueKind.String, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public bool Equals(StoreValue other) => Kind == other.Kind && IntValue == other.IntValue && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoreValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, IntValue, StringValue);

    public static bool operator ==(StoreValue a, StoreValue b) => a.Equals(b);

    public static bool operator !=(StoreValue a, StoreValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        StoreValueKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        StoreValueKind.String => StringValue!,
        _ => "(none)",
    };
}
