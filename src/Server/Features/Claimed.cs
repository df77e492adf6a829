using Xiangqi.Server.Storage;
using Xiangqi.Contract;

namespace Xiangqi.Server.Features;

/// <summary>
/// Requests that pay or charge beans, once per claim id. The game gives each such request an id
/// ("claimid") and sends it again with every resend until a reply comes; the first request of an id
/// pays, and every later one is answered as it was (the same result, amount and wheel sector, on the
/// current record) and moves nothing. A refused request records nothing, so its id may try again. A
/// request without an id is paid as it comes, for a client that sends none.
/// </summary>
public sealed class Claimed(ServerContext server)
{
    /// <summary>What a paying change did: the beans it paid (before any price) and the wheel sector it drew.</summary>
    public readonly record struct Outcome(long Paid, int? Prize = null);

    /// <summary>
    /// Runs <paramref name="pay"/> on the request's account unless its claim id was answered before; saves
    /// the account and records the id with the outcome. <paramref name="kind"/> names the request, so an
    /// id given to one kind of request is never taken for another.
    /// </summary>
    public Func<Session, Entity> Once(Session db, Request request, string kind, Func<Account, Outcome> pay)
    {
        string? id = request.OptionalId("claimid");
        var account = ServerContext.Load(db, request);
        if (id is not null && Claims.Find(db, account, id) is { } first)
        {
            if (first.Kind != kind)
                throw Refusal.BadRequest($"claim {id} belongs to a {first.Kind} request");
            server.Log.LogInformation("{Kind} claim {Id} of {Uid} sent again; answered as the first time", kind, id, account.Uid);
            return Reply(account, new Outcome(first.Paid, first.Prize));
        }
        var outcome = pay(account);
        Accounts.Save(db, account);
        server.Log.LogInformation("{Kind} claim {Id} of {Uid} paid {Paid}", kind, id ?? "without an id", account.Uid, outcome.Paid);
        if (id is not null)
            Claims.Record(db, account, id, new Claim(kind, outcome.Paid, outcome.Prize), server.Clock.UnixSeconds);
        return Reply(account, outcome);
    }

    Func<Session, Entity> Reply(Account account, Outcome outcome) => read =>
    {
        var reply = server.Full(read, account);
        reply.paid = Toplists.Clamp(outcome.Paid);
        if (outcome.Prize is int prize)
            reply.spin = Wheel.Sectors(prize);
        return reply;
    };
}
