using System.Runtime.InteropServices;

namespace Vorda.App;

/// <summary>
/// How the C allocator keeps the native memory of this process: the pixels of every picture
/// decoded, the driver's textures (a software driver keeps them in ordinary memory) and the
/// fonts' glyphs. By default it raises its threshold for giving large blocks their own pages
/// each time one is freed, so later pictures are carved from the heap and their room is kept
/// after they are freed; and each thread that decodes gets an arena of its own that keeps its
/// free room too. Told once at start: large blocks always get their own pages (returned when
/// freed) and the threads share two arenas.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Blocks from this size up (a 256-pixel-wide picture's rows and up) get pages of their own.</summary>
    public const int OwnPagesFrom = 256 << 10;

    /// <summary>Applies the settings; false where the C library has no such settings (not glibc).</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(MmapThreshold, OwnPagesFrom) == 1
                & MallOpt(TrimThreshold, OwnPagesFrom) == 1
                & MallOpt(ArenaMax, 2) == 1;
        }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Returns the C heap's free room to the system (glibc only; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
