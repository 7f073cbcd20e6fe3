using System.Globalization;
using System.Runtime.InteropServices;
using Blackout.Engine.Input;
using Raylib_cs;

namespace Blackout.Engine.Raylib;

/// <summary>
/// Every mouse button press and release, in order, straight from the window system's callback. Raylib keeps
/// only the button state at each poll, so a tap that goes down and up between two polls never reaches it; a
/// touchpad tap is often that short. The callback is chained in front of Raylib's own, which still runs.
/// GLFW inside the Raylib library exports none of its functions, so the setter is found in the library's
/// symbol table: Linux only, and only when the address that gives for an exported function checks out.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int Capacity = 64;
    private const string Anchor = "GetWindowHandle";
    private const string Setter = "glfwSetMouseButtonCallback";

    // Filled by the callback during Raylib's event poll and drained by the input read, both on the main thread.
    private static readonly Queue<MouseButtonEvent> Pending = new();
    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;

    /// <summary>True once the callback is in place.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the callback in front of Raylib's on the open window; false (with the reason) where it cannot.</summary>
    public static bool TryInstall(out string? reason)
    {
        reason = null;
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux())
        {
            reason = "only on Linux";
            return false;
        }
        try
        {
            if (FindSetter(out reason) is not { } setter) return false;
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            _raylibCallback = set((nint)Raylib_cs.Raylib.GetWindowHandle(), &OnMouseButton);
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException or OverflowException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<MouseButtonEvent> into)
    {
        while (Pending.TryDequeue(out var e)) into.Add(e);
    }

    /// <summary>The window is closing, and the callback goes with it; events not drained are dropped.</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        _raylibCallback = null;
        Pending.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release; buttons past the middle one are not read.
        if (button is >= 0 and < 3 && action is 0 or 1)
        {
            if (Pending.Count == Capacity) Pending.Dequeue();
            Pending.Enqueue(new MouseButtonEvent(button, action == 1));
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    /// <summary>The address of GLFW's button-callback setter in the loaded Raylib library, checked against an exported function; none, with the reason, when it cannot be trusted.</summary>
    internal static nint? FindSetter(out string? reason)
    {
        reason = null;
        if (LoadedRaylib() is not var (path, loadBase))
        {
            reason = "the Raylib library is not among the loaded ones";
            return null;
        }
        var symbols = ElfSymbols.Find(path, [Anchor, Setter]);
        var library = NativeLibrary.Load(path);
        try
        {
            if (!symbols.TryGetValue(Anchor, out var anchor) || !symbols.TryGetValue(Setter, out var setter)
                || !NativeLibrary.TryGetExport(library, Anchor, out var exported) || (nuint)exported != loadBase + (nuint)anchor)
            {
                reason = "the Raylib library's symbol table does not name its window system's functions";
                return null;
            }
            return (nint)(loadBase + (nuint)setter);
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // The file and load base of the Raylib library in this process, from the kernel's list of its mappings.
    private static (string Path, nuint Base)? LoadedRaylib()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || !Path.GetFileName(fields[5]).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (ulong.Parse(fields[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0) continue;
            var start = ulong.Parse(fields[0].AsSpan(0, fields[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (fields[5].Trim(), (nuint)start);
        }
        return null;
    }
}
