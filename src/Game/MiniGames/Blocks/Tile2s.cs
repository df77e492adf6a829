using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.MiniGames.Blocks;

/// <summary>
/// A tray piece of the block puzzle: its shape built from cell objects under "pic", the anchor
/// marker "pic/p", the "pic/boom" overlay of a piece that fits nowhere, and the drag that carries
/// a held piece with the finger.
/// </summary>
public sealed class Tile2s : Behaviour
{
    /// <summary>What the saved game keeps of a tray slot; type −1 is an empty slot.</summary>
    public class Info
    {
        public int type = -1;
        public string color = "";
    }

    public Info info = new();
    public int[,] Array = new int[0, 0];
    public int fillNum;
    public int offsetX, offsetY;

    /// <summary>The drag item: on while the piece can be placed somewhere.</summary>
    public bool canDrag = true;
    bool held;
    Vector2 lastFinger;

    GameObject? Pic => GameObject.FindChild("pic");

    protected override void Awake()
    {
        if (GameObject.GetComponent<Clickable>() is not { } item) return;
        item.Pressed += _ => lastFinger = World.Input.PointerWorld;
        item.Dragged += (_, finger) =>
        {
            if (!canDrag || !held) return;
            var d = finger - lastFinger;
            lastFinger = finger;
            Transform.Position += new Vector3(d.X, d.Y, 0);
        };
    }

    public void setType(int type, int[,] t, string tileInstantiate, string color)
    {
        info = new Info { type = type, color = color };
        Array = t;
        int w = t.GetLength(0), h = t.GetLength(1);
        float x0 = -0.45f * (w - 1), y0 = -0.45f * (h - 1);
        var pic = Pic ?? throw new InvalidOperationException("a piece needs its 'pic' child");
        bool first = true;
        foreach (var (x, y) in PanelMG2.Cells(t))
        {
            fillNum++;
            var cell = GameObject.Instantiate(tileInstantiate, pic.Transform);
            cell.Transform.LocalScale = Vector3.One;
            var pos = new Vector3(x0 + PanelMG2.Pitch * x, y0 + PanelMG2.Pitch * y, 0);
            cell.Transform.LocalPosition = pos;
            if (cell.GetComponent<SpriteRendererBase>() is { } sprite) sprite.SpriteName = "m" + color;
            if (!first) continue;
            first = false;
            if (pic.FindChild("p") is { } marker) marker.Transform.LocalPosition = pos;
            (offsetX, offsetY) = (x, y);
        }
        float d = w < 5 ? 1 : 0.5f;
        if (GameObject.GetComponent<BoxCollider>() is { } box) box.Size = new Vector2((w + d) * PanelMG2.space_tile, (h + d) * PanelMG2.space_tile);
    }

    public void setCanFill(bool b)
    {
        GameObject.FindChild("pic/boom")?.SetActive(!b);
        canDrag = b;
    }

    /// <summary>Lifts the piece above the tutorial's mask, or puts it back.</summary>
    public void setHint(bool isHint)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = isHint ? -5 : 0 };
        foreach (var r in CellRenderers()) r.SortingLayer = isHint ? "l1" : "Default";
    }

    public void setHold(bool isHold)
    {
        held = isHold;
        foreach (var r in CellRenderers()) r.SortingOrder = isHold ? HeldOrder : RestOrder;
    }

    /// <summary>The cells' sorting orders at rest and while held; the scene sets the rest order.</summary>
    public int RestOrder, HeldOrder = 4;

    public Info getInfo() => info;
    public string getColor() => info.color;

    IEnumerable<Renderer> CellRenderers()
    {
        if (Pic is not { } pic) yield break;
        foreach (var c in pic.Transform.Children)
            if (c.GameObject.Name.StartsWith("blocks_tile", StringComparison.Ordinal) && c.GetComponent<Renderer>() is { } r)
                yield return r;
    }
}
