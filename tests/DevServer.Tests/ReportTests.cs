/*
 * Checks the reports that clients send to the log address and the two views of their totals,
 * stats.json and the stats page. Each test starts with an empty store, sends reports over HTTP and
 * then reads the totals back, so the expected counts come from that test's own requests.
 */
using System.Net;
using System.Text.Json;

namespace CheckpointRush.DevServer.Tests;

public class ReportTests
{
    [Fact]
    public async Task Every_report_is_stored_and_counted_per_cmd_and_type()
    {
        await using var server = await TestServer.StartAsync();
        string[] reports =
        [
            "log?cmd=addLoading&type=1&channel=2",
            "log?cmd=addLoading&type=2&channel=2",
            "log?cmd=addLoading&type=1&channel=2",
            "log?cmd=addLevels&id=3&type=2&channel=2&count=1&token=null",
            "log?cmd=addAdRecord&id=4&type=1&serverId=0&openId=&playerId=0&operatorId=1&regTime=0&isInternal=0&channel=2&token=null",
            "log?cmd=addPointRecord&id=2&serverId=0&openId=&playerId=0&operatorId=1&regTime=0&isInternal=0&channel=2&token=null",
        ];
        foreach (var report in reports)
            Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(report)).StatusCode);

        // Rows are compared in order, by cmd and then by type. Of the three addLoading reports two
        // have type 1, giving 2 and 1, and a report without a type is counted under an empty one.
        var counts = JsonDocument.Parse(await server.Http.GetStringAsync("stats.json")).RootElement.EnumerateArray()
            .Select(row => (row.GetProperty("cmd").GetString(), row.GetProperty("type").GetString(), row.GetProperty("count").GetInt64()));
        Assert.Equal(
            [("addAdRecord", "1", 1L), ("addLevels", "2", 1L), ("addLoading", "1", 2L), ("addLoading", "2", 1L), ("addPointRecord", "", 1L)],
            counts);
    }

    [Fact]
    public async Task An_unknown_cmd_is_refused_and_not_counted()
    {
        await using var server = await TestServer.StartAsync();

        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.GetAsync("log?cmd=dropTables&type=1")).StatusCode);
        // A request with no cmd at all is refused in the same way, and neither of the two leaves a
        // row behind.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.GetAsync("log")).StatusCode);
        Assert.Equal("[]", await server.Http.GetStringAsync("stats.json"));
    }

    [Fact]
    public async Task The_stats_page_draws_a_bar_per_row_and_escapes_what_clients_sent()
    {
        await using var server = await TestServer.StartAsync();
        // Four reports of type 1 and one with markup as its type make a total of 5. The widths
        // follow from the largest count: 4 of 4 gives 320px and 1 of 4 gives 80px.
        for (int i = 0; i < 4; i++)
            await server.Http.GetAsync("log?cmd=addLoading&type=1");
        await server.Http.GetAsync("log?cmd=addLoading&type=" + Uri.EscapeDataString("<script>alert(1)</script>"));

        var page = await server.Http.GetAsync("stats");
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("Reports received: 5", html);
        Assert.Contains("style=\"width:320px\"", html); // the largest count fills the bar
        Assert.Contains("style=\"width:80px\"", html);  // a quarter of it
        Assert.Contains("&lt;script&gt;", html);
        Assert.DoesNotContain("<script>", html);
        // The attribute name http-equiv is taken out first, since it contains "http" without being
        // an address.
        Assert.DoesNotContain("http", html.Replace("http-equiv", "")); // no external assets
    }
}
