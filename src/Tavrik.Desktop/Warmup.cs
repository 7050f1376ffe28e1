using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tavrik.Desktop;

/// <summary>
/// Compiles the game's own code on one pool thread once the menu is on screen. A scene's first build
/// is almost all compilation (the battle scene takes 45–55 ms the first time and under 1 ms after, on
/// the headless host), and it lands in one tick; compiled while the player looks at the menu, the
/// first battle starts without it. Methods that cannot be compiled on their own (open generics,
/// abstract ones) are passed over; nothing is run.
/// </summary>
public static class Warmup
{
    public static void Start(IEnumerable<Assembly> assemblies, Engine.Platform.Log log)
    {
        var list = assemblies.ToList();
        var thread = new Thread(() => Run(list, log)) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run(List<Assembly> assemblies, Engine.Platform.Log log)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception e) when (e is not OutOfMemoryException) { }
                }
            }
        }
        log.Info($"warm-up: {compiled} methods compiled in {started.ElapsedMilliseconds} ms");
    }
}
