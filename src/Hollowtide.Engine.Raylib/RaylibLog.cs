using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Hollowtide.Engine.Diagnostics;
using Raylib_cs;

namespace Hollowtide.Engine.Raylib;

/// <summary>
/// Sends Raylib's own warnings and errors to the game's log instead of the console, and keeps the sound
/// library's complaints about a missing sound card off the console. Raylib has one log per process, so
/// this is process-wide: the last host to attach owns it.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? s_log;
    private static int s_quiet;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> s_vsnprintf;
    private static bool s_routed;

    // Lines that came before the first log was attached (a window opened before the game had its log);
    // once a log has been attached, lines with none are dropped.
    private static readonly List<(bool Error, string Text)> s_held = [];
    private static bool s_attachedOnce;

    public static void Attach(Log log)
    {
        Route();
        List<(bool Error, string Text)> held;
        lock (s_held)
        {
            s_log = log;
            s_attachedOnce = true;
            held = [.. s_held];
            s_held.Clear();
        }

        foreach (var (error, text) in held)
        {
            Write(log, error, text);
        }
    }

    /// <summary>Takes Raylib's lines over before there is a log: they are kept for the first <see cref="Attach"/>.</summary>
    public static void Route()
    {
        if (s_routed)
        {
            return;
        }

        s_routed = true;
        s_vsnprintf = FindFormatter();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
        SilenceAlsa();
    }

    public static void Detach(Log log)
    {
        if (s_log == log)
        {
            s_log = null;
        }
    }

    /// <summary>While held, Raylib's lines are dropped: the caller reports the outcome itself, once.</summary>
    public static QuietScope Quiet() => new();

    /// <summary>Drops Raylib's lines until disposed.</summary>
    public readonly struct QuietScope : IDisposable
    {
        public QuietScope() => Interlocked.Increment(ref s_quiet);

        public void Dispose() => Interlocked.Decrement(ref s_quiet);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (Volatile.Read(ref s_quiet) > 0 || level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        try
        {
            var text = Format(format, args);
            var error = level >= (int)TraceLogLevel.Error;
            Log? log;
            lock (s_held)
            {
                log = s_log;
                if (log is null)
                {
                    if (!s_attachedOnce)
                    {
                        s_held.Add((error, text));
                    }

                    return;
                }
            }

            Write(log, error, text);
        }
        catch (Exception e)
        {
            // Nothing may escape into native code.
            Console.Error.WriteLine($"Raylib log line lost: {e.Message}");
        }
    }

    private static void Write(Log log, bool error, string text)
    {
        if (error)
        {
            log.Error("Raylib: " + text);
        }
        else
        {
            log.Warning("Raylib: " + text);
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (s_vsnprintf is null)
        {
            return Marshal.PtrToStringUTF8((nint)format) ?? "";
        }

        const int size = 1024;
        var buffer = stackalloc byte[size];
        var written = s_vsnprintf(buffer, size, format, args);
        var length = Math.Clamp(written, 0, size - 1);
        return Encoding.UTF8.GetString(buffer, length);
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> FindFormatter()
    {
        // The C library's vsnprintf fills in Raylib's printf-style arguments.
        string[] names = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"]
            : ["libc.so.6", "libc"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "vsnprintf", out var function))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)function;
            }
        }

        return null;
    }

    /// <summary>ALSA prints a page of errors to stderr when there is no sound card; the game reports that in one line of its own.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
