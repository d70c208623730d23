using CityFare.Kit.Remote;
using CityFare.Platform.Hosting;

namespace CityFare.Kit.Tests.Remote;

public sealed class StartupFetchWindowTests
{
    [Fact]
    public void Fetches_inside_one_window_share_its_bound_and_a_later_fetch_opens_a_new_window()
    {
        using var host = new HeadlessHost();
        var window = StartupFetchWindow.For(host.Engine);
        var bound = TimeSpan.FromMilliseconds(300);

        var first = window.Allowance(bound);
        Thread.Sleep(120);
        var second = window.Allowance(bound);

        Assert.True(first <= bound);
        Assert.True(second <= bound - TimeSpan.FromMilliseconds(120), $"second fetch may wait {second}");

        Thread.Sleep(250);
        Assert.True(window.Allowance(bound) > TimeSpan.FromMilliseconds(200));
        Assert.Same(window, StartupFetchWindow.For(host.Engine));
    }
}
