using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

using Xiangqi.Game.Scenes;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>
/// The frame every mini-game screen shares: the busy lock, the modes, the items, the quit, result
/// and revive flows, the score labels and the best score and ranks from the server. A game gives
/// its number, texts and sounds and builds its board.
/// </summary>
public abstract class MiniGamePanel : PanelBase
{
    /// <summary>Mode: play.</summary>
    public const int MODE_PLAY = 0;
    /// <summary>Mode: the tutorial waits for its tap.</summary>
    public const int MODE_HINT = 100;

    /// <summary>True while a move, an animation chain or a drag runs.</summary>
    public bool isPlay;
    public int maskType;
    public bool isHint;
    public UserInfo.Entity ui = new();
    public SoundControl? soundConrol;
    public GameObject? mask, hint;
    public string PointInstantiate = MiniGameTemplates.Point;
    public string PanelItemInstantiate = DialogTemplates.Item;
    public string PanelRebornInstantiate = MiniGameTemplates.Reborn;
    public string PanelToplistInstantiate = MiniGameTemplates.Toplist;
    public string PanelResultInstantiate = MiniGameTemplates.Result;
    public string PanelQuitInstantiate = MiniGameTemplates.Quit;

    /// <summary>A quit confirmed while a chain ran: the game is saved and left once the board is at rest.</summary>
    bool quitPending;

    /// <summary>The game's number as the server and the dialogs know it.</summary>
    protected abstract int GameNumber { get; }
    /// <summary>The store key of the saved game; the hint key adds "_hint".</summary>
    protected abstract string SaveKey { get; }
    protected virtual string HintKey => SaveKey + "_hint";
    protected abstract string GameScene { get; }
    /// <summary>The revive question, before the revives left and "次）".</summary>
    protected abstract string RebornQuestion { get; }
    protected virtual int ResultSound => 2;
    protected virtual int TickSound => 3;

    protected abstract int Score { get; set; }
    protected abstract int RebornLeft { get; set; }

    public abstract void initBoard();
    /// <summary>Writes the saved game; called only with the board at rest.</summary>
    public abstract void onSave();
    /// <summary>The game's own revive, after a watched video.</summary>
    protected abstract void Revive();
    /// <summary>The counter and offer title of an item button, or false for a name that is no item.</summary>
    protected abstract bool TryGetItem(string name, out int count, out string title);
    /// <summary>Spends one use of the item and lets it take effect.</summary>
    protected abstract void UseItem(string name);
    /// <summary>Moves the board between the play layer and the layer above the mask.</summary>
    protected abstract void SetBoardLayer(string layer);

    protected KeyValueStore Store => World.Store;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        if (GameObject.FindChild("bg") is { } bg) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
        Content?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        initBoard();
    }

    public virtual void setMask(int t)
    {
        maskType = t;
        mask?.SetActive(t != 0);
        SetBoardLayer(t != 0 ? "l1" : "Default");
    }

    protected override void onKeyCodeBack()
    {
        if (maskType != 0 || isPlay) return;
        AudioManagerScript.getInstance().playButton(0);
        onQuit();
    }

    public void onQuit()
    {
        var dialog = Open(PanelQuitInstantiate);
        dialog.SetAgent((ua, payload) =>
        {
            if (ua != ORBE_AGENT.DESTROY) return;
            switch (payload as string)
            {
                case "quit":
                    if (isPlay) quitPending = true;
                    else SaveAndLeave();
                    break;
                case "replay":
                    if (Score > 0) onResult();
                    else
                    {
                        Store.SetString(SaveKey, "");
                        SceneManager.LoadScene(GameScene);
                    }
                    break;
            }
        });
    }

    void SaveAndLeave()
    {
        onSave();
        SceneManager.LoadScene(SCENE_NAME.HOME);
    }

    /// <summary>
    /// Ends a chain: the lock is released. A quit that waited for the board to come to rest now
    /// saves and leaves, and the caller stops (true).
    /// </summary>
    protected bool EndChain()
    {
        isPlay = false;
        if (!quitPending) return false;
        quitPending = false;
        SaveAndLeave();
        return true;
    }

    /// <summary>
    /// The game has ended: its save goes at once, so a program that ends while the result shows
    /// never brings the ended game (or an older save) back.
    /// </summary>
    public void onResult()
    {
        afterRecord = null;
        Store.SetString(SaveKey, "");
        soundConrol?.playSound(ResultSound, 0.2f);
        var dialog = Open(PanelResultInstantiate, new()
        {
            ["game"] = InvariantNumber.Format(GameNumber),
            ["point"] = InvariantNumber.Format(Score),
        });
        dialog.SetAgent((ua, payload) =>
        {
            if (ua != ORBE_AGENT.DESTROY) return;
            switch (payload as string)
            {
                case "quit": SceneManager.LoadScene(SCENE_NAME.HOME); break;
                case "replay": SceneManager.LoadScene(GameScene); break;
            }
        });
    }

    public void onButtonUp(GameObject item)
    {
        if (isPlay) return;
        AudioManagerScript.getInstance().playButton(0);
        if (item.Name == "buttonToplist")
        {
            Open(PanelToplistInstantiate, new() { ["game"] = InvariantNumber.Format(GameNumber) });
            return;
        }
        if (!TryGetItem(item.Name, out int count, out string title)) return;
        if (count < 1)
        {
            AppInstance.GetInstance().app?.OpenToast("道具使用次数为0");
            return;
        }
        var name = item.Name;
        Open(PanelItemInstantiate, new() { ["title"] = title + InvariantNumber.Format(count) + "次）" })
            .SetAgent((ua, payload) =>
            {
                if (ua == ORBE_AGENT.DESTROY && payload as string == "sure") UseItem(name);
            });
    }

    /// <summary>The end test's outcome at no lives (or no move): the revive offer while revives are left, else the result.</summary>
    protected void OfferRevive()
    {
        if (RebornLeft <= 0)
        {
            onResult();
            return;
        }
        var dialog = Open(PanelRebornInstantiate, new()
        {
            ["title"] = RebornQuestion + InvariantNumber.Format(RebornLeft) + "次）",
            ["point"] = InvariantNumber.Format(Score),
            ["point2"] = InvariantNumber.Format(BestScore()),
        });
        dialog.SetAgent((ua, payload) =>
        {
            if (ua == ORBE_AGENT.OTHER)
            {
                if (payload as string == "timeleft") soundConrol?.playSound(TickSound, 0);
                return;
            }
            if (ua != ORBE_AGENT.DESTROY) return;
            if (payload as string == "sure")
            {
                RebornLeft--;
                Revive();
            }
            else onResult();
        });
    }

    protected PanelBase Open(string template, Dictionary<string, object>? arguments = null)
    {
        var go = GameObject.Instantiate(template);
        var panel = go.GetComponent<PanelBase>() ?? throw new InvalidOperationException($"template '{template}' has no panel");
        if (arguments is not null) panel.SetArgument(arguments);
        return panel;
    }

    /// <summary>The score area "up/point" under <see cref="PanelBase.Content"/>.</summary>
    protected GameObject? PointArea => Content?.FindChild("up/point");

    /// <summary>Scores <paramref name="p"/> with a label flying from <paramref name="pos"/>; <paramref name="isUp"/> draws it above the mask.</summary>
    public void createPoint(string color, int p, Vector2 pos, bool isUp = false)
    {
        Score += p;
        setData();
        var label = GameObject.Instantiate(PointInstantiate).GetComponent<MGPoint>();
        var area = PointArea;
        var target = area is null ? Vector2.Zero : new Vector2(area.Transform.Position.X, area.Transform.Position.Y);
        label?.init(color, p, pos, target, () =>
        {
            if (!GameObject.IsGone(area)) area?.GetComponent<MGDyPoint>()?.add(p);
        }, isUp);
    }

    public void getData()
    {
        AppInstance.GetInstance().User().GetMiniGameInfo(GameObject, ok =>
        {
            if (GameObject.IsGone(GameObject)) return;
            if (ok)
            {
                ui = AppInstance.GetInstance().User().entity;
                setData();
            }
            isRecordIn = true;
            var then = afterRecord;
            afterRecord = null;
            then?.Invoke();
        }, GameNumber);
    }

    /// <summary>The mini game's record has come, or its request has failed: the best score is as good as it gets.</summary>
    bool isRecordIn;

    /// <summary>What waits for the record; dropped when the game ends first.</summary>
    Action? afterRecord;

    /// <summary>
    /// Runs <paramref name="act"/> once the mini game's record has come, or its request has failed (then
    /// with the record the panel holds). The board is locked meanwhile, so nothing is played before it.
    /// What a revive offer restored at launch waits for: its best score is the record's.
    /// </summary>
    protected void AfterRecord(Action act)
    {
        if (isRecordIn)
        {
            act();
            return;
        }
        isPlay = true;
        afterRecord = () =>
        {
            if (!EndChain()) act();
        };
    }

    /// <summary>The best score of the user record, 0 when it has none.</summary>
    protected int BestScore() => InvariantNumber.TryParse(ui.minigame?.score_all, out int best) ? best : 0;

    public void setData()
    {
        PointArea?.GetComponent<MGDyPoint>()?.initPoint2(BestScore());
        var m = ui.minigame;
        string Rank(string label, string? r) => label + (m is null || string.IsNullOrEmpty(r) ? "-" : Exchange.GetRankSimple(r));
        Labels.Set(Content, "up/buttonToplist/rank",
            Rank("日排名: ", m?.rank_day) + "\n" + Rank("周排名: ", m?.rank_week) + "\n" + Rank("月排名: ", m?.rank_month));
    }

    /// <summary>Reads and marks the hint key: true until the game has started once.</summary>
    protected bool TakeHint()
    {
        bool first = Store.GetString(HintKey, "0") != "1";
        Store.SetString(HintKey, "1");
        return first;
    }
}
