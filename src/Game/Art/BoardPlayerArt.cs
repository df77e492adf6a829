using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The match screen's backdrop. The faces of its name plates ("head" + n, "rank" + n) are the
/// lobby's, so a player looks the same on every screen.
/// </summary>
public static class BoardPlayerArt
{
    public const string Background = "game_bg";

    public static void Register(SpriteRegistry s)
    {
        // The whole 1080 x 1920 design; the panel stretches it in height on taller screens.
        s.Register(Background, 1080, 1920, c =>
        {
            c.FillRect(0, 0, 1080, 1920, Paint.Linear(0, 0, Color.FromBytes(126, 78, 44), 0, 1920, Color.FromBytes(66, 38, 20)));
            c.FillCircle(540, 900, 900, Paint.Radial(540, 900, 900, Color.FromBytes(255, 222, 170, 46), Color.FromBytes(255, 222, 170, 0)));
        });
    }
}
