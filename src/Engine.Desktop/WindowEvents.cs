using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Keeps every key and mouse button press and release of the window in order. The window library reports only
/// the state at each poll, so a click whose press and release land between two polls (a quick click, a touchpad
/// tap) would vanish. Its own window callbacks are not exported, but the library ships its symbol table: the
/// callbacks are found there, checked against an exported function, and chained in front of the library's own.
/// When that fails the input falls back to reading the state (quick clicks are then lost) and says so once.
/// </summary>
internal static unsafe class WindowEvents
{
    public readonly record struct Raw(bool IsKey, int Code, bool Down, Vector2 Position, bool Repeat = false);

    // static because the window library is: its callbacks are plain functions with no object to reach, and the
    // library keeps one window per process
    private static readonly List<Raw> Queue = [];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _nextMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged[Cdecl]<IntPtr> _currentWindow;
    // the window the callbacks are on: a window opened after it closed (a second host in one process) has none yet
    private static IntPtr _window;

    public static bool Installed { get; private set; }

    /// <summary>Installs the callbacks on the open window; returns false (and why) when it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (Installed && _currentWindow() == _window) return true;
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) { why = "raylib not loaded"; return false; }
            var probe = NativeLibrary.GetExport(lib, "PollInputEvents");
            Dl_info info;
            if (dladdr(probe, &info) == 0 || info.dli_fname == IntPtr.Zero) { why = "no path for raylib"; return false; }
            string path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Read(path, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count < 4) { why = "window callbacks not in raylib's symbol table"; return false; }
            // the table's addresses are offsets from the load address: check one against what the loader says
            if (info.dli_fbase + (nint)symbols["PollInputEvents"] != probe) { why = "symbol table does not match the loaded library"; return false; }

            // the window whose context the library made current, which is the one it opened
            var current = (delegate* unmanaged[Cdecl]<IntPtr>)(info.dli_fbase + (nint)symbols["glfwGetCurrentContext"]);
            var window = current();
            if (window == IntPtr.Zero) { why = "no window"; return false; }
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(info.dli_fbase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)(info.dli_fbase + (nint)symbols["glfwSetKeyCallback"]);
            _nextMouse = setMouse(window, &OnMouse);
            _nextKey = setKey(window, &OnKey);
            _currentWindow = current;
            _window = window;
            // what the closed window left unread is not this one's
            Queue.Clear();
            Installed = true;
            return true;
        }
        // a truncated or odd library file reads past its end or overflows an offset: fall back, do not crash
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException
                                      or InvalidDataException or ArgumentOutOfRangeException or OverflowException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Moves what arrived since the last call into the list, oldest first.</summary>
    public static void Drain(List<Raw> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouse(IntPtr window, int button, int action, int mods)
    {
        // the library has already moved the cursor for events before this one
        if (action is 0 or 1) Queue.Add(new Raw(false, button, action == 1, GetMousePosition()));
        if (_nextMouse != null) _nextMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // 2 is the system's typing repeat of a held key: menus step on it
        if (action is 0 or 1 or 2) Queue.Add(new Raw(true, key, action != 0, default, action == 2));
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, Dl_info* info);
}

/// <summary>Reads named entries of a 64-bit ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2)
            throw new InvalidDataException("not a 64-bit ELF file");
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (U32(span, sh + 4) != 2) continue; // the full table, not the dynamic one
            ulong offset = U64(span, sh + 0x18), size = U64(span, sh + 0x20), entsize = U64(span, sh + 0x38);
            int link = (int)U32(span, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            int strOff = checked((int)U64(span, strSh + 0x18));
            if (entsize < 24) throw new InvalidDataException("odd symbol size");
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                int sym = checked((int)(offset + e));
                int nameOff = strOff + (int)U32(span, sym);
                int len = span[nameOff..].IndexOf((byte)0);
                if (len <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(span.Slice(nameOff, len));
                if (!wanted.Contains(name)) continue;
                ulong value = U64(span, sym + 8);
                if (value != 0) found[name] = value;
                if (found.Count == wanted.Count) return found;
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
