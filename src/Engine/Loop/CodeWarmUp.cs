using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine.Loop;

/// <summary>
/// Compiles, on background threads while the first scene is built, every method with a loop in the
/// given assemblies. Such methods are compiled fully optimised at their first call (the game's
/// runtime settings ask for that, so loops never run unoptimised), which costs a millisecond or more
/// apiece and would otherwise land in the frame that first needs them: the first trigger, station
/// or popup of a level. Compiling them ahead gives the same code, so nothing the game computes
/// changes. Methods without loops are left alone: they start on quick code and are recompiled once
/// they prove hot, which compiling them ahead would prevent. Generic methods and methods of generic
/// types are compiled when first used.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static CodeWarmUp()
    {
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is OpCode op)
            {
                ushort v = (ushort)op.Value;
                if (v < 0x100)
                {
                    OneByte[v] = op;
                }
                else if ((v & 0xff00) == 0xfe00)
                {
                    TwoByte[v & 0xff] = op;
                }
            }
        }
    }

    /// <summary>Starts compiling on up to <paramref name="threads"/> threads; the task ends when all is compiled.</summary>
    public static Task Start(int threads, params Assembly[] assemblies)
    {
        int n = Math.Clamp(threads, 1, Math.Max(1, Environment.ProcessorCount - 1));
        Assembly[] list = (Assembly[])assemblies.Clone();
        return Task.Factory.StartNew(() => Run(list, n), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Compiles the methods with loops of one type, on this thread.</summary>
    internal static void PrepareLoops(Type t)
    {
        var methods = new List<RuntimeMethodHandle>();
        Collect(t, methods);
        Prepare(methods, 0, 1);
    }

    private static void Run(Assembly[] assemblies, int threads)
    {
        var methods = new List<RuntimeMethodHandle>(1024);
        foreach (Assembly a in assemblies)
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (Type? t in types)
            {
                if (t != null)
                {
                    Collect(t, methods);
                }
            }
        }

        var helpers = new Task[threads - 1];
        for (int k = 1; k < threads; k++)
        {
            int first = k;
            helpers[k - 1] = Task.Factory.StartNew(() => Prepare(methods, first, threads), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        Prepare(methods, 0, threads);
        Task.WaitAll(helpers);
    }

    private static void Collect(Type t, List<RuntimeMethodHandle> into)
    {
        if (t.ContainsGenericParameters || t.IsInterface)
        {
            return;
        }

        foreach (MethodInfo m in t.GetMethods(Declared))
        {
            if (!m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0 && HasLoop(m))
            {
                into.Add(m.MethodHandle);
            }
        }

        foreach (ConstructorInfo c in t.GetConstructors(Declared))
        {
            if (!c.IsStatic && HasLoop(c))
            {
                into.Add(c.MethodHandle);
            }
        }
    }

    /// <summary>The method's code branches backwards somewhere: it has a loop.</summary>
    internal static bool HasLoop(MethodBase m)
    {
        byte[]? il;
        try
        {
            il = m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return false;
        }

        if (il == null)
        {
            return false;
        }

        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            byte b = il[i++];
            if (b == 0xfe)
            {
                if (i >= il.Length)
                {
                    return false;
                }

                op = TwoByte[il[i++]];
            }
            else
            {
                op = OneByte[b];
            }

            switch (op.OperandType)
            {
                case OperandType.ShortInlineBrTarget:
                    if (i >= il.Length || (sbyte)il[i] < 0)
                    {
                        return i < il.Length;
                    }

                    i += 1;
                    break;
                case OperandType.InlineBrTarget:
                    if (i + 4 > il.Length || BitConverter.ToInt32(il, i) < 0)
                    {
                        return i + 4 <= il.Length;
                    }

                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length)
                    {
                        return false;
                    }

                    int targets = BitConverter.ToInt32(il, i);
                    i += 4;
                    for (int k = 0; k < targets && i + 4 <= il.Length; k++, i += 4)
                    {
                        if (BitConverter.ToInt32(il, i) < 0)
                        {
                            return true;
                        }
                    }

                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    i += 4;
                    break;
            }
        }

        return false;
    }

    private static void Prepare(List<RuntimeMethodHandle> methods, int first, int stride)
    {
        for (int i = first; i < methods.Count; i += stride)
        {
            try
            {
                RuntimeHelpers.PrepareMethod(methods[i]);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a method that cannot be compiled ahead is compiled at its first call, as ever
            }
        }
    }
}
