using Xiangqi.Game.Shell;
using Row = Xiangqi.Game.Account.UserInfo.Entity.MiniGameToplistData;

namespace Xiangqi.Game.Account;

public partial class UserInfo
{
    /// <summary>Where generated rivals take their nicknames from: the app state's name list.</summary>
    public Func<App.Entity> NameSource = () => AppInstance.GetInstance().app?.GetRandomName() ?? new App.Entity();

    private GeneratedToplists? generated;

    /// <summary>The generated rivals of the chess and mini-game toplists, cached per server day.</summary>
    public GeneratedToplists Generated => generated ??= new GeneratedToplists(() => NameSource());

    public List<Row> CreateList(int seed, int maxScore, int space, int scale) => Generated.CreateList(seed, maxScore, space, scale);

    /// <summary>Rebuilds the chess rivals when the record's day number changed.</summary>
    public void CreateFakeList() => Generated.CreateFakeList(entity.rank);

    /// <summary>Rebuilds the rivals of all three mini games when the record's mini-game day number changed.</summary>
    public void CreateFakeList(int game) => Generated.CreateFakeList(entity.minigame, game);

    public List<Row>? GetFakeList(string type, int game) => Generated.GetFakeList(type, game);

    /// <summary>The chess list of a period as shown; re-estimates the player's shown rank in <c>entity.rank</c>.</summary>
    public List<Row> mergeToplist(List<Row>? real, string type) => Generated.mergeToplist(entity.rank, real, type);

    /// <summary>A mini game's list of a period as shown; re-estimates the shown rank in <c>entity.minigame</c>.</summary>
    public List<Row> mergeToplist(List<Row>? real, string type, int game) => Generated.mergeToplist(entity.minigame, real, type, game);
}
