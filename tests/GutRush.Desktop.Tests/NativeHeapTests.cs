using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>Freed texture pixels go back to the system: blocks of a megabyte or more get mappings of their own.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public unsafe void ABigBlockIsMappedOnItsOwnEvenAfterABiggerOneWasFreed()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) || !NativeLibrary.TryGetExport(libc, "mallinfo2", out IntPtr mallinfo2))
        {
            return;
        }

        RuntimeHelpers.RunClassConstructor(typeof(TextureCache).TypeHandle);
        // Left to itself glibc would now serve blocks up to 16 MB from its main heap, which does not shrink.
        NativeMemory.Free(NativeMemory.Alloc(16 << 20));
        long mappedBefore = Mapped(mallinfo2);
        void* pixels = NativeMemory.Alloc(2 * TextureCache.OwnMappingBytes);
        try
        {
            Assert.True(Mapped(mallinfo2) - mappedBefore >= 2 * TextureCache.OwnMappingBytes);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    // mallinfo2's hblkhd: bytes in blocks that have a mapping of their own.
    private static unsafe long Mapped(IntPtr mallinfo2)
    {
        var info = ((delegate* unmanaged<Info>)mallinfo2)();
        return (long)info.Hblkhd;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Info
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }
}
