using System.Runtime.InteropServices;
using DressUp.Engine.Raylib.Native;

namespace DressUp.Engine.Raylib.Tests.Native;

public sealed class NativeHeapTests
{
    /// <summary>glibc marks a block mapped on its own in its chunk header, the word before the block (IS_MMAPPED).</summary>
    private static unsafe bool IsMappedOnItsOwn(void* block) => (((nuint*)block)[-1] & 2) != 0;

    [Fact]
    public void APictureSizedBlockIsMappedOnItsOwnEvenAfterOneWasFreed()
    {
        NativeHeap.KeepLargeBlocksSeparate();
        NativeHeap.KeepLargeBlocksSeparate();
        if (!OperatingSystem.IsLinux())
        {
            Assert.False(NativeHeap.Configured);
            return;
        }

        Assert.True(NativeHeap.Configured);
        const int PictureBytes = 640 * 720 * 4;
        for (int round = 0; round < 3; round++)
        {
            // Left to itself glibc would put the second and later blocks of this size in a heap arena, where what
            // they leave when freed stays in the process.
            unsafe
            {
                void* block = NativeMemory.Alloc(PictureBytes);
                try
                {
                    Assert.True(IsMappedOnItsOwn(block), $"round {round}: the block is not mapped on its own");
                }
                finally
                {
                    NativeMemory.Free(block);
                }
            }
        }
    }
}
