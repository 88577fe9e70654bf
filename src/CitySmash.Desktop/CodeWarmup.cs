using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CitySmash.Desktop;

/// <summary>
/// Compiles the game's code on a worker while the menu or the stage loads, so the first smash,
/// the first explosion and the first police car of a session do not stop a frame for the JIT.
/// A ReadyToRun build has most of it compiled already; this covers the rest (and plain builds).
/// </summary>
internal static class CodeWarmup
{
    private static int started;

    /// <summary>The assemblies whose methods run during play: the game, the engine, the physics and this host.</summary>
    private static Assembly[] Assemblies() =>
    [
        typeof(Game.Stage.CarParentScript).Assembly,
        typeof(Platform.Runtime).Assembly,
        typeof(Jitter2.World).Assembly,
        typeof(CodeWarmup).Assembly,
    ];

    /// <summary>Starts compiling once per process, on a worker thread of low priority; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var worker = new Thread(() => Prepare(Assemblies())) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        worker.Start();
    }

    /// <summary>Compiles every non-generic method with a body of the assemblies; returns how many were prepared.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only methods the build kept are compiled; a trimmed one is simply not warmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only methods the build kept are compiled; a trimmed one is simply not warmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only methods the build kept are compiled; a trimmed one is simply not warmed.")]
    internal static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
                }
            }
        }
        return prepared;
    }
}
