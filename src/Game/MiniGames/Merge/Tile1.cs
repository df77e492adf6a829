using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Merge;

/// <summary>A numbered tile of the merge board: its number and cell, its merge walk and its falls.</summary>
public sealed class Tile1 : Behaviour
{
    /// <summary>What the saved game keeps of a tile.</summary>
    public class Info
    {
        public PanelMG1.BoardCoord coord = new();
        public int num;
    }

    public const int MaxNumber = 99;

    public Info info = new();
    /// <summary>The cells the tile walks through to its merge target, the target's first.</summary>
    public List<PanelMG1.BoardCoord> path = [];
    public bool isDead;
    public float speed_drop = 16;
    public float speed_path = 0.2f;

    public int Number => info.num;

    public void setNum(int num)
    {
        if (Labels("s") is { } label) label.Text = InvariantNumber.Format(num);
        if (GameObject.GetComponent<SlicedSprite>() is { } face) face.Color = PanelMG1.GetColor(num);
        info.num = num;
    }

    /// <summary>The +1 of a tap; a tile at 99 refuses.</summary>
    public bool setClick()
    {
        if (info.num >= MaxNumber) return false;
        setNum(info.num + 1);
        return true;
    }

    public void setCoord(int x, int y) => info.coord = new PanelMG1.BoardCoord(x, y);
    public PanelMG1.BoardCoord getCoord() => info.coord;
    public Info getInfo() => info;

    public void setPos() => Transform.LocalPosition = getPos(info.coord);
    public static Vector3 getPos(PanelMG1.BoardCoord coord) => getPos(coord.x, coord.y);
    public static Vector3 getPos(int i, int j) => new(PanelMG1.Pitch * (i - 2), PanelMG1.Pitch * (j - 2) - 0.01f, 0);

    public void setPosSelf(Action action) =>
        Transform.LocalMoveYTo(getPos(info.coord).Y, speed_drop).SetSpeedBased().OnComplete(action);

    public void setPosCreate(int h, Action action)
    {
        Transform.LocalPosition = getPos(info.coord.x, PanelMG1.maxY - 1 + h);
        setPosSelf(action);
    }

    public void setPath(List<PanelMG1.BoardCoord> route, PanelMG1.BoardCoord coord) => path = [.. route, coord];
    public List<PanelMG1.BoardCoord> getPath() => path;

    public void setOrigin()
    {
        isDead = false;
        path.Clear();
    }

    public void setDead(bool b) => isDead = b;
    public bool getDead() => isDead;

    /// <summary>Walks the path back to the merge target, one cell per <see cref="speed_path"/> seconds, and is destroyed there.</summary>
    public void move(Action action)
    {
        if (path.Count == 0)
        {
            action();
            GameObject.Destroy(GameObject);
            return;
        }
        var next = path[^1];
        path.RemoveAt(path.Count - 1);
        Transform.LocalMoveTo(getPos(next), speed_path).SetEase(Ease.Linear).OnComplete(() => move(action));
    }

    public void moveToPosDir(Action action) => Transform.LocalMoveTo(getPos(info.coord), 0.3f).OnComplete(action);

    public void setMask(bool isOn)
    {
        string layer = isOn ? "l1" : "Default";
        foreach (var r in new Renderer?[] { GameObject.GetComponent<SlicedSprite>(), Labels("s"), GameObject.FindChild("mask")?.GetComponent<SlicedSprite>() })
            if (r is not null) r.SortingLayer = layer;
    }

    public void setHint(bool isHide) => GameObject.FindChild("mask")?.SetActive(isHide);

    public void setBoom() => GameObject.Destroy(GameObject);

    TextLabel? Labels(string child) => GameObject.FindChild(child)?.GetComponent<TextLabel>();
}
