using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// Where the window library's own messages go: to the host's log (standard error and the run's log
/// file), each distinct one once, never to standard output, where they would spoil a command's own
/// output (<c>bench --json</c>). While the window opens, an error saying the display cannot make the GL
/// context ends the process with one clear line: the window library would carry on without a window
/// and crash.
/// </summary>
internal static unsafe class RaylibLog
{
    // The window library is one per process and runs on the thread that opened the window.
    private static TextWriter sink = TextWriter.Null;
    private static Action<string>? contextFailed;
    private static readonly HashSet<string> seen = [];
    private static bool installed;

    /// <summary>Sends the library's messages to <paramref name="log"/> from now on.</summary>
    public static void SendTo(TextWriter log)
    {
        sink = log;
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>While the window opens, <paramref name="failed"/> hears why the GL context cannot be made (it must not return); null once it is open.</summary>
    public static void WhileOpening(Action<string>? failed) => contextFailed = failed;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        string text;
        try
        {
            text = Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            text = new string(format);
        }
        if (contextFailed != null && ContextProblem(text) is { } problem) contextFailed(problem);
        if (!seen.Add(text)) return;
        sink.WriteLine("raylib: " + text);
    }

    // The window system's codes for a context that cannot be made: no GL at all, no GL of the
    // version asked for, no pixel format that fits.
    private const int ApiUnavailable = 0x10006, VersionUnavailable = 0x10007, FormatUnavailable = 0x10009;

    /// <summary>The player's line for a message saying the GL context cannot be made, else null.</summary>
    internal static string? ContextProblem(string message)
    {
        const string prefix = "GLFW: Error: ";
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = message.AsSpan(prefix.Length);
        var space = rest.IndexOf(' ');
        if (space <= 0 || !int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return null;
        var at = message.IndexOf("Description: ", StringComparison.Ordinal);
        var why = at >= 0 ? message[(at + "Description: ".Length)..].Trim() : "";
        var detail = why.Length > 0 ? $" ({why})" : "";
        return code switch
        {
            VersionUnavailable => $"the display's OpenGL is older than 3.3, which CitySmash needs; update the graphics driver{detail}",
            ApiUnavailable => $"the display offers no OpenGL{detail}",
            FormatUnavailable => $"the display's OpenGL has no suitable frame buffer{detail}",
            _ => null,
        };
    }
}
