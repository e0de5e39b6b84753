using System.Reflection;

namespace RaptorRails.Host;

/// <summary>Finds and registers every <see cref="IGameModule"/> of the game, once a process.</summary>
public static class GameModules
{
    private static bool registered;

    /// <summary>Registers every module (again after <see cref="Forget"/>).</summary>
    public static void RegisterAll()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        var modules = new List<IGameModule>();
        foreach (Type t in typeof(GameModules).Assembly.GetTypes())
        {
            if (t.IsClass && !t.IsAbstract && typeof(IGameModule).IsAssignableFrom(t)
                && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
            {
                modules.Add((IGameModule)ctor.Invoke(null));
            }
        }

        modules.Sort((a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
        });
        foreach (IGameModule m in modules)
        {
            m.Register();
        }
    }

    /// <summary>Lets <see cref="RegisterAll"/> run again (after the world was reset, in tests).</summary>
    public static void Forget() => registered = false;
}
