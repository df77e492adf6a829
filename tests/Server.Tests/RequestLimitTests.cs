using System.Net;
using System.Text.Json;

namespace Xiangqi.Server.Tests;

/// <summary>Requests far larger than any the game sends are refused before they are held in memory.</summary>
public class RequestLimitTests
{
    static (string, string)[] Report(string json) =>
        [("uid", "big"), ("from", "app_dumeo"), ("version", "1.0.9"), ("type", "canju_win"), ("video", "0"), ("level", "1"), ("json", json)];

    /// <summary>"ok", or the refusal: "bad_request" in the reply, or the status 413.</summary>
    static async Task<string> Outcome(HttpResponseMessage response)
    {
        if (response.StatusCode == HttpStatusCode.RequestEntityTooLarge)
            return "413";
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var reply = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
        return reply.RootElement.GetProperty("result").GetString()!;
    }

    [Theory]
    // A long game's moves as a won match's report carries them: taken.
    [InlineData(20_000, 0, 0, "ok")]
    // One field of 40 KB, a form of 25 fields of a megabyte, a form of 2,000 fields: refused.
    [InlineData(40_000, 0, 0, "refused")]
    [InlineData(10, 25, 1_000_000, "refused")]
    [InlineData(10, 2_000, 1, "refused")]
    public async Task Oversized_forms_are_refused_and_change_nothing(int jsonLength, int extraFields, int extraLength, string expected)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("big");
        var fields = Report(new string('1', jsonLength))
            .Concat(Enumerable.Range(0, extraFields).Select(i => ($"f{i}", new string('x', extraLength)))).ToArray();
        string outcome;
        try
        {
            using var response = await server.PostRaw("/chess/useraction", fields);
            outcome = await Outcome(response);
        }
        catch (HttpRequestException)
        {
            // The server may close the connection on a body it will not read to its end.
            outcome = "413";
        }
        Assert.Equal(expected, outcome == "ok" ? "ok" : outcome is "413" or "bad_request" ? "refused" : outcome);
        var user = (await server.Lobby("/chess/signinfo", "big")).User();
        Assert.Equal(expected == "ok" ? 2 : 1, user.Int("canju"));
    }
}
