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

    /// <summary>The dark edge of a label, and the light ring of one in a tile's colour.</summary>
    public static readonly Color Edge = Color.FromBytes(70, 36, 14, 230), Ring = Color.FromBytes(255, 250, 230);

    /// <summary>Dark copies of the label around it, so it reads over tiles of any colour, its own included.</summary>
    public GameObject? outline;

    /// <summary>
    /// A wider dark edge, shown for a label in a dark colour: its outline then turns light, so the
    /// colour sits in a light ring on a dark edge. A light colour reads on the dark outline alone, as
    /// the light label does; widened, that edge would bury its thin strokes in a dark blotch.
    /// </summary>
    public GameObject? rim;

    /// <summary>The "+" before the points, in the label's colour.</summary>
    public TextLabel? plus;

    public void init(string color, int p, Vector2 pos, Vector2 target, Action? ac, bool isUp)
    {
        var label = point?.GetComponent<TextLabel>();
        if (label is not null)
        {
            int k = Array.IndexOf(ColorNames, color);
            bool coloured = k >= 0 && k < colors.Length;
            if (coloured) label.Color = colors[k];
            label.Text = InvariantNumber.Format(p);
            label.SortingOrder = 30;
            if (isUp) label.SortingLayer = "l1";
            Dress(label, coloured);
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
    void Dress(TextLabel label, bool coloured)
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
        bool ringed = coloured && Contrast(label.Color, Ring) > Contrast(label.Color, Edge);
        rim?.SetActive(ringed);
        Surround(rim, shown, lead, label, Edge);
        Surround(outline, shown, lead, label, ringed ? Ring : Edge);
    }

    /// <summary>The contrast ratio of two colours, from their relative luminance.</summary>
    public static double Contrast(Color a, Color b)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Writes <paramref name="shown"/> on every copy of a ring. The rings share the label's order and
    /// lie under it by their place in the tree, so a later label covers an earlier one whole, edges
    /// included, and its figure reads where the two meet.
    /// </summary>
    static void Surround(GameObject? ring, string shown, float lead, TextLabel label, Color color)
    {
        if (ring is null) return;
        ring.Transform.LocalPosition = new Vector3(-lead / 2, 0, 0);
        foreach (var edge in ring.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            edge.Text = shown;
            edge.Color = color;
            (edge.SortingLayer, edge.SortingOrder) = (label.SortingLayer, label.SortingOrder);
        }
    }
}
