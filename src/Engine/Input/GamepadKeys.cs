namespace Engine.Input;

/// <summary>
/// Lets the first game controller stand in for keys: each binding turns a button, or an axis past a
/// threshold, into a key held for as long as it is. The keys then go down and up through the same
/// path as the keyboard's, so whatever answers a key answers the pad. Several bindings may share a
/// key: it is held while any of them is.
/// </summary>
public static class GamepadKeys
{
    private const int Max = 48;

    private static readonly Binding[] Bindings = new Binding[Max];
    private static readonly bool[] Was = new bool[Max];
    private static readonly int[] HeldBy = new int[KeyCodes.Count];
    private static int count;

    /// <summary>The number of bindings.</summary>
    public static int Count => count;

    /// <summary>Holds <paramref name="key"/> while <paramref name="button"/> is held.</summary>
    public static void Bind(GamepadButton button, KeyCode key) => Add(new Binding(key, button, null, 0f));

    /// <summary>
    /// Holds <paramref name="key"/> while <paramref name="axis"/> is past <paramref name="threshold"/>:
    /// above it for a positive threshold, below it for a negative one.
    /// </summary>
    public static void BindAxis(GamepadAxis axis, float threshold, KeyCode key)
    {
        if (threshold == 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), "An axis binding needs a threshold other than 0.");
        }

        Add(new Binding(key, null, axis, threshold));
    }

    /// <summary>Drops every binding (keys they held are let go at the next frame).</summary>
    public static void Clear()
    {
        count = 0;
    }

    /// <summary>Adds this frame's key changes to <paramref name="events"/>; the input system calls it after reading the pad.</summary>
    internal static void Collect(InputEventBuffer events)
    {
        for (int i = 0; i < Max; i++)
        {
            bool now = i < count && IsHeld(Bindings[i]);
            if (now == Was[i])
            {
                continue;
            }

            Was[i] = now;
            int key = (int)Bindings[i].Key;
            if (now)
            {
                if (HeldBy[key]++ == 0)
                {
                    events.KeyDown(Bindings[i].Key);
                }
            }
            else if (HeldBy[key] > 0 && --HeldBy[key] == 0)
            {
                events.KeyUp(Bindings[i].Key);
            }
        }
    }

    /// <summary>Forgets what was held (a new run of the input); for tests.</summary>
    internal static void ResetState()
    {
        Array.Clear(Was);
        Array.Clear(HeldBy);
    }

    private static bool IsHeld(in Binding b)
    {
        if (!Input.GamepadConnected)
        {
            return false;
        }

        if (b.Button is GamepadButton button)
        {
            return Input.GetGamepadButton(button);
        }

        float v = Input.GetGamepadAxis(b.Axis!.Value);
        return b.Threshold > 0f ? v > b.Threshold : v < b.Threshold;
    }

    private static void Add(in Binding b)
    {
        for (int i = 0; i < count; i++)
        {
            if (Bindings[i] == b)
            {
                return;
            }
        }

        if (count == Max)
        {
            throw new InvalidOperationException($"At most {Max} gamepad bindings.");
        }

        Bindings[count++] = b;
    }

    private readonly record struct Binding(KeyCode Key, GamepadButton? Button, GamepadAxis? Axis, float Threshold);
}
