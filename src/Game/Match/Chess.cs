using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The view of one square, a piece or a blank: its own sprite is the disc (or the blank's tinted
/// square), with the children "word" (the glyph), "shadow" and "light" (the threat mark).
/// </summary>
public sealed class Chess : Behaviour, XQ.IChessInfoSource
{
    public const string LayerDefault = "default";
    public const string LayerHigh = "l1";

    /// <summary>The record this view shows; moves change it in place, an undo replaces it.</summary>
    public XQ.ChessInfo info { get; set; } = new();

    /// <summary>The one edition whose pieces use their own lifted proportions.</summary>
    const string GorvikEdition = "app_gorvik";

    SpriteRenderer Body => GameObject.GetComponent<SpriteRenderer>()!;

    SpriteRenderer? Part(string child) => GameObject.FindChild(child)?.GetComponent<SpriteRenderer>();

    public bool IsPiece => info.color != XQ.Player.NONE;

    public void Init(XQ.ChessInfo record)
    {
        info = record;
        if (!IsPiece)
        {
            Body.Color = new Color(Rng.Range(0f, 240f) / 255f, Rng.Range(0f, 240f) / 255f, Rng.Range(0f, 240f) / 255f, 0.3f);
            return;
        }
        Body.SpriteName = BoardArt.DiscName(info.color);
        if (Part("word") is { } word) word.SpriteName = BoardArt.WordName(info.name, info.color);
    }

    /// <summary>A new view from <paramref name="template"/> under <paramref name="parent"/>, showing <paramref name="record"/>.</summary>
    public static Chess Spawn(string template, Transform parent, XQ.ChessInfo record)
    {
        var view = GameObject.Instantiate(template, parent).GetComponent<Chess>()
            ?? throw new InvalidOperationException($"template \"{template}\" is not a square view");
        view.Init(record);
        return view;
    }

    /// <summary>Draws the view above the resting pieces while <paramref name="slide"/> runs, then rests it and calls <paramref name="arrived"/>.</summary>
    public void Slide(Tween slide, Action<Chess>? arrived)
    {
        Higher(true);
        slide.OnComplete(() =>
        {
            Higher(false);
            arrived?.Invoke(this);
        });
    }

    /// <summary>A moved piece set down: the capture or the put sound, and the resting look.</summary>
    public void Land(bool captured)
    {
        if (captured) AudioManagerScript.getInstance().playChi(0);
        else AudioManagerScript.getInstance().playPut(0);
        Hold(false);
    }

    /// <summary>The lifted look of a selected piece, or its resting look.</summary>
    public void Hold(bool isHold)
    {
        var gorvik = App.FROM == GorvikEdition;
        var word = GameObject.FindChild("word")?.Transform;
        var shadow = GameObject.FindChild("shadow")?.Transform;
        Body.SpriteName = isHold ? BoardArt.LiftedDiscName(info.color) : BoardArt.DiscName(info.color);
        if (word != null)
        {
            word.LocalPosition = isHold && !gorvik ? new Vector3(-0.013f, 0.053f, 0) : new Vector3(0, 0.006f, 0);
            var s = isHold ? (gorvik ? 0.78f : 0.73f) : 0.68f;
            word.LocalScale = new Vector3(s, s, 1);
        }
        if (shadow != null)
        {
            shadow.LocalPosition = (isHold, gorvik) switch
            {
                (true, true) => new Vector3(0.034f, -0.078f, 0),
                (true, false) => new Vector3(-0.093f, -0.103f, 0),
                (false, true) => new Vector3(0.009f, -0.035f, 0),
                _ => new Vector3(-0.092f, -0.012f, 0),
            };
            if (gorvik) shadow.LocalScale = isHold ? new Vector3(0.55f, 0.55f, 1) : new Vector3(0.5f, 0.5f, 1);
            if (shadow.GameObject.GetComponent<SpriteRenderer>() is { } r) r.SpriteName = isHold ? BoardArt.ShadowLifted : BoardArt.Shadow;
        }
        Higher(isHold);
    }

    /// <summary>Draws the view, its glyph and its shadow above the resting pieces (a sliding or lifted piece).</summary>
    public void Higher(bool isHighter)
    {
        var layer = isHighter ? LayerHigh : LayerDefault;
        Body.SortingLayer = layer;
        if (Part("word") is { } word) word.SortingLayer = layer;
        if (Part("shadow") is { } shadow) shadow.SortingLayer = layer;
    }

    /// <summary>Shows or hides the threat mark: green (1) for a piece red can take, else red.</summary>
    public void HightLight(bool isLight, int lightColor)
    {
        var light = GameObject.FindChild("light");
        if (light == null) return;
        light.SetActive(isLight);
        if (light.GetComponent<SpriteRenderer>() is { } r) r.SpriteName = lightColor == 1 ? BoardArt.LightGreen : BoardArt.LightRed;
    }

    /// <summary>The refusal shake: back onto its square, then a short vertical punch.</summary>
    public void Shake(float board_x, float board_y, float board_space)
    {
        Tweens.Kill(GameObject);
        Transform.LocalPosition = new BoardGeometry(board_x, board_y, board_space).Position(info.coordinate);
        Transform.PunchPosition(new Vector3(0, 0.1f, 0), 0.3f, vibrato: 10, elasticity: 1);
    }
}
