using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>What the selection, matchmaking and result panels share: the user record, child views and overlays.</summary>
public static class SelectPanels
{
    /// <summary>The account client on "AppState".</summary>
    public static UserInfo User => AppInstance.GetInstance().User();

    /// <summary>The chapter (1 to 4) that holds a progress value: at most 25, 50, 75, else 4.</summary>
    public static int ChapterOf(int canju) => canju <= 25 ? 1 : canju <= 50 ? 2 : canju > 75 ? 4 : 3;

    public static void SetText(this GameObject root, string path, string text)
    {
        if (root.FindChild(path)?.GetComponent<TextLabel>() is { } label) label.Text = text;
        else Log.Warn($"'{root.Name}' has no text at \"{path}\"");
    }

    public static void SetSprite(this GameObject root, string path, string sprite)
    {
        var go = root.FindChild(path);
        if (go?.GetComponent<SpriteRenderer>() is { } s) s.SpriteName = sprite;
        else if (go?.GetComponent<SlicedSprite>() is { } sliced) sliced.SpriteName = sprite;
        else Log.Warn($"'{root.Name}' has no sprite at \"{path}\"");
    }

    public static void Show(this GameObject root, string path, bool active) => root.FindChild(path)?.SetActive(active);

    public static bool IsShown(this GameObject root, string path) => root.FindChild(path)?.ActiveSelf == true;

    /// <summary>Turns a busy mark by -360 degrees every 2 s, endlessly.</summary>
    public static void Spin(GameObject? loading) =>
        loading?.Transform.RotateZTo(-360, 2).SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);

    /// <summary>
    /// Opens the overlay of <paramref name="template"/>; <paramref name="closed"/> hears its answer
    /// once. A template not registered opens nothing and answers nothing.
    /// </summary>
    public static PanelBase? Open(string template, Action<ORBE_AGENT, object?> closed, Dictionary<string, object>? arguments = null)
    {
        if (!World.Current.Templates.Has(template))
        {
            Log.Warn($"no overlay \"{template}\" to open");
            return null;
        }
        var panel = GameObject.Instantiate(template).GetComponent<PanelBase>()
            ?? throw new InvalidOperationException($"template \"{template}\" has no panel");
        if (arguments is not null) panel.SetArgument(arguments);
        var heard = false;
        panel.SetAgent((a, o) =>
        {
            if (heard) return;
            heard = true;
            closed(a, o);
        });
        return panel;
    }

    /// <summary>The screen-edge anchors of <paramref name="paths"/> under <paramref name="root"/>, moved out of the unsafe bands.</summary>
    public static void SafeAreas(GameObject root, params string[] paths)
    {
        foreach (var path in paths)
            if ((path == "" ? root : root.FindChild(path))?.GetComponent<ScreenAnchor>() is { } anchor) anchor.SetSafeArea();
    }

    /// <summary>Scales the child "bg" to the screen's height ratio.</summary>
    public static void FitBackground(GameObject root)
    {
        if (root.FindChild("bg") is { } bg) bg.Transform.LocalScale = new System.Numerics.Vector3(1, UIadaptation.getOnly(), 1);
    }
}
