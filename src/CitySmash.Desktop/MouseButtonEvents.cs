using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The left mouse button's presses and releases as the window system delivers them, in order.
/// Raylib keeps only the button's state at each poll, so a click whose press and release arrive
/// between two frames (a quick click, a touchpad tap) leaves no trace there. Raylib's window
/// library is built into its native library without exports; on Linux its mouse-button hook is
/// found in that file's symbol table, and ours is chained in front of Raylib's own. Where that
/// is not possible <see cref="active"/> stays false and the caller samples the state instead.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    /// <summary>A press or release of the left button, where the pointer was (window pixels from the top-left).</summary>
    public readonly record struct Edge(bool down, System.Numerics.Vector2 at);

    // One window per process: Raylib's own state is process-wide too. Touched on the main thread only
    // (the window library calls back from inside its event poll).
    private static readonly List<Edge> queue = new(8);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibHook;

    /// <summary>True once the hook is in place for the open window.</summary>
    public static bool active { get; private set; }

    // The symbol look-up started by Prepare: reading the library file takes longer than a frame.
    private static Task<(string path, ulong[] symbols)?>? lookup;

    /// <summary>Starts finding Raylib's hooks in its library file on a worker, once the window is open, so that <see cref="Install"/> does not hold up the first frame.</summary>
    public static void Prepare()
    {
        if (OperatingSystem.IsLinux()) lookup = Task.Run(Lookup);
    }

    private static (string path, ulong[] symbols)? Lookup()
    {
        var path = LoadedRaylibPath();
        if (path == null) return null;
        var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        return symbols == null ? null : (path, symbols);
    }

    /// <summary>Puts the hook in front of Raylib's for the window just opened; false (and nothing changed) where it cannot.</summary>
    public static bool Install()
    {
        active = false;
        queue.Clear();
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var prepared = Interlocked.Exchange(ref lookup, null);
            if ((prepared != null ? prepared.GetAwaiter().GetResult() : Lookup()) is not { } found) return false;
            var (path, symbols) = found;
            if (!NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
            // The exported function pins where the file's addresses landed in memory.
            var bias = initWindow - (nint)symbols[0];
            if (symbols[1] == 0 || symbols[2] == 0) return false;
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols[1]);
            var setHook = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(bias + (nint)symbols[2]);
            var window = currentContext();
            if (window == 0) return false;
            raylibHook = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setHook(window, &OnButton);
            active = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            // Clicks are then sampled once a frame.
            return false;
        }
    }

    /// <summary>Hands over the edges since the last call, oldest first.</summary>
    public static void Drain(List<Edge> into)
    {
        into.AddRange(queue);
        queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Action 1 is a press, 0 a release (2, a repeat, is not sent for buttons).
        if (button == (int)MouseButton.Left && action is 0 or 1)
        {
            var m = Raylib.GetMousePosition();
            queue.Add(new Edge(action == 1, new System.Numerics.Vector2(m.X, m.Y)));
        }
        if (raylibHook != null) raylibHook(window, button, action, mods);
    }

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
        }
        return null;
    }

    /// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static class ElfSymbols
    {
        private const int SymbolTable = 2;

        /// <summary>The value of each name (0 where absent), or null when the file is not such an ELF file or has no symbol table.</summary>
        public static ulong[]? Read(string path, params string[] names)
        {
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
            if (span[4] != 2 || span[5] != 1) return null;
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var found = new ulong[names.Length];
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            for (int s = 0; s < sectionCount; s++)
            {
                var header = Slice(span, sectionsAt + (long)s * sectionSize, 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                var table = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]),
                    (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
                var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
                var stringsHeader = Slice(span, sectionsAt + (long)link * sectionSize, 64);
                var strings = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]),
                    (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
                if (entry < 24) return null;
                for (int at = 0; at + entry <= table.Length; at += entry)
                {
                    var sym = table.Slice(at, entry);
                    var name = Name(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(sym));
                    for (int n = 0; n < names.Length; n++)
                        if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                            found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
                return found[0] == 0 ? null : found;
            }
            return null;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long at, long length)
        {
            if (at < 0 || length < 0 || at + length > span.Length) throw new BadImageFormatException("a section lies outside the file");
            return span.Slice((int)at, (int)length);
        }

        private static ReadOnlySpan<byte> Name(ReadOnlySpan<byte> strings, int at)
        {
            if (at < 0 || at >= strings.Length) return default;
            var rest = strings[at..];
            var end = rest.IndexOf((byte)0);
            return end < 0 ? rest : rest[..end];
        }
    }
}
