using Xiangqi.Engine;
using Xiangqi.Game.Scenes;

namespace Xiangqi.Game.MiniGames;

/// <summary>The highest generated score of a mini game's day, week and month toplists, and the month list's spacing.</summary>
public readonly record struct ToplistTops(int Day, int Week, int Month, int MonthSpace);

/// <summary>
/// One mini game as the rest of the game reaches it: its number (on the wire, see
/// <see cref="Xiangqi.Contract.MiniGameNumbers"/>), its scene, its home button "mg" + number with a
/// glyph and a caption, the registration of its scenes, the sound clips of each of its panels (clip
/// number i is entry i - 1) and the shape of its generated toplists.
/// </summary>
public sealed record MiniGame(int Number, string Scene, string Glyph, string Caption, Action<World> Register,
    IReadOnlyDictionary<string, IReadOnlyList<string>> Sounds, ToplistTops Toplists)
{
    public string Button => "mg" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The mini games, in the home menu's order.</summary>
public static class MiniGameList
{
    // Every countdown ticks with the one "time" clip; the colour-group game's levels variant adds
    // target reached and the leftover blocks exploding to its four.
    public static readonly IReadOnlyList<MiniGame> All =
    [
        new(1, "minigame1", "数", "数字合成", MiniGame1Scene.Register,
            new Dictionary<string, IReadOnlyList<string>> { ["PanelMG1"] = ["mgMerge", "mgResult", "time"] },
            new ToplistTops(300, 510, 700, 5)),
        new(2, "minigame2", "方", "方块消消", MiniGame2Scene.Register,
            new Dictionary<string, IReadOnlyList<string>> { ["PanelMG2"] = ["mgPlace", "mgResult", "mgLine", "mgLines", "time"] },
            new ToplistTops(400, 620, 800, 5)),
        new(3, "minigame3", "珠", "珠子连连", MiniGame3Scene.Register,
            new Dictionary<string, IReadOnlyList<string>>
            {
                ["PanelMG3"] = ["mgPop", "mgBigPop", "mgResult", "time"],
                ["PanelMG3P"] = ["mgPop", "mgBigPop", "mgResult", "time", "mgTarget", "mgExplode"],
            },
            new ToplistTops(1050, 2150, 3650, 15)),
    ];

    /// <summary>The mini game of a number; null for a number no game has.</summary>
    public static MiniGame? Find(int number) => All.FirstOrDefault(g => g.Number == number);

    /// <summary>The mini game a home button starts; null for any other button.</summary>
    public static MiniGame? OfButton(string button) => All.FirstOrDefault(g => g.Button == button);
}
