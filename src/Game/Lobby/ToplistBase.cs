using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Lobby;

/// <summary>What the two toplists share: rows copied from the own row, places 1 to 3 as medals, the fitting to the screen.</summary>
public abstract class ToplistBase : RewardPanel
{
    /// <summary>Builds a copy of the own row under the given parent (the scene data's copy of that object).</summary>
    public Func<Transform, GameObject>? CopyRow;

    /// <summary>The room of a row's name, from its left edge to the bean icon.</summary>
    public const float NameRoom = 3.8f;

    /// <summary>A row's name, fitted into the row; what the row adds to the nickname stays whole.</summary>
    protected static void ShowName(GameObject row, string? nickname, string? shown = null) =>
        NameFit.FitTagged(row.FindChild("name"), nickname, shown ?? nickname, NameRoom);

    /// <summary>Places 1 to 3 show their medal instead of the number.</summary>
    protected static void ShowPlace(GameObject row, int place)
    {
        var medal = place is >= 1 and <= 3;
        row.FindChild("rank")?.SetActive(!medal);
        row.FindChild("rankPic")?.SetActive(medal);
        if (medal) SetSprite(row.FindChild("rankPic"), "toplist_" + Text(place));
    }

    protected static void Tint(GameObject row, Color color)
    {
        foreach (var child in new[] { "name", "num", "rank" })
            if (row.FindChild(child)?.GetComponent<TextLabel>() is { } label) label.Color = color;
    }

    protected void FitBackground()
    {
        if (GameObject.FindChild("bg") is { } bg) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
    }

    bool frameGrown;

    /// <summary>
    /// The list reaches down by (<see cref="UIadaptation.getOnly"/> − 1) × <paramref name="length"/>
    /// into a taller screen's extra height, and the panel around it with it (once, however many pages
    /// share the panel).
    /// </summary>
    protected void GrowList(ScrollArea scroll, float length)
    {
        var grown = UIadaptation.GrowList(scroll, length);
        if (grown <= 0 || frameGrown || Content?.FindChild("panel")?.GetComponent<SlicedSprite>() is not { } frame) return;
        frameGrown = true;
        frame.Height += grown * Camera.PixelsPerUnit;
        frame.Transform.LocalPosition -= new Vector3(0, grown / 2, 0);
    }

    protected void Anchor(string path) => Anchor(GameObject.FindChild(path));

    protected static void Anchor(GameObject? go) => go?.GetComponent<ScreenAnchor>()?.SetSafeArea();
}
