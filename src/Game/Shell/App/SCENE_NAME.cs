using Xiangqi.Game.MiniGames;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The names every scene switch loads by. Start-up replaces the first nine from the "text" resource;
/// the three mini-game scenes always keep their own names.
/// </summary>
public static class SCENE_NAME
{
    /// <summary>The boot scene's entry; off the phones its text also picks the edition.</summary>
    public static string NODESTROY = "noDestroy";
    public static string HOME = "home";
    public static string TOPLIST = "toplist";
    public static string SELECT = "select";
    public static string SELECT2 = "select2";
    public static string SELECT3 = "select3";
    public static string GAME = "game";
    public static string MINIGAME1 => MiniGameList.Find(1)!.Scene;
    public static string MINIGAME2 => MiniGameList.Find(2)!.Scene;
    public static string MINIGAME3 => MiniGameList.Find(3)!.Scene;
    public static string LAYOUT = "layout";
    public static string LAYOUT_SELECT = "layout_select";

    /// <summary>
    /// Takes the scene names from the "text" resource: comma-separated items 0 to 8 go to NODESTROY,
    /// HOME, TOPLIST, SELECT, SELECT2, SELECT3, GAME, LAYOUT and LAYOUT_SELECT; further items are
    /// ignored. A missing or blank item keeps its name, so a short resource never leaves a scene
    /// without one.
    /// </summary>
    public static void Load(string? text)
    {
        string[] items = (text ?? "").Split(',');
        string Item(int k, string current) =>
            k < items.Length && !string.IsNullOrWhiteSpace(items[k]) ? items[k].Trim() : current;

        NODESTROY = Item(0, NODESTROY);
        HOME = Item(1, HOME);
        TOPLIST = Item(2, TOPLIST);
        SELECT = Item(3, SELECT);
        SELECT2 = Item(4, SELECT2);
        SELECT3 = Item(5, SELECT3);
        GAME = Item(6, GAME);
        LAYOUT = Item(7, LAYOUT);
        LAYOUT_SELECT = Item(8, LAYOUT_SELECT);
    }
}
