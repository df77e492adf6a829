using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>Ratios that make the 9:16 design fit the real screen.</summary>
public static class UIadaptation
{
    /// <summary>The design's ratio of height to width.</summary>
    public const float DesignRatio = 1.7777778f;

    /// <summary>(longer side / shorter side) / 16:9: 1 on a 16:9 screen, more on taller ones, in either orientation.</summary>
    public static float getOnly()
    {
        float w = Screen.Width, h = Screen.Height;
        return Math.Max(w, h) / Math.Min(w, h) / DesignRatio;
    }

    /// <summary>Screen height / width, compared with <see cref="DesignRatio"/> to choose layouts.</summary>
    public static float getH_W() => Screen.Height / (float)Screen.Width;

    /// <summary>
    /// Lengthens a list's view by (<see cref="getOnly"/> − 1) × <paramref name="length"/> at its lower
    /// edge, so a taller screen's extra height shows more rows below the first ones, which stay where
    /// the design puts them. Gives the added length.
    /// </summary>
    public static float GrowList(ScrollArea area, float length)
    {
        var grow = (getOnly() - 1) * length;
        if (grow > 0) area.GrowViewDown(grow);
        return Math.Max(0, grow);
    }
}
