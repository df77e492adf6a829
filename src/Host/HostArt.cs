using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Host;

/// <summary>
/// The host's own look, drawn with the engine: warm ivory panels with a gold rim, brown and red
/// buttons, and an orange mark that tells every test ad apart from the game.
/// </summary>
static class HostArt
{
    /// <summary>The host's sorting layer, drawn after every layer of the game; within it, nearer z draws on top.</summary>
    public const string Layer = "host";
    /// <summary>Nearer than anything of the game, so the host's colliders take the taps.</summary>
    public const float Z = -50;

    public const string Shade = "host_shade";
    public const string Panel = "host_panel";
    public const string Button = "host_button";
    public const string ButtonQuiet = "host_button_quiet";
    public const string Mark = "host_mark";
    public const string Field = "host_field";

    public static readonly Color Ink = Color.FromBytes(92, 56, 32);
    public static readonly Color Ivory = Color.FromBytes(255, 248, 232);
    public static readonly Color Night = Color.FromBytes(38, 28, 22);
    static readonly Color Gold = Color.FromBytes(214, 170, 84);

    public static void Register(World world)
    {
        SortingLayers.Add(Layer);
        var s = world.Sprites;
        if (s.Has(Panel)) return;
        s.Register(Shade, 8, 8, c => c.Clear(Color.White));
        s.Register(Panel, 120, 120, c =>
        {
            c.FillRoundedRect(6, 8, 108, 108, 32, new Color(0, 0, 0, 0.28f), blur: 5);
            c.FillRoundedRect(4, 2, 112, 110, 32, Paint.Linear(0, 0, Color.FromBytes(255, 251, 240), 0, 112, Color.FromBytes(243, 226, 196)));
            c.StrokeRoundedRect(9, 7, 102, 100, 27, 3, Gold);
        }, Borders.All(46));
        s.Register(Button, 160, 72, c =>
        {
            c.FillRoundedRect(2, 4, 156, 66, 30, new Color(0, 0, 0, 0.25f), blur: 3);
            c.FillRoundedRect(2, 2, 156, 64, 30, Paint.Linear(0, 0, Color.FromBytes(214, 86, 58), 0, 66, Color.FromBytes(160, 48, 32)));
            c.StrokeRoundedRect(4, 4, 152, 60, 28, 2, Gold);
        }, Borders.All(32));
        s.Register(ButtonQuiet, 160, 72, c =>
        {
            c.FillRoundedRect(2, 4, 156, 66, 30, new Color(0, 0, 0, 0.2f), blur: 3);
            c.FillRoundedRect(2, 2, 156, 64, 30, Paint.Linear(0, 0, Color.FromBytes(176, 140, 104), 0, 66, Color.FromBytes(128, 96, 66)));
        }, Borders.All(32));
        s.Register(Mark, 120, 48, c => c.FillRoundedRect(1, 1, 118, 46, 22, Color.FromBytes(240, 128, 32)), Borders.All(23));
        s.Register(Field, 120, 72, c =>
        {
            c.FillRoundedRect(2, 2, 116, 68, 16, Color.White);
            c.StrokeRoundedRect(3, 3, 114, 66, 15, 2.5f, Color.FromBytes(176, 132, 88));
        }, Borders.All(20));
    }

    public static GameObject Node(string name, Transform parent, float x, float y, float z = -0.1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    /// <summary>A sliced sprite of <paramref name="w"/> × <paramref name="h"/> units.</summary>
    public static SlicedSprite Box(GameObject go, string sprite, float w, float h, Color tint) =>
        go.AddComponent<SlicedSprite>(b =>
        {
            b.SpriteName = sprite;
            b.Width = w * Camera.PixelsPerUnit;
            b.Height = h * Camera.PixelsPerUnit;
            b.Color = tint;
            b.SortingLayer = Layer;
        });

    public static TextLabel Label(Transform parent, string name, string text, float size, Color color, float x, float y, float maxWidth = 0) =>
        Node(name, parent, x, y).AddComponent<TextLabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.MaxWidth = maxWidth;
            l.LineSpacing = 1.3f;
            l.SortingLayer = Layer;
        });

    /// <summary>A button that runs <paramref name="onClick"/> when tapped.</summary>
    public static GameObject TapButton(Transform parent, string name, string text, float x, float y, float w, float h, Action onClick, bool primary = true)
    {
        var go = Node(name, parent, x, y, -1);
        Box(go, primary ? Button : ButtonQuiet, w, h, Color.White);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(w, h));
        go.AddComponent<Clickable>().Clicked += _ => onClick();
        Label(go.Transform, "label", text, 46, Ivory, 0, 0);
        return go;
    }

    /// <summary>A screen-wide backdrop that takes every tap beneath the host's views.</summary>
    public static GameObject Backdrop(Transform parent, Color color)
    {
        var go = Node("backdrop", parent, 0, 0, 0);
        Box(go, Shade, 60, 60, color);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(60, 60));
        return go;
    }

    /// <summary>The orange "test ad" mark.</summary>
    public static void TestMark(Transform parent, float x, float y)
    {
        var go = Node("test-mark", parent, x, y, -0.2f);
        Box(go, Mark, 2.8f, 0.56f, Color.White);
        Label(go.Transform, "label", "测试广告 TEST AD", 30, Color.White, 0, 0);
    }
}
