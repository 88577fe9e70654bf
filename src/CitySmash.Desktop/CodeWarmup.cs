using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CitySmash.Desktop;

/// <summary>
/// Compiles the game's code on workers while the menu or the stage loads, so the first landing, the
/// first smash, the first explosion and the first police car of a session do not stop a frame for the
/// JIT. One worker plays a hidden stage (<see cref="StageWarmup"/>): that compiles what those moments
/// really run, generic code over the physics' structs included. The other compiles every method of the
/// game's assemblies, the collections their fields hold, and the native calls into the window library.
/// A ReadyToRun build has most methods compiled already; the rest is still needed there.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
[UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "Only code the build kept is compiled; a trimmed method or type is simply not warmed.")]
internal static class CodeWarmup
{
    private static int started;

    /// <summary>
    /// The assemblies whose methods run during play: this host first (its drawing runs in no hidden
    /// stage, so only the sweep compiles it), then the game, the engine and the physics.
    /// </summary>
    private static Assembly[] Assemblies() =>
    [
        typeof(CodeWarmup).Assembly,
        typeof(Game.Stage.CarParentScript).Assembly,
        typeof(Platform.Runtime).Assembly,
        typeof(Jitter2.World).Assembly,
    ];

    /// <summary>Starts both workers once per process; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Run("stage warm-up", () => StageWarmup.Play(Path.Combine(Path.GetTempPath(), $"citysmash-warmup-{Environment.ProcessId}")));
        Run("code warm-up", () =>
        {
            PrelinkNative(typeof(Raylib_cs.Raylib), typeof(Raylib_cs.Rlgl));
            var assemblies = Assemblies();
            PrepareFieldCollections(assemblies);
            Prepare(assemblies);
        });
    }

    private static void Run(string name, Action work)
    {
        void Body()
        {
            // A warm-up that fails only leaves the first uses to compile as they come.
            try { work(); }
            catch (Exception) { }
        }
        new Thread(Body) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = name }.Start();
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>Compiles every non-generic method with a body of the assemblies; returns how many were prepared.</summary>
    internal static int Prepare(IEnumerable<Assembly> assemblies)
    {
        var prepared = 0;
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
                if (!type.ContainsGenericParameters) prepared += PrepareMethodsOf(type, null);
        return prepared;
    }

    /// <summary>
    /// Compiles the methods of the closed generic types the assemblies' fields hold over value types
    /// (a list of contacts, a dictionary keyed by body pairs): code the runtime makes per such type,
    /// which neither a method-by-method sweep nor a ReadyToRun image of ours can hold. Returns how many
    /// types were prepared.
    /// </summary>
    internal static int PrepareFieldCollections(IEnumerable<Assembly> assemblies)
    {
        var closed = new HashSet<Type>();
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                FieldInfo[] fields;
                try { fields = type.GetFields(All); }
                catch (TypeLoadException) { continue; }
                foreach (var field in fields)
                {
                    var t = field.FieldType;
                    if (t.IsGenericType && !t.ContainsGenericParameters && t.GetGenericArguments().Any(a => a.IsValueType)) closed.Add(t);
                }
            }
        var sortSome = typeof(CodeWarmup).GetMethod(nameof(SortSome), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var type in closed)
        {
            // A list's sort runs a sorter made for its element type, which no field names.
            if (type.GetGenericTypeDefinition() == typeof(List<>) && type.GetGenericArguments()[0].IsValueType)
            {
                try { sortSome.MakeGenericMethod(type.GetGenericArguments()).Invoke(null, null); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TargetInvocationException) { }
            }
            var instantiation = type.GetGenericArguments().Select(a => a.TypeHandle).ToArray();
            PrepareMethodsOf(type, instantiation);
            foreach (var nested in type.GetNestedTypes(All))
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == instantiation.Length)
                {
                    // An enumerator or entry of the collection, closed over the same arguments.
                    try { PrepareMethodsOf(nested.MakeGenericType(type.GetGenericArguments()), instantiation); }
                    catch (ArgumentException) { }
                }
        }
        return closed.Count;
    }

    /// <summary>Sorts a list long enough for the full sort (partitions and all), by a comparison as the game's lists are sorted.</summary>
    private static void SortSome<T>()
    {
        var list = new List<T>(40);
        for (int i = 0; i < 40; i++) list.Add(default!);
        list.Sort(static (a, b) => 0);
        list.Sort(Comparer<T>.Create(static (a, b) => 0));
    }

    private static int PrepareMethodsOf(Type type, RuntimeTypeHandle[]? instantiation)
    {
        var prepared = 0;
        MethodBase[] methods;
        try { methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).ToArray(); }
        catch (TypeLoadException) { return 0; }
        foreach (var method in methods)
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
            try
            {
                if (instantiation == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
        }
        return prepared;
    }

    /// <summary>Binds the native entry points of the types' imports and makes their marshalling stubs, which a first call would otherwise make in a frame.</summary>
    internal static int PrelinkNative(params Type[] types)
    {
        var linked = 0;
        foreach (var type in types)
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                    linked++;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or ArgumentException or TypeLoadException) { }
            }
        return linked;
    }
}
