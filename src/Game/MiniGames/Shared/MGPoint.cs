using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>A short-lived points label: it rises a little, flies to the score area and reports its arrival.</summary>
public sealed class MGPoint : Behaviour
{
    /// <summary>The colour names that index <see cref="colors"/>.</summary>
    public static readonly string[] ColorNames = ["blue", "green", "orange", "purple", "yellow", "red"];

    public GameObject? point;
    public Color[] colors = [];

    /// <summary>Dark copies of the label around it, so it reads over tiles of any colour, its own included.</summary>
    public GameObject? outline;

    /// <summary>The "+" before the points, in the label's colour.</summary>
    public TextLabel? plus;

    public void init(string color, int p, Vector2 pos, Vector2 target, Action? ac, bool isUp)
    {
        var label = point?.GetComponent<TextLabel>();
        if (label is not null)
        {
            int k = Array.IndexOf(ColorNames, color);
            if (k >= 0 && k < colors.Length) label.Color = colors[k];
            label.Text = InvariantNumber.Format(p);
            label.SortingOrder = 30;
            if (isUp) label.SortingLayer = "l1";
            Dress(label);
        }
        Transform.Position = new Vector3(pos, 0);
        var rise = Transform.LocalMoveYTo(0.5f, 0.5f).SetRelative();
        if (target == Vector2.Zero)
        {
            ac?.Invoke();
            rise.OnComplete(() => GameObject.Destroy(GameObject));
            return;
        }
        rise.OnComplete(() => Transform.MoveTo(new Vector3(target, 0), 23).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() =>
        {
            ac?.Invoke();
            GameObject.Destroy(GameObject);
        }));
    }

    /// <summary>Puts the "+" before the points and the outline, as one block, around the label.</summary>
    void Dress(TextLabel label)
    {
        var shown = label.Text;
        var lead = 0f;
        if (plus is not null)
        {
            plus.Text = "+";
            (plus.Color, plus.SortingLayer, plus.SortingOrder) = (label.Color, label.SortingLayer, label.SortingOrder);
            lead = plus.LocalWidth;
            plus.Transform.LocalPosition = new Vector3(-(label.LocalWidth + lead) / 2, 0, 0);
            shown = "+" + shown;
        }
        if (outline is null) return;
        outline.Transform.LocalPosition = new Vector3(-lead / 2, 0, 0);
        foreach (var edge in outline.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            edge.Text = shown;
            (edge.SortingLayer, edge.SortingOrder) = (label.SortingLayer, label.SortingOrder - 1);
        }
    }
}
