/*
 * Runs PanelAdService inside a headless host with one empty scene, moving time by hand with Step
 * and RunSeconds so that the countdown can be checked at chosen moments. Start builds a new host
 * and service per test; the test then shows an advert, lets time pass or clicks the close button,
 * and checks the reported result, the overlay and the time scale.
 */
using Crumbo.Game.Services;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Tests.Services;

public class PanelAdServiceTests
{
    private static (HeadlessHost Host, PanelAdService Ads) Start()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("S", 0, _ => { }));
        host.LoadScene("S");
        // Three seconds sets the sums below: after about 2.5 s nothing may be reported, and 1 s
        // more passes the end.
        var ads = new PanelAdService(host.Engine) { RewardedSeconds = 3f };
        host.Engine.SetService<IAdService>(ads);
        return (host, ads);
    }

    [Fact]
    public void Letting_the_count_run_out_finishes_the_video_and_closes_the_panel()
    {
        var (host, ads) = Start();
        var results = new List<ShowResult>();
        ads.Show(PanelAdService.RewardedPlacement, results.Add);
        host.Step();
        Assert.True(ads.IsShowing);
        Assert.Equal(0f, host.Engine.Time.TimeScale); // the game waits behind the advert
        var count = host.Engine.Find("AdCount")!.GetComponent<Crumbo.Platform.UI.Text>()!;
        Assert.Equal("Your reward in 3", count.Value);
        // The count must go on while the time scale is 0, so it cannot depend on scaled time.
        host.RunSeconds(2.5f);
        Assert.Empty(results);
        host.RunSeconds(1f);
        Assert.Equal(new[] { ShowResult.Finished }, results);
        host.Step();
        Assert.False(ads.IsShowing);
        Assert.Null(host.Engine.Find(PanelAdService.OverlayName));
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Closing_before_the_end_skips_the_video()
    {
        var (host, ads) = Start();
        var results = new List<ShowResult>();
        ads.Show(PanelAdService.RewardedPlacement, results.Add);
        host.RunSeconds(1f);
        Assert.False(ads.IsReady()); // one advert at a time
        Assert.True(host.Click(PanelAdService.CloseButtonName));
        Assert.Equal(new[] { ShowResult.Skipped }, results);
        host.Step();
        Assert.True(ads.IsReady());
    }

    [Fact]
    public void A_full_screen_advert_stays_until_the_player_closes_it()
    {
        var (host, ads) = Start();
        ads.Show();
        // Ten times the rewarded length, so a countdown left running here would show.
        host.RunSeconds(30f);
        Assert.True(ads.IsShowing);
        Assert.True(host.Click(PanelAdService.CloseButtonName));
        host.Step();
        Assert.False(ads.IsShowing);
    }
}
