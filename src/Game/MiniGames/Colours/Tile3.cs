using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.MiniGames.Colours;

/// <summary>A coloured block of the colour-group board: its cell and colour, its falls, its burst and its marks.</summary>
public sealed class Tile3 : Behaviour
{
    /// <summary>What the saved game keeps of a block; the empty colour is a hidden block.</summary>
    public class Info
    {
        public PanelMG3P.BoardCoord coord = new();
        public string color = "";
    }

    /// <summary>The sprite of a colour is this prefix followed by the colour's name.</summary>
    public const string SpritePrefix = "m";

    public string ParInstantiate = "MG3Burst";
    public Info info = new();
    public bool isDead;
    public float speed_drop = 16;

    SpriteRendererBase? Face => GameObject.GetComponent<SpriteRendererBase>();

    public void setCoord(int x, int y) => info.coord = new PanelMG3P.BoardCoord(x, y);
    public PanelMG3P.BoardCoord getCoord() => info.coord;
    public Info getInfo() => info;

    public static Vector3 getPos(PanelMG3P.BoardCoord bc) => getPos(bc.x, bc.y);

    public static Vector3 getPos(int i, int j)
    {
        const float pitch = PanelMG3P.space_tile + PanelMG3P.space_gap;
        const float o = PanelMG3P.space_tile * 0.5f
            + ((PanelMG3P.space_weight - (PanelMG3P.space_tile * PanelMG3P.maxX + PanelMG3P.space_gap * (PanelMG3P.maxX - 1))) * 0.5f
               - PanelMG3P.space_weight * 0.5f);
        return new Vector3(pitch * i + o, pitch * j + o, 0);
    }

    public void setPos() => Transform.LocalPosition = getPos(info.coord);

    public void setColor(string color)
    {
        info.color = color;
        if (Face is not { } face) return;
        face.Enabled = color.Length > 0;
        if (color.Length > 0) face.SpriteName = SpritePrefix + color;
    }

    public string getColor() => info.color;

    /// <summary>True while the block is drawn (a hidden block cannot be tapped and belongs to no group).</summary>
    public bool IsShown => Face?.Enabled ?? info.color.Length > 0;

    public void setDead(bool b) => isDead = b;
    public bool getDead() => isDead;
    public void setOrigin() => isDead = false;

    public void setPosCreate(int h, Action action)
    {
        Transform.LocalPosition = getPos(info.coord.x, h + PanelMG3P.maxY - 1);
        setPosSelf(action);
    }

    public void setPosSelf(Action action) =>
        Transform.LocalMoveYTo(getPos(info.coord).Y, speed_drop).SetSpeedBased().OnComplete(action);

    public void setPosSelf2(Action action) =>
        Transform.LocalMoveXTo(getPos(info.coord).X, speed_drop).SetSpeedBased().OnComplete(action);

    public void setBoom()
    {
        if (World.Templates.Has(ParInstantiate))
        {
            var burst = GameObject.Instantiate(ParInstantiate, Transform.Parent);
            burst.Transform.Position = Transform.Position + new Vector3(0, 0, -0.1f);
            if (burst.GetComponent<ParticleBurst>() is { } p) p.Color = ColourOf(info.color);
            // The burst outlives the block only as long as its particles fly.
            Tweens.Float(burst, 0, 1, 1.2f, _ => { }).OnComplete(() => GameObject.Destroy(burst));
        }
        GameObject.Destroy(GameObject);
    }

    public void setBoomDelay(Action ac, float t) =>
        Tweens.Float(GameObject, 0, 1, t, _ => { }).SetUnscaled().OnComplete(() =>
        {
            setBoom();
            ac();
        });

    public void setMask(bool isOn)
    {
        string layer = isOn ? "l1" : "Default";
        foreach (var r in new Renderer?[] { Face, Child<Renderer>("tile"), Child<Renderer>("mask") })
            if (r is not null) r.SortingLayer = layer;
    }

    public void setRefleshColor(string color)
    {
        Tweens.Kill(GameObject);
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(0, 0.15f).OnComplete(() =>
        {
            setColor(info.color);
            Transform.ScaleTo(1, 0.15f);
        });
        // The colour counts at once, so a group search right after sees the new board.
        info.color = color;
    }

    public void setHint(bool isHide)
    {
        GameObject.FindChild("mask")?.SetActive(isHide);
        if (GameObject.GetComponent<BoxCollider>() is { } box) box.Enabled = !isHide;
    }

    public void setHighLight(bool isHigh, Vector3 center) => GameObject.FindChild("an")?.SetActive(isHigh);

    public bool IsHighLit => GameObject.FindChild("an")?.ActiveSelf ?? false;

    T? Child<T>(string name) where T : Behaviour => GameObject.FindChild(name)?.GetComponent<T>();

    /// <summary>The tint of a colour's block and burst: hues and lightness far apart, so no two are confused.</summary>
    public static Color ColourOf(string color) => color switch
    {
        "green" => Color.FromBytes(58, 176, 86),
        "red" => Color.FromBytes(204, 34, 68),
        "purple" => Color.FromBytes(156, 72, 204),
        "yellow" => Color.FromBytes(250, 226, 50),
        "blue" => Color.FromBytes(36, 140, 236),
        "orange" => Color.FromBytes(250, 120, 16),
        _ => Color.White,
    };
}
