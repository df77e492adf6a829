using System.Numerics;

namespace Xiangqi.Engine.Samples;

/// <summary>
/// A neutral sample tree for measuring and for the window test: a wood background, a sliced
/// glossy panel with a Chinese title, a grid of ivory discs with carved rims, and many labels.
/// </summary>
public static class SampleScene
{
    public const string Title = "象棋引擎：中文字体";

    public static readonly Color Ink = Color.FromBytes(92, 52, 28);

    public static void RegisterSprites(World world)
    {
        var s = world.Sprites;
        s.Register("sample_bg", 1080, 1920, c =>
        {
            c.FillRect(0, 0, 1080, 1920, Paint.Linear(0, 0, Color.FromBytes(238, 205, 150), 0, 1920, Color.FromBytes(204, 160, 102)));
            for (var i = 0; i < 40; i++)
            {
                var y = 24 + i * 48 + (i % 3) * 7;
                c.Line(0, y, 1080, y + 18 * MathF.Sin(i), 2 + i % 3, Color.FromBytes(150, 100, 55, 40));
            }
        });
        s.Register("sample_panel", 120, 120, c =>
        {
            c.FillRoundedRect(6, 10, 108, 106, 34, Color.FromBytes(60, 30, 10, 90), blur: 6);
            c.FillRoundedRect(4, 4, 112, 108, 32, Paint.Linear(0, 4, Color.FromBytes(255, 246, 226), 0, 112, Color.FromBytes(238, 214, 174)));
            c.StrokeRoundedRect(10, 10, 100, 96, 26, 3, Color.FromBytes(201, 150, 64));
        }, Borders.All(40));
        s.Register("sample_disc", 120, 120, c =>
        {
            c.FillCircle(64, 68, 52, Color.FromBytes(40, 20, 5, 110), blur: 8);
            c.FillCircle(60, 60, 54, Paint.Radial(48, 44, 70, Color.FromBytes(255, 248, 230), Color.FromBytes(222, 196, 150)));
            c.StrokeCircle(60, 60, 44, 4, Color.FromBytes(170, 120, 70));
            c.StrokeCircle(60, 60, 40, 1.5f, Color.FromBytes(255, 255, 255, 150));
            c.Text("帥", 60, 60, 58, Color.FromBytes(190, 30, 25));
        });
        s.Register("sample_button", 320, 120, c =>
        {
            c.FillRoundedRect(8, 14, 304, 100, 50, Color.FromBytes(80, 20, 0, 100), blur: 6);
            c.FillRoundedRect(6, 6, 308, 100, 50, Paint.Linear(0, 6, Color.FromBytes(255, 190, 80), 0, 106, Color.FromBytes(226, 110, 30)));
            c.FillRoundedRect(22, 12, 276, 40, 20, Paint.Linear(0, 12, Color.FromBytes(255, 255, 255, 150), 0, 52, Color.FromBytes(255, 255, 255, 10)));
            c.StrokeRoundedRect(6, 6, 308, 100, 50, 3, Color.FromBytes(255, 230, 150));
        });
    }

    /// <summary>Builds the tree: <paramref name="discs"/> sprites in a grid and <paramref name="labels"/> labels.</summary>
    public static GameObject Build(World world, int discs = 300, int labels = 100)
    {
        var root = new GameObject(world, "Sample");
        new GameObject("bg", root.Transform).AddComponent<SpriteRenderer>(r => r.SpriteName = "sample_bg");

        var panel = new GameObject("panel", root.Transform);
        panel.Transform.LocalPosition = new Vector3(0, 6.2f, -1);
        panel.AddComponent<SlicedSprite>(p => { p.SpriteName = "sample_panel"; p.Width = 960; p.Height = 420; });
        var title = new GameObject("title", panel.Transform);
        title.Transform.LocalPosition = new Vector3(0, 0.9f, -0.1f);
        title.AddComponent<TextLabel>(t => { t.Text = Title; t.FontSize = 84; t.Color = Ink; });
        var sub = new GameObject("subtitle", panel.Transform);
        sub.Transform.LocalPosition = new Vector3(0, -0.6f, -0.1f);
        sub.AddComponent<TextLabel>(t => { t.Text = "帥仕相俥傌炮兵\n將士象車馬砲卒"; t.FontSize = 60; t.Color = Ink; t.LineSpacing = 1.2f; });

        var button = new GameObject("button", root.Transform);
        button.Transform.LocalPosition = new Vector3(0, -8, -1);
        button.AddComponent<SpriteRenderer>(r => r.SpriteName = "sample_button");
        button.AddComponent<BoxCollider>(b => b.Size = new Vector2(3.2f, 1.2f));
        button.AddComponent<Clickable>();
        var caption = new GameObject("label", button.Transform);
        caption.Transform.LocalPosition = new Vector3(0, 0.05f, -0.1f);
        caption.AddComponent<TextLabel>(t => { t.Text = "开始游戏"; t.FontSize = 56; t.Color = Color.White; });

        var grid = new GameObject("grid", root.Transform);
        grid.Transform.LocalPosition = new Vector3(0, -1.2f, -0.5f);
        const int columns = 15;
        var rows = Math.Max(1, (discs + columns - 1) / columns);
        for (var i = 0; i < discs; i++)
        {
            var d = new GameObject("disc" + i, grid.Transform);
            d.Transform.LocalPosition = new Vector3((i % columns - (columns - 1) / 2f) * 0.7f, (rows / 2f - i / columns) * 0.5f, 0);
            d.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            d.AddComponent<SpriteRenderer>(r => r.SpriteName = "sample_disc");
        }
        var texts = new GameObject("labels", root.Transform);
        for (var i = 0; i < labels; i++)
        {
            var l = new GameObject("label" + i, texts.Transform);
            l.Transform.LocalPosition = new Vector3((i % 10 - 4.5f) * 1.05f, -6.3f + (i / 10) * 0.1f, -0.6f);
            l.AddComponent<TextLabel>(t => { t.Text = $"第{i + 1}关"; t.FontSize = 26; t.Color = Ink with { A = i < 10 ? 1 : 0.02f }; });
        }
        return root;
    }
}
