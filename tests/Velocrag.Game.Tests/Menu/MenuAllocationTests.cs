namespace Velocrag.Game.Tests.Menu;

public sealed class MenuAllocationTests
{
    [Fact]
    public void A_steady_menu_frame_allocates_nothing()
    {
        using var menu = new MenuWorld();
        menu.Host.Step(300);

        // The smallest of a few windows: a timer or a probe may allocate now and then, a per-frame allocation shows
        // in every window.
        var smallest = long.MaxValue;
        for (var w = 0; w < 8; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            menu.Host.Step(20);
            smallest = Math.Min(smallest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, smallest);
    }
}
