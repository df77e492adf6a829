using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>Sets a text's draw order and, for panel words, the shared panel-text colour, when it starts.</summary>
public sealed class TextMeshOrder : Behaviour
{
#pragma warning disable IDE1006 // the system's own field names
    public COMMON_COLOR color_enum = COMMON_COLOR.FATHER;
    public int sortOrder;
    public string sortOrderName = "Default";
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (GetComponent<TextLabel>() is not { } text) { Log.Warn($"TextMeshOrder on '{Name}' has no text"); return; }
        text.SortingOrder = sortOrder;
        text.SortingLayer = sortOrderName;
        text.Color = App.GetCommonColor(color_enum, text.Color);
    }
}
