/*
 * Checks the switches that change how the server behaves, set either by an admin request while it
 * runs or by the options it starts with. The tests read them back from the app itself, and through
 * the admin address or a login.
 */
namespace CheckpointRush.DevServer.Tests;

public class SwitchTests
{
    [Fact]
    public async Task Switches_set_over_http_apply_and_a_bad_value_changes_nothing()
    {
        await using var server = await TestServer.StartAsync();

        var set = await server.Admin.PostAsync("admin/switches?refuseLogins=true&dropAfter=3", null);
        Assert.True(set.IsSuccessStatusCode);
        Assert.True(server.App.Switches.RefuseLogins);
        Assert.Equal(3, server.App.Switches.DropAfterMessages);

        // One valid and one bad value travel together. That refuseLogins stays true shows the
        // request is checked as a whole before anything is applied.
        var bad = await server.Admin.PostAsync("admin/switches?refuseLogins=false&delayMs=-5", null);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.True(server.App.Switches.RefuseLogins);
        Assert.Equal(0, server.App.Switches.AnswerDelayMs);

        var shown = await server.Admin.GetStringAsync("admin/switches");
        Assert.Equal("{\"refuseLogins\":true,\"dropAfter\":3,\"delayMs\":0}", shown);
    }

    [Fact]
    public async Task Switches_given_at_start_are_in_force()
    {
        await using var server = await TestServer.StartAsync(new DevServerOptions
        {
            DataDir = TempDir.Create(),
            Port = 0,
            LoginKey = TestServer.Key,
            RefuseLogins = true,
            DropAfterMessages = 4,
            AnswerDelayMs = 10,
        });

        // The 503 shows that the option really refuses logins and is not merely stored.
        Assert.Equal(503, (await server.LoginAsync("device-1")).GetProperty("code").GetInt32());
        Assert.Equal(4, server.App.Switches.DropAfterMessages);
        Assert.Equal(10, server.App.Switches.AnswerDelayMs);
    }
}
