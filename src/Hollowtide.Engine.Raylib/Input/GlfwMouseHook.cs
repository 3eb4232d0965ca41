using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowtide.Engine.Raylib.Input;

/// <summary>
/// Hears the mouse buttons where GLFW delivers them, so a click that goes down and up inside one event poll
/// (a touchpad tap, a fast clicker) still counts. Raylib keeps GLFW inside its own library and exports none
/// of it; the library's symbol table (Linux builds keep one) gives the place of glfwSetMouseButtonCallback,
/// and the hook hands every event on to Raylib's own callback. Where that cannot be found the hook stays off
/// and the looks between frames serve alone.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    private const int GlfwPress = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static int s_pressed;

    public static bool Installed { get; private set; }

    /// <summary>Sets the hook on the open window; false, changing nothing, when GLFW's setter cannot be found.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor) || MappedFile(anchor) is not { } file)
        {
            return false;
        }

        try
        {
            if (FunctionOffsets(File.ReadAllBytes(file), Anchor, Setter) is not { } offsets)
            {
                return false;
            }

            var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (anchor - (nint)offsets.Anchor + (nint)offsets.Target);
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            s_raylibCallback = setter(window, &OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The buttons pressed since the last take, one bit each by GLFW's number (0 left, 1 right, 2 middle).</summary>
    public static int TakePresses()
    {
        var pressed = s_pressed;
        s_pressed = 0;
        return pressed;
    }

    /// <summary>The values of two function symbols in an ELF64 file's symbol table, or null when it has none or lacks one.</summary>
    internal static (ulong Anchor, ulong Target)? FunctionOffsets(ReadOnlySpan<byte> elf, string anchorName, string targetName)
    {
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        ulong? anchor = null;
        ulong? target = null;
        for (var s = 0; s < sectionCount; s++)
        {
            var section = Slice(elf, sectionsAt + ((long)s * sectionSize), 64);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue; // not SHT_SYMTAB
            }

            var symbols = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var linked = Slice(elf, sectionsAt + ((long)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize), 64);
            if (linked.IsEmpty)
            {
                return null;
            }

            var names = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
            for (var at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var symbol = symbols.Slice(at, 24);
                if ((symbol[4] & 0xF) != 2)
                {
                    continue; // not STT_FUNC
                }

                var name = Name(names, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (name.SequenceEqual(anchorName.AsSpan()))
                {
                    anchor = value;
                }
                else if (name.SequenceEqual(targetName.AsSpan()))
                {
                    target = value;
                }
            }
        }

        return anchor is { } a && target is { } t && a != 0 && t != 0 ? (a, t) : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < 31)
        {
            s_pressed |= 1 << button;
        }

        if (s_raylibCallback != null)
        {
            s_raylibCallback(window, button, action, mods);
        }
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> bytes, long start, long length) =>
        start >= 0 && length >= 0 && start + length <= bytes.Length ? bytes.Slice((int)start, (int)length) : default;

    private static ReadOnlySpan<char> Name(ReadOnlySpan<byte> names, int at)
    {
        if ((uint)at >= (uint)names.Length)
        {
            return default;
        }

        var end = names[at..].IndexOf((byte)0);
        var bytes = end < 0 ? names[at..] : names.Slice(at, end);
        return System.Text.Encoding.ASCII.GetString(bytes);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var dash = line.IndexOf('-');
                var space = line.IndexOf(' ');
                var path = line.IndexOf('/');
                if (dash < 0 || space < dash || path < 0
                    || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to))
                {
                    continue;
                }

                if ((ulong)address >= from && (ulong)address < to)
                {
                    return line[path..];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
