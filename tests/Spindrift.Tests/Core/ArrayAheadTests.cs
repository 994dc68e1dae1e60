using Spindrift.Platform;

namespace Spindrift.Tests.Core;

/// <summary>A buffer grown into an array a worker made ahead keeps what it held and allocates nothing
/// on the growing thread; without one ready it is grown as before, and nothing is lost either way.</summary>
public class ArrayAheadTests
{
    private static int[] Counting(int length)
    {
        var a = new int[length];
        for (int i = 0; i < length; i++) a[i] = i + 1;
        return a;
    }

    private static void WaitReady(ArrayAhead<int> ahead)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!ahead.Ready && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(ahead.Ready, "the worker did not make the array");
    }

    [Theory]
    [InlineData(true, 200, 0)]     // made ahead, long enough: copied into, nothing allocated here
    [InlineData(false, 200, 800)]  // never asked: allocated here, as a buffer always grew
    [InlineData(true, 400, 1600)]  // made ahead but shorter than the growth now needs: allocated here
    public void Growing_keeps_the_items_and_allocates_only_without_a_fitting_array_ahead(bool ask, int length, int atLeastBytes)
    {
        var ahead = new ArrayAhead<int>();
        var buffer = Counting(100);
        if (ask)
        {
            ahead.Ask(200);
            WaitReady(ahead);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        ahead.Grow(ref buffer, 100, length);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(length, buffer.Length);
        Assert.Equal(Counting(100), buffer[..100]);
        Assert.All(buffer[100..], v => Assert.Equal(0, v));
        if (atLeastBytes == 0) Assert.Equal(0, allocated);
        else Assert.True(allocated >= atLeastBytes, $"allocated {allocated} B");
        Assert.False(ahead.Pending);
    }

    [Fact]
    public void One_instance_serves_each_doubling_in_turn()
    {
        var ahead = new ArrayAhead<int>();
        var buffer = Counting(16);
        for (int length = 32; length <= 512; length *= 2)
        {
            ahead.Ask(length);
            ahead.Ask(length * 8); // a second ask while one is pending changes nothing
            WaitReady(ahead);
            int used = length / 2;
            long before = GC.GetAllocatedBytesForCurrentThread();
            ahead.Grow(ref buffer, used, length);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(length, buffer.Length);
            Assert.Equal(Counting(16), buffer[..16]);
        }
    }
}
