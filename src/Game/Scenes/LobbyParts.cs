using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Scenes;

/// <summary>The pieces the lobby screens are built from, on top of the dialogs' parts, so every screen keeps one look.</summary>
public static class LobbyParts
{
    /// <summary>A pop-in overlay: backdrop, cream panel, title band and title; gives the root and its body.</summary>
    public static (GameObject root, GameObject content) Frame<T>(World world, string name, string title, float width, float height, out T panel)
        where T : PanelBase, new()
    {
        var root = new GameObject(world, name);
        var mask = UiParts.Backdrop(root.Transform, Color.Black.WithAlpha(0));
        mask.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var content = UiParts.Child(root.Transform, "content");
        UiParts.Sliced(content.Transform, "bg", CommonSprites.Panel, width, height);
        Band(content.Transform, title, height / 2 / Camera.PixelsPerUnit);
        var body = content;
        panel = root.AddComponent<T>(p => { p.Content = body; p.isAnimation = true; });
        return (root, content);
    }

    static void Band(Transform parent, string title, float top)
    {
        var bandWidth = Math.Max(420, Fonts.Metrics.Advance('提') * 52 * title.Length + 160);
        UiParts.Sliced(parent, "titleBand", CommonSprites.TitleBand, bandWidth, 96, 0, top - 0.08f);
        UiParts.Label(parent, "title", title, 52, CommonSprites.TitleInk, 0, top - 0.06f);
    }

    /// <summary>
    /// The reward pop-up "pop" (inactive) above an overlay: its own backdrop, the reward's sprite on
    /// "content/dou", the amount on "content/num" and a button that calls <paramref name="close"/>.
    /// </summary>
    public static GameObject RewardPop(Transform root, Action close, string title = "恭喜获得")
    {
        var pop = UiParts.Child(root, "pop", 0, 0, -0.6f);
        UiParts.Backdrop(pop.Transform, Color.Black.WithAlpha(0.55f));
        var content = UiParts.Child(pop.Transform, "content");
        UiParts.Sliced(content.Transform, "bg", CommonSprites.Panel, 760, 700);
        Band(content.Transform, title, 3.5f);
        UiParts.Sprite(content.Transform, "light", LobbySprites.Glow, 0, 0.75f).Transform.LocalScale = new Vector3(1.8f, 1.8f, 1);
        UiParts.Sprite(content.Transform, "dou", "dou1_big", 0, 0.75f);
        UiParts.Label(content.Transform, "num", "0", 64, CommonSprites.Link, 0, -0.75f);
        UiParts.Button(content.Transform, "buttonSure", CommonSprites.ButtonRed, "收下", 0, -2.25f, 360, 118, _ => close());
        pop.SetActive(false);
        return pop;
    }

    /// <summary>The turning spinner "loading".</summary>
    public static GameObject Spinner(Transform parent, bool shown, float y = 0)
    {
        var go = UiParts.Sprite(parent, "loading", LobbySprites.Loading, 0, y).GameObject;
        go.SetActive(shown);
        return go;
    }

    /// <summary>A tick box with its caption on the right.</summary>
    public static GameObject TickBox(Transform parent, string name, string caption, float x, float y, Action<GameObject> clicked)
    {
        var box = UiParts.Sprite(parent, name, "cbon", x, y).GameObject;
        var label = UiParts.Label(box.Transform, "label", caption, 38, CommonSprites.InkSoft, 0.45f, 0);
        label.Anchor = TextAnchor.MiddleLeft;
        Tap(box, new Vector2(0.8f + label.LocalWidth, 0.8f), clicked, new Vector2(label.LocalWidth / 2, 0));
        return box;
    }

    /// <summary>A glossy button whose caption is dark, for the light tiles.</summary>
    public static GameObject Tile(Transform parent, string name, string sprite, string caption, float x, float y, float width, float height,
        Action<GameObject> clicked, float captionSize = 56, Color? captionColor = null)
    {
        var go = UiParts.Button(parent, name, sprite, caption, x, y, width, height, clicked, captionSize);
        if (go.FindChild("label")?.GetComponent<TextLabel>() is { } label) label.Color = captionColor ?? CommonSprites.Ink;
        return go;
    }

    /// <summary>A round button with a big glyph and a caption under it.</summary>
    public static GameObject RoundButton(Transform parent, string name, string glyph, string caption, float x, float y, Action<GameObject> clicked)
    {
        var go = UiParts.Sprite(parent, name, LobbySprites.Round, x, y).GameObject;
        UiParts.Label(go.Transform, "glyph", glyph, 64, CommonSprites.Link, 0, 0.03f);
        UiParts.Label(go.Transform, "caption", caption, 34, CommonSprites.Ink, 0, -0.95f);
        Tap(go, new Vector2(1.5f, 1.9f), clicked, new Vector2(0, -0.2f));
        return go;
    }

    /// <summary>A red dot at the corner of a button, hidden.</summary>
    public static GameObject Dot(Transform parent, float x, float y)
    {
        var dot = UiParts.Sprite(parent, "dot", LobbySprites.Dot, x, y).GameObject;
        dot.SetActive(false);
        return dot;
    }

    public static TextLabel LeftLabel(Transform parent, string name, string text, float size, Color color, float x, float y)
    {
        var label = UiParts.Label(parent, name, text, size, color, x, y);
        label.Anchor = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>Makes <paramref name="go"/> tappable over <paramref name="size"/>; it dips while pressed.</summary>
    public static void Tap(GameObject go, Vector2 size, Action<GameObject> clicked, Vector2 offset = default)
    {
        go.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = offset; });
        var item = go.AddComponent<Clickable>();
        UiParts.Dip(item);
        item.Clicked += clicked;
    }
}
