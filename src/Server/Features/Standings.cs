using Xiangqi.Server.Storage;
using Xiangqi.Contract;

namespace Xiangqi.Server.Features;

/// <summary>The chess toplists and the mini games' scores, blocks and toplists.</summary>
public sealed class Standings(ServerContext server)
{
    public Entity ChessToplist(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        var reply = server.Full(db, account);
        reply.toplist = Toplists.Lists(db, Toplists.Chess, server.Clock.Today, server.Clock);
        return reply;
    }

    public Entity MiniGameInfo(Session db, Request request)
    {
        int game = Game(request);
        var account = ServerContext.Load(db, request);
        return WithMiniGame(db, account, game);
    }

    public Func<Session, Entity> PostMiniGame(Session db, Request request)
    {
        int game = Game(request);
        int score = request.Int("score", 0, Rewards.MaxMiniGameScore);
        var account = ServerContext.Load(db, request);
        Toplists.Record(db, account, game, score, server.Clock.UnixSeconds, server.Clock.Today);
        return read => WithMiniGame(read, account, game);
    }

    static int Game(Request request) => request.Int("game", MiniGameNumbers.All.Min(), MiniGameNumbers.All.Max());

    Entity WithMiniGame(Session db, Account account, int game)
    {
        var reply = server.Full(db, account);
        var today = server.Clock.Today;
        reply.minigame = Toplists.Block(db, account, game, today);
        reply.minigame_toplist = Toplists.Lists(db, game, today, server.Clock);
        return reply;
    }
}
