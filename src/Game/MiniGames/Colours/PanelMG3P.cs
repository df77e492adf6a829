using System.Numerics;
using System.Text.Json.Serialization;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Colours;

/// <summary>
/// The levels variant: removed blocks are not replaced, empty columns close to the left, a group
/// of c blocks scores 10 × c − 10, and each level has a cumulative score target; a level whose
/// target is reached ends when no group is left, and the next one starts on a new full board.
/// </summary>
public sealed class PanelMG3P : PanelMG3
{
    /// <summary>The scene of this variant.</summary>
    public const string SceneName = "minigame3p";

    protected override string GameScene => SceneName;
    protected override string SaveKey => LevelsSaveKey;
    protected override string OtherModeScene => SCENE_NAME.MINIGAME3;

    public sealed class BoardCoord
    {
        public int x = -1;
        public int y = -1;

        public BoardCoord() { }
        public BoardCoord(int i, int j) { x = i; y = j; }
    }

    public new sealed class Entity : PanelMG3.Entity
    {
        // Stored after the fields every variant shares.
        [JsonPropertyOrder(1)]
        public int level = 1;
    }

    public string BlackInstantiate = "MG3Cell";

    public Entity LevelState => (Entity)entity;

    protected override PanelMG3.Entity NewEntity() => new Entity();
    protected override PanelMG3.Entity? ParseSave(string text) => JsonMapper.TryFromJson(text, out Entity read) ? read : null;
    protected override string RebornQuestion => "未达到通关分数，是否立即复活\n（剩余";

    public static int getLevelPoint(int lv) => 300 * lv + 100 * lv * (lv - 1) / 2;
    public static int getGamePoint(int c) => 10 * c - 10;
    protected override int GroupPoints(int c) => getGamePoint(c);

    GameObject? Badge => Content?.FindChild("board/tongguan");
    MGDyPoint? ScoreWidget => PointArea?.GetComponent<MGDyPoint>();

    /// <summary>Blocks fall, then columns close; a board at rest has no hole under a block and no empty column left of one.</summary>
    protected override bool IsPlayable(bool[,] occupied)
    {
        bool columnEmptySeen = false;
        for (int x = 0; x < maxX; x++)
        {
            bool holeSeen = false;
            for (int y = 0; y < maxY; y++)
            {
                if (!occupied[x, y]) holeSeen = true;
                else if (holeSeen) return false;
            }
            if (!occupied[x, 0]) columnEmptySeen = true;
            else if (columnEmptySeen) return false;
        }
        return true;
    }

    protected override void PrepareBoard()
    {
        Badge?.SetActive(false);
        ScoreWidget?.initPoint3(getLevelPoint(LevelState.level));
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
            {
                var cell = GameObject.Instantiate(BlackInstantiate, board?.Transform);
                cell.Transform.LocalPosition = Tile3.getPos(x, y) + new Vector3(0, 0, 0.1f);
            }
        if (Badge?.FindChild("zhuan") is { } rays)
            rays.Transform.RotateZTo(-360, 4).SetEase(Ease.Linear).SetLoops(-1);
    }

    protected override void Restored() => createMove3();

    /// <summary>Every group on the board; updates the count of removable blocks; the first group or a random one.</summary>
    public override List<Tile3>? checkAll(bool isHint)
    {
        var groups = new List<List<Tile3>>();
        int total = 0;
        foreach (var t in Tiles())
        {
            if (t.isDead || !t.IsShown) continue;
            var found = new List<Tile3> { t };
            check(t, found);
            if (found.Count >= 2)
            {
                groups.Add(found);
                total += found.Count;
            }
            else t.setOrigin();
        }
        foreach (var t in Tiles()) t.setOrigin();
        Labels.Set(Content, "board/tongguan/t", "剩余" + InvariantNumber.Format(total) + "个可消除");
        if (groups.Count == 0) return null;
        return isHint ? groups[0] : groups[Rng.Range(0, groups.Count)];
    }

    public override void createMove(bool isQuick)
    {
        if (isQuick)
        {
            WaitForSeconds(0.1f, createMove3);
            return;
        }
        var (moved, _) = Fall();
        int waiting = moved.Count;
        if (waiting == 0)
        {
            createMove2();
            return;
        }
        foreach (var t in moved)
            t.setPosSelf(() =>
            {
                if (--waiting == 0) createMove2();
            });
    }

    /// <summary>Closes the empty columns: every column with blocks moves left past the empty ones before it.</summary>
    public void createMove2()
    {
        var moved = new List<Tile3>();
        int e = 0;
        for (int x = 0; x < maxX; x++)
        {
            if (Cell(x, 0) is null) { e++; continue; }
            if (e == 0) continue;
            for (int y = 0; y < maxY; y++)
            {
                if (Cell(x, y) is not { } t) continue;
                entity.TileArray[x - e, y] = t;
                entity.TileArray[x, y] = null;
                t.setCoord(x - e, y);
                moved.Add(t);
            }
        }
        int waiting = moved.Count;
        if (waiting == 0)
        {
            WaitForSeconds(0.2f, createMove3);
            return;
        }
        foreach (var t in moved)
            t.setPosSelf2(() =>
            {
                if (--waiting == 0) WaitForSeconds(0.2f, createMove3);
            });
    }

    protected override void AfterMove() => createMove3();

    /// <summary>The check after every move: the level's target, the level's end or the dead check.</summary>
    public void createMove3()
    {
        var badge = Badge;
        if (badge is not null && badge.ActiveSelf)
        {
            PlayOnOrEndLevel();
            return;
        }
        if (entity.point >= getLevelPoint(LevelState.level))
        {
            TargetReached(badge);
            return;
        }
        list = checkAll(false);
        if (EndChain()) return;
        if (list is null) checkDead();
        else showAutoHighligh(true);
    }

    void PlayOnOrEndLevel()
    {
        if (checkAll(false) is null)
        {
            CreateNextLevel();
            return;
        }
        if (EndChain()) return;
        showAutoHighligh(true);
    }

    void TargetReached(GameObject? badge)
    {
        soundConrol?.playSound(5, 0.1f);
        if (badge is null)
        {
            PlayOnOrEndLevel();
            return;
        }
        Tweens.Kill(badge);
        var rays = badge.FindChild("zhuan");
        rays?.SetActive(true);
        badge.FindChild("t")?.SetActive(false);
        badge.Transform.LocalScale = Vector3.Zero;
        badge.Transform.LocalPosition = Vector3.Zero;
        badge.SetActive(true);
        badge.Transform.ScaleTo(1, 0.3f);
        badge.Transform.ScaleTo(new Vector3(0.6f, 0.6f, 1), 0.3f).SetDelay(1.2f).OnStart(() =>
        {
            rays?.SetActive(false);
            PlayOnOrEndLevel();
        });
        badge.Transform.LocalMoveYTo(4, 0.3f).SetDelay(1.2f).OnComplete(() => badge.FindChild("t")?.SetActive(true));
    }

    /// <summary>The leftover blocks explode one after another (at most 2.9 s), then the next level.</summary>
    public void CreateNextLevel()
    {
        isPlay = true;
        showAutoHighlightOff();
        var left = Tiles().ToList();
        int n = left.Count;
        if (n == 0)
        {
            enterNextLevel();
            return;
        }
        float d = n < 6 ? 0.1f : 2.9f / n;
        if (n >= 6) soundConrol?.playSound(6, 0);
        int waiting = n;
        for (int k = 0; k < n; k++)
        {
            left[k].setBoomDelay(() =>
            {
                if (--waiting == 0) enterNextLevel();
            }, (k + 1) * d);
        }
    }

    public void enterNextLevel()
    {
        LevelState.level++;
        WaitForSeconds(0.5f, () =>
        {
            Badge?.SetActive(false);
            ScoreWidget?.initPoint3(getLevelPoint(LevelState.level));
            for (int x = 0; x < maxX; x++)
                for (int y = 0; y < maxY; y++)
                    NewTile(x, y, "red");
            refleshColor(ResumePlay);
        });
    }

    /// <summary>
    /// A revive recolours what is left; with fewer than two blocks no recolouring can ever make a
    /// group, so the game goes to its result instead.
    /// </summary>
    protected override void Revive()
    {
        if (Tiles().Count() < 2)
        {
            onResult();
            return;
        }
        base.Revive();
    }

    protected override void NoGroupWhileIdle() => createMove3();

    protected override void SetBoardLayer(string layer)
    {
        base.SetBoardLayer(layer);
        if (board is null) return;
        foreach (var cell in board.Transform.Children)
            if (cell.GetComponent<Tile3>() is null && cell.GetComponent<Renderer>() is { } r) r.SortingLayer = layer;
    }
}
