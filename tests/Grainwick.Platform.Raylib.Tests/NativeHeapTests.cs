using System.Runtime.InteropServices;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>The C heap's figures, and handing its freed pages back as a scene switch does.</summary>
public class NativeHeapTests
{
    private const int Blocks = 768;

    // Below glibc's threshold for blocks mapped on their own, so they come from the arena, which keeps them when freed.
    private const int BlockBytes = 64 * 1024;

    [Fact]
    public void Freed_blocks_stay_with_the_process_until_the_heap_is_trimmed()
    {
        if (!NativeHeap.CanTrim || ResidentMemory.Read() is null)
        {
            Assert.False(OperatingSystem.IsLinux() && NativeHeap.Read() is not null, "glibc reads its figures but cannot trim");
            return;
        }

        var ones = new byte[BlockBytes];
        Array.Fill(ones, (byte)1);
        var blocks = new nint[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            // Written to, so that the pages are resident.
            blocks[i] = Marshal.AllocHGlobal(BlockBytes);
            Marshal.Copy(ones, 0, blocks[i], BlockBytes);
        }

        // Every eighth block (the last one too) stays as a fence: freed runs between fences cannot
        // join the arena's top, which freeing alone would give back.
        static bool Fence(int i) => i % 8 == 7;
        var inUse = NativeHeap.Read()!.Value.InUse;
        var freedBytes = 0L;
        for (var i = 0; i < Blocks; i++)
        {
            if (!Fence(i))
            {
                Marshal.FreeHGlobal(blocks[i]);
                freedBytes += BlockBytes;
            }
        }

        try
        {
            var freed = NativeHeap.Read()!.Value;
            Assert.True(inUse - freed.InUse >= freedBytes * 9 / 10, $"in use went from {inUse} to {freed.InUse} bytes");

            var before = ResidentMemory.Read()!.Value.Anonymous;
            Assert.True(NativeHeap.Trim(out var problem), problem);
            var after = ResidentMemory.Read()!.Value.Anonymous;

            // Half of it at least: other tests of this run allocate beside this one.
            Assert.True(before - after >= freedBytes / 2, $"trimming took resident memory from {before} to {after} bytes, with {freedBytes} freed");
        }
        finally
        {
            for (var i = 0; i < Blocks; i++)
            {
                if (Fence(i))
                {
                    Marshal.FreeHGlobal(blocks[i]);
                }
            }
        }
    }
}
