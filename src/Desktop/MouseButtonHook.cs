using System.Runtime.InteropServices;
using Raylib_cs;
using Splinerush.Engine;

namespace Splinerush.Desktop;

/// <summary>
/// Hears every mouse button event the window system delivers. The window library only compares button states
/// between polls, so a press and release inside one frame vanish there; its own windowing layer still calls
/// a per-event callback, which this hook sits in front of (passing each event on unchanged). The callback
/// setter is not exported, so it is found in the library's symbol table; where that fails (a stripped or
/// foreign build) the hook stays off and the poll alone is used.
/// </summary>
static unsafe class MouseButtonHook
{
    static ClickLatch latch;
    static delegate* unmanaged<nint, int, int, int, void> next;
    static bool installed;

    /// <summary>Sends the window's left-button presses to <paramref name="target"/> from now on; once per window.</summary>
    public static bool Install(ClickLatch target)
    {
        latch = target;
        if (installed) return true;
        try
        {
            nint setter = FindSetter();
            if (setter == 0) { Log.Info("Mouse: no per-event hook in this window library; very short clicks may be missed"); return false; }
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            next = set((nint)Raylib.GetWindowHandle(), &OnButton);
            installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            Log.Info("Mouse: per-event hook not installed (" + e.Message + ")");
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) latch?.Press();
        if (next != null) next(window, button, action, mods);
    }

    /// <summary>The address of the windowing layer's mouse-button callback setter in the loaded library, or 0.</summary>
    static nint FindSetter()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        string path = LoadedPath("raylib");
        if (path == null) return 0;
        const string anchor = "PollInputEvents", setter = "glfwSetMouseButtonCallback";
        var values = ElfSymbols.Find(File.ReadAllBytes(path), anchor, setter);
        if (!values.TryGetValue(anchor, out ulong a) || !values.TryGetValue(setter, out ulong s)) return 0;
        nint handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint anchorAt = NativeLibrary.GetExport(handle, anchor);
        long bias = anchorAt - (long)a;
        // A shared object is mapped page-aligned; anything else means the file is not the one loaded.
        if ((bias & 0xfff) != 0) return 0;
        return (nint)(bias + (long)s);
    }

    /// <summary>The file of a loaded library whose name holds <paramref name="name"/>, from this process's memory map.</summary>
    static string LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string file = line[slash..];
            if (Path.GetFileName(file).StartsWith("lib" + name, StringComparison.Ordinal) && file.Contains(".so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
public static class ElfSymbols
{
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3a), shnum = U16(elf, 0x3c);
        for (int i = 0; i < shnum; i++)
        {
            int sh = Checked(elf, shoff + (ulong)(i * shentsize), 64);
            if (U32(elf, sh + 4) != 2) continue; // SHT_SYMTAB
            int symOff = Checked(elf, U64(elf, sh + 0x18), 0), link = (int)U32(elf, sh + 0x28);
            ulong symSize = U64(elf, sh + 0x20), entSize = U64(elf, sh + 0x38);
            int strSh = Checked(elf, shoff + (ulong)(link * shentsize), 64);
            int strOff = Checked(elf, U64(elf, strSh + 0x18), 0);
            int strEnd = Checked(elf, U64(elf, strSh + 0x18) + U64(elf, strSh + 0x20), 0);
            if (entSize < 24) throw new FormatException("bad symbol entry size");
            for (ulong at = 0; at + 24 <= symSize; at += entSize)
            {
                int sym = Checked(elf, (ulong)symOff + at, 24);
                int nameAt = strOff + (int)U32(elf, sym);
                if (nameAt >= strEnd) continue;
                var rest = elf[nameAt..strEnd];
                int len = rest.IndexOf((byte)0);
                if (len < 0) continue;
                for (int n = 0; n < wanted.Length; n++)
                    if (rest[..len].SequenceEqual(wanted[n]) && U16(elf, sym + 6) != 0) found[names[n]] = U64(elf, sym + 8);
            }
        }
        return found;
    }

    static int Checked(ReadOnlySpan<byte> elf, ulong offset, int length)
    {
        if (offset > (ulong)elf.Length || (ulong)elf.Length - offset < (ulong)length) throw new FormatException("offset outside the file");
        return (int)offset;
    }
    static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
