/*
 * Keeps one board cell's saved colour and coordinate in step with what is drawn. setColor and
 * setBoom change the stored colour and the face sprite together, while IsEmpty reads only the
 * sprite's Enabled flag. Placement takes two calls in order: setCoord records the coordinate, then
 * setPos moves the transform to it.
 */
using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.MiniGames.Blocks;

/// <summary>A cell of the 10 × 10 board: empty (sprite hidden) or filled with a colour.</summary>
public sealed class Tile2 : Behaviour
{
    /// <summary>What the saved game keeps of a cell.</summary>
    public class Info
    {
        public PanelMG2.BoardCoord coord = new();
        public string color = "";
    }

    /// <summary>The clip the fill animation of "an" plays.</summary>
    public const string FillClip = "mg2_fill";

    public Info info = new();
    public string ParInstantiate = "MG2Particles";

    SpriteRendererBase? Face => GameObject.GetComponent<SpriteRendererBase>();
    GameObject? An => GameObject.FindChild("an");

    protected override void Awake()
    {
        // Hides "an" once its clip completes, so setColor has to activate it again before each
        // play.
        if (An?.GetComponent<SpriteAnimator>() is { } animator) animator.Completed += (a, _) => a.GameObject.SetActive(false);
    }

    /// <summary>
    /// A cell without a sprite renderer also counts as empty.
    /// </summary>
    public bool IsEmpty => Face is not { Enabled: true };

    public void setColor(string color, bool isAn, bool isUp)
    {
        info.color = color;
        if (Face is { } face)
        {
            face.Enabled = color.Length > 0;
            // With "red" the sprite becomes "mred"; an empty colour only disables the face and
            // leaves the old sprite name.
            if (color.Length > 0) face.SpriteName = "m" + color;
        }
        if (!isAn || An is not { } an) return;
        if (an.GetComponent<Renderer>() is { } r) r.SortingLayer = isUp ? "l1" : "Default";
        an.SetActive(true);
        an.GetComponent<SpriteAnimator>()?.Play(FillClip);
    }

    public void setBoom()
    {
        // Hides a fill animation still running, which would otherwise keep showing over the
        // emptied cell.
        An?.SetActive(false);
        if (Face is { } face) face.Enabled = false;
        info.color = "";
        var burst = GameObject.Instantiate(ParInstantiate);
        burst.Transform.Position = Transform.Position with { Z = Transform.Position.Z - 0.5f };
        StartCoroutine(Remove(burst));
    }

    /// <summary>The particles of a clearing live a second; the cell outlives them.</summary>
    static System.Collections.IEnumerator Remove(GameObject burst)
    {
        yield return Wait.Seconds(1);
        GameObject.Destroy(burst);
    }

    public void setMask(bool isOn)
    {
        // "an" is left out here; its layer comes from isUp in setColor.
        string layer = isOn ? "l1" : "Default";
        if (Face is { } face) face.SortingLayer = layer;
        if (GameObject.FindChild("tile")?.GetComponent<Renderer>() is { } under) under.SortingLayer = layer;
    }

    public void setCoord(int x, int y) => info.coord = new PanelMG2.BoardCoord(x, y);
    public PanelMG2.BoardCoord getCoord() => info.coord;
    public Info getInfo() => info;
    public void setPos() => Transform.LocalPosition = getPos(info.coord);
    public static Vector3 getPos(PanelMG2.BoardCoord coord) => getPos(coord.x, coord.y);
    /// <summary>
    /// Local to the parent: index 0 lies at Origin, index 3 at Origin + 3 × Pitch.
    /// </summary>
    public static Vector3 getPos(int i, int j) => new(PanelMG2.Pitch * i + PanelMG2.Origin, PanelMG2.Pitch * j + PanelMG2.Origin, 0);
}
