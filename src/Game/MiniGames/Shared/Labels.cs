using Xiangqi.Engine;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>Text of a label found by its path; a missing label is left alone, as templates may leave it out.</summary>
static class Labels
{
    public static TextLabel? Find(GameObject? root, string path) => root?.FindChild(path)?.GetComponent<TextLabel>();

    public static void Set(GameObject? root, string path, string text)
    {
        if (Find(root, path) is { } label) label.Text = text;
    }
}
