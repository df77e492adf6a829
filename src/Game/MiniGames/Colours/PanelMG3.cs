using System.Numerics;
using System.Text.Json.Serialization;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Colours;

/// <summary>
/// The endless colour-group game: a tap removes a group of two or more touching blocks of one
/// colour and scores one point a block; the blocks above fall and new ones drop in, so the board
/// stays full. With no group left the game offers a revive that recolours the board.
/// </summary>
public partial class PanelMG3 : MiniGamePanel
{
    /// <summary>The game state; its JSON text is the saved game (the grid of blocks is not stored).</summary>
    public class Entity
    {
        [JsonIgnore]
        public Tile3?[,] TileArray = new Tile3?[maxX, maxY];
        public List<Tile3.Info> List = [];
        public int item1 = 3;
        public int item2 = 3;
        public int item3 = 3;
        public int item4 = 3;
        public int point;
        public int reborn = 1;
    }

    public const float space_tile = 0.9f;
    public const float space_gap = 0.03f;
    public const float space_weight = 10;
    public const int maxX = 10;
    public const int maxY = 10;
    public static readonly IReadOnlyList<string> Colours = ["green", "red", "purple", "yellow", "blue", "orange"];

    public bool isDebug;
    public GameObject? board;
    public string TileInstantiate = "Tile3";
    public Entity entity;
    public List<Tile3> highLightList = [];
    /// <summary>1 while the first-game tutorial is due.</summary>
    public int HintStep;
    /// <summary>The group the last after-move check found.</summary>
    public List<Tile3>? list;

    public PanelMG3()
    {
        entity = NewEntity();
        isPlay = true;
    }

    protected virtual Entity NewEntity() => new();

    protected override int GameNumber => 3;
    /// <summary>The endless game's saved game: the key the game has always used.</summary>
    public const string EndlessSaveKey = "MiniGame3";
    /// <summary>The levels game's own saved game, so that switching between the two keeps each game apart.</summary>
    public const string LevelsSaveKey = "MiniGame3P";

    protected override string SaveKey => EndlessSaveKey;
    // Both variants are one game to its tutorial: it shows once, in whichever is played first.
    protected override string HintKey => EndlessSaveKey + "_hint";
    protected override string GameScene => SCENE_NAME.MINIGAME3;

    /// <summary>The scene of the other variant, which the mode button leads to.</summary>
    protected virtual string OtherModeScene => PanelMG3P.SceneName;

    /// <summary>
    /// The mode button: at rest, the board is saved as when leaving and the other variant starts
    /// with its own saved game. Ignored while a move or an item is under way.
    /// </summary>
    public void onButtonMode()
    {
        if (maskType != 0 || isPlay) return;
        AudioManagerScript.getInstance().playButton(0);
        onSave();
        SceneManager.LoadScene(OtherModeScene);
    }
    protected override string RebornQuestion => "没有可消除的方块，是否立即复活\n（剩余";
    protected override int ResultSound => 3;
    protected override int TickSound => 4;
    protected override int Score { get => entity.point; set => entity.point = value; }
    protected override int RebornLeft { get => entity.reborn; set => entity.reborn = value; }

    /// <summary>A random colour other than <paramref name="n"/> (any of the six when it is null or empty).</summary>
    public static string getColor(string? n)
    {
        var pool = Colours.Where(c => c != n).ToList();
        return pool[Rng.Range(0, pool.Count)];
    }

    /// <summary>The block in a cell, or null outside the board, for an empty cell and for a block that has gone.</summary>
    public Tile3? Cell(int i, int j)
    {
        if (i < 0 || i >= maxX || j < 0 || j >= maxY) return null;
        var t = entity.TileArray[i, j];
        return t is null || GameObject.IsGone(t.GameObject) ? null : t;
    }

    public string getArrayNumber(int i, int j) => Cell(i, j) is { IsShown: true } t ? t.getColor() : "";

    /// <summary>The blocks on the board in scan order: x = 0 to 9 and within x, y = 0 to 9.</summary>
    public IEnumerable<Tile3> Tiles()
    {
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                if (Cell(x, y) is { } t) yield return t;
    }

    static readonly (int dx, int dy)[] Neighbours = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    /// <summary>Depth-first search for the blocks of the same colour that touch <paramref name="tile"/>.</summary>
    public void check(Tile3 tile, List<Tile3> found)
    {
        var c = tile.getCoord();
        string colour = tile.getColor();
        foreach (var (dx, dy) in Neighbours)
        {
            string n = getArrayNumber(c.x + dx, c.y + dy);
            if (n.Length == 0 || n != colour) continue;
            var other = Cell(c.x + dx, c.y + dy)!;
            if (found.Contains(other) || other.isDead) continue;
            found.Add(other);
            other.setDead(true);
            check(other, found);
        }
    }

    /// <summary>The group of a block, start block first; the marks are cleared again.</summary>
    public List<Tile3> GroupOf(Tile3 tile)
    {
        var found = new List<Tile3> { tile };
        check(tile, found);
        foreach (var t in found) t.setOrigin();
        return found;
    }

    public List<Tile3>? checkAll() => checkAll(true);

    /// <summary>The first group of two or more in scan order, or null.</summary>
    public virtual List<Tile3>? checkAll(bool isHint)
    {
        foreach (var t in Tiles())
        {
            if (t.isDead || !t.IsShown) continue;
            var group = GroupOf(t);
            if (group.Count >= 2) return group;
        }
        return null;
    }

    public void onClickTile(GameObject item)
    {
        if (isPlay || item.GetComponent<Tile3>() is not { } tile || !tile.IsShown) return;
        switch (maskType)
        {
            case MODE_PLAY:
                RemoveGroup(tile);
                break;
            case MODE_HINT:
                hint?.SetActive(false);
                setMask(0);
                foreach (var t in Tiles()) t.setHint(false);
                HintStep = 0;
                isPlay = true;
                WaitForSeconds(0.1f, () =>
                {
                    isPlay = false;
                    onClickTile(item);
                });
                break;
            case -1:
                AudioManagerScript.getInstance().playButton(0);
                showAutoHighlightOff();
                soundConrol?.playSound(1, 0.1f);
                var c = tile.getCoord();
                entity.TileArray[c.x, c.y] = null;
                isPlay = true;
                tile.setBoom();
                setMask(0);
                WaitForSeconds(0.1f, () => createMove(false));
                break;
            case 1:
                showAutoHighlightOff();
                AudioManagerScript.getInstance().playButton(0);
                isPlay = true;
                tile.setRefleshColor(getColor(tile.getColor()));
                setMask(0);
                WaitForSeconds(0.1f, () => createMove(true));
                break;
        }
    }

    void RemoveGroup(Tile3 tile)
    {
        isPlay = true;
        var group = GroupOf(tile);
        if (group.Count < 2)
        {
            isPlay = false;
            return;
        }
        showAutoHighligh(false);
        soundConrol?.playSound(group.Count >= 8 ? 2 : 1, 0.1f);
        string colour = tile.getColor();
        var sum = Vector3.Zero;
        foreach (var t in group)
        {
            sum += t.Transform.Position;
            var c = t.getCoord();
            entity.TileArray[c.x, c.y] = null;
            t.setBoom();
        }
        WaitForSeconds(0.2f, () => createMove(false));
        var centre = sum / group.Count;
        createPoint(colour, GroupPoints(group.Count), new Vector2(centre.X, centre.Y));
    }

    /// <summary>What a removed group of <paramref name="c"/> blocks scores.</summary>
    protected virtual int GroupPoints(int c) => c;

    /// <summary>
    /// Lets the blocks above each hole fall into it (grid and coordinates follow); returns the
    /// blocks that moved and the holes each column had.
    /// </summary>
    protected (List<Tile3> moved, int[] holes) Fall()
    {
        var holes = new int[maxX];
        var moved = new List<Tile3>();
        for (int x = 0; x < maxX; x++)
        {
            int k = 0;
            for (int y = 0; y < maxY; y++)
            {
                var t = Cell(x, y);
                if (t is null) { k++; entity.TileArray[x, y] = null; continue; }
                if (k == 0) continue;
                entity.TileArray[x, y - k] = t;
                entity.TileArray[x, y] = null;
                t.setCoord(x, y - k);
                moved.Add(t);
            }
            holes[x] = k;
        }
        return (moved, holes);
    }

    /// <summary>Falling and refill after a removal; with <paramref name="isQuick"/> (a single recolour) nothing moves.</summary>
    public virtual void createMove(bool isQuick)
    {
        if (isQuick)
        {
            WaitForSeconds(0.1f, AfterMove);
            return;
        }
        var (moved, holes) = Fall();
        int waiting = moved.Count + holes.Sum();
        if (waiting == 0)
        {
            WaitForSeconds(0.2f, AfterMove);
            return;
        }
        void Landed()
        {
            if (--waiting == 0) WaitForSeconds(0.2f, AfterMove);
        }
        foreach (var t in moved) t.setPosSelf(Landed);
        for (int x = 0; x < maxX; x++)
            for (int h = holes[x], y = maxY - 1; h >= 1; h--, y--)
                NewTile(x, y, getColor(null)).setPosCreate(h, Landed);
    }

    /// <summary>The check after every move: a group lights up after a while, none leads to the dead check.</summary>
    protected virtual void AfterMove()
    {
        list = checkAll();
        if (EndChain()) return;
        if (list is not null) showAutoHighligh(true);
        else checkDead();
    }

    /// <summary>Recolours every shown block until the board has a group, then <paramref name="ac"/>.</summary>
    public void refleshColor(Action? ac)
    {
        foreach (var t in Tiles())
            if (t.IsShown) t.setRefleshColor(getColor(null));
        if (checkAll(false) is not null) ac?.Invoke();
        else WaitForSeconds(0.2f, () => refleshColor(ac));
    }

    public void checkDead() => OfferRevive();

    protected override void Revive()
    {
        isPlay = true;
        refleshColor(ResumePlay);
    }

    /// <summary>Ends a recolour: play resumes and the idle highlight is armed.</summary>
    protected void ResumePlay()
    {
        if (EndChain()) return;
        showAutoHighligh(true);
    }

    public void showAutoHighligh(bool isHigh)
    {
        CancelInvoke(nameof(showAutoHighlightOn));
        if (isHigh) Invoke(nameof(showAutoHighlightOn), 10);
        else showAutoHighlightOff();
    }

    public void showAutoHighlightOff()
    {
        foreach (var t in highLightList)
            if (!GameObject.IsGone(t.GameObject)) t.setHighLight(false, Vector3.Zero);
        highLightList = [];
    }

    public void showAutoHighlightOn()
    {
        showAutoHighlightOff();
        if (checkAll(false) is not { } group)
        {
            NoGroupWhileIdle();
            return;
        }
        highLightList = group;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in group)
        {
            min = Vector3.Min(min, t.Transform.Position);
            max = Vector3.Max(max, t.Transform.Position);
        }
        foreach (var t in group) t.setHighLight(true, (min + max) / 2);
    }

    protected virtual void NoGroupWhileIdle() => checkDead();

    protected Tile3 NewTile(int x, int y, string colour)
    {
        var go = GameObject.Instantiate(TileInstantiate, board?.Transform);
        var tile = go.GetComponent<Tile3>() ?? throw new InvalidOperationException($"template '{TileInstantiate}' has no Tile3");
        go.GetComponent<Clickable>()!.Pressed += onClickTile;
        go.Name = InvariantNumber.Format(x) + "_" + InvariantNumber.Format(y);
        entity.TileArray[x, y] = tile;
        tile.setColor(colour);
        tile.setCoord(x, y);
        tile.setMask(maskType != 0);
        tile.setPos();
        return tile;
    }

    protected override void SetBoardLayer(string layer)
    {
        foreach (var t in Tiles()) t.setMask(layer == "l1");
    }
}
