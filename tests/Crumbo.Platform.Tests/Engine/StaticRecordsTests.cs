/*
 * Checks the registry of reset actions that puts static state back to its starting values. Tests
 * register actions by name or by type, run ResetAll and look at what the actions changed, first on
 * a bare StaticRecords and then through a HeadlessHost.
 */
using Crumbo.Platform.Hosting;

namespace Crumbo.Platform.Tests.Engine;

public class StaticRecordsTests
{
    private static class Counter
    {
        public static int Value = 0;
    }

    [Fact]
    public void Reset_all_runs_every_reset_in_the_order_registered()
    {
        var order = new List<string>();
        var records = new StaticRecords();
        records.Register("first", () => order.Add("first"));
        // Only this registration passes a type, and only that type turns up in Dumped.
        records.Register("second", () => order.Add("second"), typeof(Counter));
        records.ResetAll();
        Assert.Equal(["first", "second"], order);
        Assert.Equal([typeof(Counter)], records.Dumped);
    }

    [Fact]
    public void Registering_a_name_again_replaces_it_so_a_reset_never_runs_twice()
    {
        var calls = 0;
        var records = new StaticRecords();
        records.Register(typeof(Counter), () => calls += 1);
        // The different amounts show which actions ran: 10 means the second alone, while 11 would
        // mean both.
        records.Register(typeof(Counter), () => calls += 10);
        records.ResetAll();
        Assert.Equal(10, calls);
        Assert.Single(records.All);
        Assert.True(records.IsRegistered(nameof(Counter)));
    }

    [Fact]
    public void A_headless_host_resets_what_its_registration_added_before_the_first_scene()
    {
        Counter.Value = 7;
        // The reset has already run when the constructor returns, which is why 7 is gone without a
        // call to ResetAll.
        var host = new HeadlessHost(e => e.Records.Register(typeof(Counter), () => Counter.Value = 0));
        Assert.Equal(0, Counter.Value);
        Counter.Value = 3;
        host.Engine.Records.ResetAll();
        Assert.Equal(0, Counter.Value);
    }
}
