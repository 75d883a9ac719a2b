using System;
using System.Runtime.InteropServices;
using Xunit;

namespace Brickhold.Engine.Tests;

public class NativeHeapTests
{
    // A wrong parameter code or value would silently leave the driver's heap as it was.
    [Fact]
    public void KeepFreedMemory_IsTakenWhereTheCLibraryOffersIt_AndIsANoOpElsewhere()
    {
        bool offered = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc)
            && NativeLibrary.TryGetExport(libc, "mallopt", out _);
        Assert.Equal(offered, NativeHeap.KeepFreedMemory());
    }
}
