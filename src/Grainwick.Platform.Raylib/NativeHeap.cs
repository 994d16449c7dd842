using System.Globalization;
using System.Runtime.InteropServices;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// The C heap under the game: raylib, the GL driver and the sound device allocate there, and glibc
/// keeps what they free for reuse instead of giving it back, so a scene's buffers and textures
/// still count in the process after it is gone. <see cref="Trim"/> hands those pages back; the
/// figures say how much the heap holds. Where the C library has no such calls (not Linux, or not
/// glibc) nothing is done and the figures are null.
/// </summary>
public static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged[Cdecl]<nuint, int> MallocTrim;
    private static readonly delegate* unmanaged[Cdecl]<MallInfo2> MallInfo;

    static NativeHeap()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            MallocTrim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        }

        // mallinfo2 came with glibc 2.33; the older mallinfo's int fields wrap past 2 GB.
        if (NativeLibrary.TryGetExport(libc, "mallinfo2", out var info))
        {
            MallInfo = (delegate* unmanaged[Cdecl]<MallInfo2>)info;
        }
    }

    /// <summary>True when the C library can hand its free pages back.</summary>
    public static bool CanTrim => MallocTrim != null;

    /// <summary>
    /// Hands the C heap's free pages back to the system; false with the reason when it cannot
    /// (no such call here). Whether any page was free to give is not a failure.
    /// </summary>
    public static bool Trim(out string? problem)
    {
        if (MallocTrim == null)
        {
            problem = "the C library has no malloc_trim";
            return false;
        }

        problem = null;
        MallocTrim(0);
        return true;
    }

    /// <summary>What the C heap holds now, or null where it cannot be read.</summary>
    public static HeapFigures? Read()
    {
        if (MallInfo == null)
        {
            return null;
        }

        var m = MallInfo();
        // Large blocks are mapped one by one and count as in use; the arenas' free room is kept.
        return new HeapFigures((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks);
    }

    /// <summary>Bytes of the C heap in use (with its large mapped blocks), and free but kept by the C library.</summary>
    public readonly record struct HeapFigures(long InUse, long FreeKept);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}

/// <summary>What the process holds in memory, split the way the kernel counts it (Linux only).</summary>
public static class ResidentMemory
{
    /// <summary>
    /// Resident bytes of anonymous memory (heaps, the GL driver's buffers), of mapped files (code,
    /// libraries) and of shared memory (the runtime's compiled code is mapped twice through it), or
    /// null off Linux.
    /// </summary>
    public static (long Anonymous, long Files, long Shared)? Read()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            long? anon = null, files = null, shared = null;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kilobytes(line);
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    files = Kilobytes(line);
                }
                else if (line.StartsWith("RssShmem:", StringComparison.Ordinal))
                {
                    shared = Kilobytes(line);
                }
            }

            return anon is { } a && files is { } f && shared is { } s ? (a, f, s) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    // "RssAnon:	  123456 kB"
    private static long? Kilobytes(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : null;
    }
}
