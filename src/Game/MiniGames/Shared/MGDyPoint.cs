using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>
/// The score area of a mini-game screen: the current score counts up in small steps, the best line
/// follows it upwards, and an optional line shows the level's target.
/// </summary>
public sealed class MGDyPoint : Behaviour
{
    public GameObject? point1;
    public GameObject? point2;
    public GameObject? point3;
    public int p1;
    public int p2;
    public int dy_target;
    public int dy_current;
    public int step = 1;
    public float stepR = 0.05f;
    public float stepMax = 0.4f;

    public void initPoint1(int p)
    {
        CancelInvoke(nameof(loop));
        dy_target = dy_current = 0;
        p1 = p;
        Show(p1);
    }

    public void initPoint2(int p)
    {
        p2 = p;
        WriteBest(Math.Max(p, p1 + dy_current));
    }

    public void initPoint3(int p)
    {
        if (point3?.GetComponent<TextLabel>() is { } label) label.Text = "本关目标:" + Exchange.GetDouSimple(p);
    }

    public void add(int p)
    {
        CancelInvoke(nameof(loop));
        if (dy_target != 0)
        {
            p1 += dy_current;
            Show(p1);
            p += dy_target - dy_current;
        }
        dy_target = p;
        dy_current = 0;
        // Rounded in single precision, so 0.4 / 0.05 divides by exactly 8.
        float ticks = stepMax / stepR;
        step = Math.Max(1, (int)MathF.Round(p / ticks, MidpointRounding.ToEven));
        InvokeRepeating(nameof(loop), 0, stepR);
    }

    public void loop()
    {
        dy_current += step;
        if (dy_current >= dy_target)
        {
            p1 += dy_target;
            dy_target = dy_current = 0;
            Show(p1);
            if (p1 > p2) WriteBest(p1);
            CancelInvoke(nameof(loop));
            return;
        }
        Show(p1 + dy_current);
        if (p1 + dy_current > p2) WriteBest(p1 + dy_current);
    }

    /// <summary>The score now on screen.</summary>
    public int Shown => p1 + dy_current;

    void Show(int p)
    {
        if (point1?.GetComponent<TextLabel>() is { } label) label.Text = InvariantNumber.Format(p);
    }

    void WriteBest(int p)
    {
        if (point2?.GetComponent<TextLabel>() is { } label) label.Text = "最高分:" + Exchange.GetDouSimple(p);
    }
}
