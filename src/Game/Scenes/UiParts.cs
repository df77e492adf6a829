using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;

namespace Xiangqi.Game.Scenes;

/// <summary>The building blocks of the dialog templates: backdrop, panel, labels and glossy buttons.</summary>
public static class UiParts
{
    /// <summary>
    /// Every dialog piece draws in the top layer at one order, so z and then tree order decide:
    /// a dialog's parts stack in the order they are built, and a dialog opened later covers a
    /// dialog opened before it at the same z.
    /// </summary>
    public const string DialogLayer = "l1";
    public const int DialogOrder = 100;

    /// <summary>Puts a renderer in the dialogs' layer and order.</summary>
    public static T OnTop<T>(T renderer) where T : Renderer
    {
        renderer.SortingLayer = DialogLayer;
        renderer.SortingOrder = DialogOrder;
        return renderer;
    }

    public static SpriteRenderer Sprite(Transform parent, string name, string? sprite, float x = 0, float y = 0)
    {
        var go = Child(parent, name, x, y);
        return OnTop(go.AddComponent<SpriteRenderer>(s => s.SpriteName = sprite));
    }

    public static GameObject Child(Transform parent, string name, float x = 0, float y = 0, float z = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    /// <summary>A full-screen backdrop that takes every tap beneath a dialog.</summary>
    public static GameObject Backdrop(Transform parent, Color color, string name = "mask")
    {
        var go = Child(parent, name);
        OnTop(go.AddComponent<SlicedSprite>(s => { s.SpriteName = CommonSprites.Mask; s.Width = 4000; s.Height = 4000; s.Color = color; }));
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(40, 40));
        return go;
    }

    public static SlicedSprite Sliced(Transform parent, string name, string sprite, float width, float height, float x = 0, float y = 0)
    {
        var go = Child(parent, name, x, y);
        return OnTop(go.AddComponent<SlicedSprite>(s => { s.SpriteName = sprite; s.Width = width; s.Height = height; }));
    }

    public static TextLabel Label(Transform parent, string name, string text, float size, Color color, float x = 0, float y = 0, float maxWidth = 0)
    {
        var go = Child(parent, name, x, y);
        return OnTop(go.AddComponent<TextLabel>(t =>
        {
            t.Text = text; t.FontSize = size; t.Color = color; t.MaxWidth = maxWidth; t.LineSpacing = 1.3f;
        }));
    }

    /// <summary>A glossy button of <paramref name="width"/> × <paramref name="height"/> pixels with a caption; it dips while pressed.</summary>
    public static GameObject Button(Transform parent, string name, string sprite, string caption, float x, float y, float width, float height,
        Action<GameObject> clicked, float captionSize = 50)
    {
        var go = Child(parent, name, x, y);
        OnTop(go.AddComponent<SlicedSprite>(s => { s.SpriteName = sprite; s.Width = width; s.Height = height; }));
        Label(go.Transform, "label", caption, captionSize, Color.White, 0, 0.04f);
        AddPress(go, new Vector2(width, height) / Camera.PixelsPerUnit, clicked);
        return go;
    }

    /// <summary>A round close button with a cross.</summary>
    public static GameObject CloseButton(Transform parent, string name, float x, float y, Action<GameObject> clicked)
    {
        var go = Child(parent, name, x, y);
        OnTop(go.AddComponent<SpriteRenderer>(s => s.SpriteName = CommonSprites.Close));
        AddPress(go, new Vector2(1.1f, 1.1f), clicked);
        return go;
    }

    /// <summary>A text that can be tapped, for links inside a dialog.</summary>
    public static GameObject TextButton(Transform parent, string name, string text, float size, Color color, float x, float y, Action<GameObject> clicked)
    {
        var label = Label(parent, name, text, size, color, x, y);
        AddPress(label.GameObject, new Vector2(label.LocalWidth + 0.2f, size / Camera.PixelsPerUnit * 1.4f), clicked);
        return label.GameObject;
    }

    /// <summary>Makes <paramref name="go"/> a pressable item of <paramref name="size"/> (world units) that dips while pressed.</summary>
    public static void AddPress(GameObject go, Vector2 size, Action<GameObject> clicked)
    {
        go.AddComponent<BoxCollider>(b => b.Size = size);
        var item = go.AddComponent<Clickable>();
        Dip(item);
        item.Clicked += clicked;
    }

    /// <summary>
    /// The press effect of every button: it shrinks a little from the scale it has when pressed and
    /// gets exactly that scale back on release, whatever scale the scene or the screen gave it.
    /// </summary>
    public static void Dip(Clickable item)
    {
        Vector3? rest = null;
        item.Pressed += g =>
        {
            rest = g.Transform.LocalScale;
            g.Transform.LocalScale = rest.Value * new Vector3(0.94f, 0.94f, 1);
        };
        item.Released += g =>
        {
            if (rest is { } scale) g.Transform.LocalScale = scale;
            rest = null;
        };
    }
}
