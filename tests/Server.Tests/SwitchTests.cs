using System.Text.Json;

namespace Xiangqi.Server.Tests;

/// <summary>The faults a test can switch on for the client's failure paths.</summary>
public class SwitchTests
{
    [Fact]
    public async Task Fail_answers_fail_and_changes_nothing()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        server.Handle.Switches.Fail = true;
        Assert.Equal("fail", (await server.Action("player", "video_free")).Result());
        Assert.Equal("fail", (await server.Register("player")).Result());
        server.Handle.Switches.Reset();
        Assert.Equal(5000, (await server.Register("player")).Beans());
    }

    [Fact]
    public async Task Malformed_json_cannot_be_decoded_and_changes_nothing()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        server.Handle.Switches.MalformedJson = true;
        using var response = await server.PostRaw("/chess/useraction", ("uid", "player"), ("type", "video_free"), ("video", "0"), ("level", "0"));
        string body = await response.Content.ReadAsStringAsync();
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
        server.Handle.Switches.MalformedJson = false;
        Assert.Equal(5000, (await server.Register("player")).Beans());
    }

    [Fact]
    public async Task Omit_user_applies_the_request_but_leaves_user_out_of_the_reply()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        server.Handle.Switches.OmitUser = true;
        var reply = await server.Action("player", "video_free");
        Assert.Equal("ok", reply.Result());
        Assert.False(reply.TryGetProperty("user", out _));
        server.Handle.Switches.OmitUser = false;
        Assert.Equal(7000, (await server.Register("player")).Beans());
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("error")]
    public async Task A_lost_reply_keeps_the_change_the_request_made(string how)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        if (how == "cut") server.Handle.Switches.CutReplies = true;
        else server.Handle.Switches.ErrorReplies = true;
        if (how == "cut")
            await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                using var response = await server.PostRaw("/chess/useraction", ("uid", "player"), ("type", "video_free"), ("video", "0"), ("level", "0"));
                await response.Content.ReadAsByteArrayAsync();
            });
        else
        {
            using var response = await server.PostRaw("/chess/useraction", ("uid", "player"), ("type", "video_free"), ("video", "0"), ("level", "0"));
            Assert.Equal(System.Net.HttpStatusCode.InternalServerError, response.StatusCode);
        }
        server.Handle.Switches.Reset();
        Assert.Equal(7000, (await server.Register("player")).Beans());
    }

    [Fact]
    public async Task Reply_delay_outlasts_the_clients_3_second_time_out()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        server.Handle.Switches.ReplyDelay = TimeSpan.FromSeconds(3.5);
        using var impatient = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl), Timeout = TimeSpan.FromSeconds(3) };
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient.GetAsync("/chess/signinfo?uid=player"));
        server.Handle.Switches.Reset();
        Assert.Equal("ok", (await server.Lobby("/chess/signinfo", "player")).Result());
    }
}
