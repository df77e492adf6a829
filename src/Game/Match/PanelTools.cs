using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Match;

/// <summary>Free hints and undos for one rewarded video before a game; the game starts however it closes.</summary>
public sealed class PanelTools : PanelBase
{
    public GameObject? loading;
    public bool isFree;
    public int hint;
    public int retry;

    int CanJuNum => GetArgument()?.GetValueOrDefault("CanJuNum") is int n ? n : 0;

    /// <summary>
    /// Starts the game scene, after the offer when a tool of the pair for <paramref name="canJuNum"/>
    /// is not full; <paramref name="beforeStart"/> runs just before the scene loads.
    /// </summary>
    public static void OfferThenStart(int canJuNum, Action? beforeStart = null, string template = MatchDialogs.Tools)
    {
        void Start()
        {
            beforeStart?.Invoke();
            SceneManager.LoadScene(SCENE_NAME.GAME);
        }
        var user = SelectPanels.User;
        // The match screens go straight on only when both counters are above 8; the grid when both are 9: the same test, since counters stop at 9.
        if (user.GetGameTool(GAME_RETRY, canJuNum) > 8 && user.GetGameTool(GAME_HINT, canJuNum) > 8)
        {
            Start();
            return;
        }
        if (SelectPanels.Open(template, (_, _) => Start(), new() { ["CanJuNum"] = canJuNum }) is null) Start();
    }

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Transform.LocalPosition = new Vector3(0, 1, -4);
        SelectPanels.Spin(loading);
        var user = SelectPanels.User;
        int undo = user.GetGameTool(GAME_RETRY, CanJuNum), hints = user.GetGameTool(GAME_HINT, CanJuNum);
        var retryGrant = undo < 8 ? 2 : 1;
        if (undo <= 8 && hints <= 8)
        {
            hint = 1;
            retry = retryGrant;
        }
        else if (undo == 9 && hints <= 8)
        {
            OfferOnly("b1", "b2");
            hint = 1;
        }
        else if (hints == 9 && undo <= 8)
        {
            OfferOnly("b2", "b1");
            retry = retryGrant;
        }
        var content = Content ?? GameObject;
        foreach (var root in new[] { content, GameObject.FindChild("pop/content") })
        {
            if (root is null) continue;
            if (hint > 0) root.SetText("b1/info", $"x{InvariantNumber.Format(hint)}\n提示");
            if (retry > 0) root.SetText("b2/info", $"x{InvariantNumber.Format(retry)}\n悔棋");
        }
    }

    void OfferOnly(string shown, string hidden)
    {
        var content = Content ?? GameObject;
        content.Show(hidden, false);
        GameObject.Show("pop/content/" + hidden, false);
        if (content.FindChild(shown) is { } b) b.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        if (GameObject.FindChild("pop/content/" + shown) is { } p) p.Transform.LocalPosition = new Vector3(0, -0.51f, 0);
    }

    public void onButtonFree(GameObject item)
    {
        if (loading?.ActiveInHierarchy == true || isFree) return;
        AudioManagerScript.getInstance().playButton(0);
        AdControl.GetController().ShowVideo(GameObject, state =>
        {
            if (GameObject.IsGone(GameObject)) return;
            AdController.HandleVideoReply(state, Grant);
        });
    }

    void Grant()
    {
        // A second SHOW (a late reply) must not pay the tools twice.
        if (isFree) return;
        isFree = true;
        AudioManagerScript.getInstance().playDou(0);
        var user = SelectPanels.User;
        user.SaveGameTool(GAME_RETRY, retry, CanJuNum);
        user.SaveGameTool(GAME_HINT, hint, CanJuNum);
        GameObject.Show("pop", true);
        Content?.SetActive(false);
    }

    public void onButtonClose() => CloseByButton(null);

    public void onButtonClosePop() => CloseByButton(null);

    protected override void onKeyCodeBack()
    {
        if (GameObject.IsShown("pop")) onButtonClosePop();
        else onButtonClose();
    }
}
