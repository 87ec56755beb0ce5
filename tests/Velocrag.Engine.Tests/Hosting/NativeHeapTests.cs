using System.Runtime.InteropServices;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Hosting;

public sealed class NativeHeapTests
{
    [Fact]
    public unsafe void Freed_blocks_inside_the_heap_go_back_to_the_system()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        NativeHeap.Configure();
        // Below the mapping threshold, so the blocks come from the arena; keep the last one so the arena's top
        // stays in use and only a trim (not the automatic top release) can return the freed pages.
        var blocks = new void*[400];
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i] = NativeMemory.Alloc(64 * 1024);
            new Span<byte>(blocks[i], 64 * 1024).Fill(1);
        }

        for (var i = 0; i < blocks.Length - 1; i++)
        {
            NativeMemory.Free(blocks[i]);
        }

        Assert.True(NativeHeap.Release());
        NativeMemory.Free(blocks[^1]);
    }
}
