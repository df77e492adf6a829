/*
 * Runs each accepted tap as a chain of delayed callbacks, with isPlay blocking further taps
 * meanwhile. onClickTile hands the raised tile to checkOne, or goes straight to createMove when a
 * tile was removed. A merge leads to createMove and then checkAll, and these two repeat through
 * Merge until no group of three is left; then EndChain or checkDead decides what follows. The
 * steps share entity.TileArray, indexed x then y with y = 0 as the row tiles fall towards, and the
 * dead marks that check leaves on tiles, which a search without a merge must undo.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Merge;

/// <summary>
/// The number-merge game: a tap raises a tile by one and costs a life; three or more equal numbers
/// that touch merge into the tapped tile, score and give the life back; the board falls, refills
/// and merges what the fall made.
/// </summary>
public sealed partial class PanelMG1 : MiniGamePanel
{
    public sealed class BoardCoord
    {
        /// <summary>
        /// A new coordinate starts outside the board, so Cell gives null for it until it is set.
        /// </summary>
        public int x = -1;
        public int y = -1;

        public BoardCoord() { }
        public BoardCoord(int x, int y) { this.x = x; this.y = y; }
    }

    /// <summary>The game state; its JSON text is the saved game (the grid of tiles is not stored).</summary>
    public sealed class Entity
    {
        [JsonIgnore]
        public Tile1?[,] TileArray = new Tile1?[maxX, maxY];
        /// <summary>
        /// Filled by onSave from the tiles on the grid; during play TileArray is what counts, and
        /// this list can be out of date.
        /// </summary>
        public List<Tile1.Info> List = [];
        /// <summary>
        /// The uses left of the three items: item1 shuffles, item2 removes a tile, item3 raises
        /// one.
        /// </summary>
        public int item1 = 3;
        public int item2 = 3;
        public int item3 = 3;
        public int point;
        public int life = MaxLife;
        public int reborn = 1;
    }

    public const float space_tile = 1.77f;
    public const float space_gap = 0.15f;
    /// <summary>The distance between the centres of two neighbouring cells.</summary>
    public const float Pitch = space_tile + space_gap;
    public const int maxX = 5;
    public const int maxY = 5;
    public const int MaxLife = 5;
    /// <summary>
    /// The candidates getNextNumber starts from; it copies them before removing any, so this list
    /// stays whole.
    /// </summary>
    public static readonly IReadOnlyList<int> TEMP = [1, 2, 3, 4, 5];
    public static readonly string[] Colors =
    [
        "#FFBD9D", "#FF9D6F", "#FF8040", "#F75000", "#FF9224", "#EAC100", "#AAAAFF",
        "#7D7DFF", "#CF9E9E", "#C2C287", "#95CACA", "#B8B8DC", "#CA8EC2",
    ];

    public Entity entity = new();
    public Color c1 = Color.FromBytes(196, 182, 168);
    public Color c2 = Color.FromBytes(226, 76, 64);
    public GameObject? board, life;
    public string TileInstantiate = "Tile1";
    public string BlackInstantiate = "MG1Cell";

    protected override int GameNumber => 1;
    protected override string SaveKey => "MiniGame1";
    protected override string GameScene => SCENE_NAME.MINIGAME1;
    protected override string RebornQuestion => "生命为零，是否立即复活\n（剩余";
    /// <summary>
    /// Score and RebornLeft write through to entity, so what the base class changes is part of the
    /// next save.
    /// </summary>
    protected override int Score { get => entity.point; set => entity.point = value; }
    protected override int RebornLeft { get => entity.reborn; set => entity.reborn = value; }

    public static Color GetColor(int num)
    {
        // Wraps any number into the 13 colours and drops the '#': 1 gives index 0, 14 gives 0
        // again, and 0 gives 12, because adding the length turns the negative remainder positive.
        string hex = Colors[(((num - 1) % Colors.Length) + Colors.Length) % Colors.Length][1..];
        byte Pair(int k) => Convert.ToByte(hex.Substring(k * 2, 2), 16);
        return Color.FromBytes(Pair(0), Pair(1), Pair(2));
    }

    /// <summary>The tile in a cell, or null outside the board, for an empty cell and for a tile that has left.</summary>
    public Tile1? Cell(int i, int j)
    {
        if (i < 0 || i >= maxX || j < 0 || j >= maxY) return null;
        var t = entity.TileArray[i, j];
        return t is null || GameObject.IsGone(t.GameObject) ? null : t;
    }

    /// <summary>
    /// 0 means no tile; getNextNumber never excludes it, so two empty neighbours do not narrow the
    /// choice.
    /// </summary>
    public int getArrayNumber(int i, int j) => Cell(i, j)?.Number ?? 0;

    public void createLife(int l)
    {
        // The clamp lets a merge at full lives add nothing. Passing 0 changes no lives and only
        // repaints the hearts, whose child objects are named 1 to 5.
        entity.life = Math.Clamp(entity.life + l, 0, MaxLife);
        for (int k = 1; k <= MaxLife; k++)
            if (life?.FindChild(InvariantNumber.Format(k))?.GetComponent<SpriteRenderer>() is { } heart)
                heart.Color = entity.life >= k ? c2 : c1;
    }

    public void onClickTile(GameObject item)
    {
        if (isPlay || item.GetComponent<Tile1>() is not { } tile) return;
        AudioManagerScript.getInstance().playButton(0);
        isPlay = true;
        switch (maskType)
        {
            case 0:
                // A tile that refuses the tap costs no life, and isPlay must be released here
                // because no chain follows to do it.
                if (!tile.setClick()) { isPlay = false; return; }
                createLife(-1);
                WaitForSeconds(0.1f, () => checkOne(tile));
                break;
            case 1:
                // The mask stays on after a refusal: UseItem has already counted the item off, so
                // the player can still spend it on another tile.
                if (!tile.setClick()) { isPlay = false; return; }
                setMask(0);
                WaitForSeconds(0.1f, () => checkOne(tile));
                break;
            case -1:
                var c = tile.getCoord();
                // The cell is emptied by hand so that createMove sees the hole and fills it; no
                // life is spent and no number rises.
                entity.TileArray[c.x, c.y] = null;
                tile.setBoom();
                setMask(0);
                WaitForSeconds(0.1f, createMove);
                break;
            case MODE_HINT:
                hint?.SetActive(false);
                isHint = false;
                tile.setClick();
                setMask(0);
                foreach (var t in Tiles()) t.setHint(false);
                WaitForSeconds(0.1f, () => checkOne(tile));
                break;
            default:
                isPlay = false;
                break;
        }
    }

    /// <summary>Depth-first search for the equal numbers that touch <paramref name="tile"/>; each joins with the path back to it.</summary>
    public void check(Tile1 tile, List<Tile1> list)
    {
        // The start tile is never marked dead, so list.Contains is what keeps it from being added
        // again; callers must put it in the list first.
        var c = tile.getCoord();
        int n = tile.Number;
        foreach (var (dx, dy) in Neighbours)
        {
            var other = Cell(c.x + dx, c.y + dy);
            if (other is null || other.Number != n || list.Contains(other) || other.isDead) continue;
            list.Add(other);
            other.setDead(true);
            // The new member gets the path of the tile it was reached from plus that tile's cell,
            // so it walks through the group and not across other numbers.
            other.setPath(tile.getPath(), c);
            check(other, list);
        }
    }

    /// <summary>
    /// Only the four sides count as touching, not diagonals.
    /// </summary>
    static readonly (int dx, int dy)[] Neighbours = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    public void checkOne(Tile1 tile)
    {
        var list = new List<Tile1> { tile };
        check(tile, list);
        if (list.Count < 3)
        {
            // Clears the marks of a lone tile or pair; left dead, they would be skipped by later
            // searches and block saving.
            foreach (var t in list) t.setOrigin();
            if (EndChain()) return;
            checkDead();
            return;
        }
        list.Remove(tile);
        soundConrol?.playSound(1, 0.2f);
        Merge(tile, list, () => WaitForEndOfFrame(createMove));
    }

    /// <summary>Walks the members into the target; on the last arrival the target rises, scores and gives a life back.</summary>
    void Merge(Tile1 target, List<Tile1> members, Action done)
    {
        // The size counts the target too. Three 2s make a 3 and score 3 + 3 - 3 = 3; five 2s score
        // 3 + 5 - 3 = 5. setClick has to come first, as the score uses the raised number.
        int left = members.Count, size = members.Count + 1;
        foreach (var m in members)
            m.move(() =>
            {
                if (--left > 0) return;
                target.setClick();
                createPoint("", target.Number + size - 3, WorldOf(target));
                // Pays back the life the tap cost; in a cascade each group gives one, up to
                // MaxLife.
                createLife(1);
                done();
            });
    }

    static Vector2 WorldOf(Tile1 t) => new(t.Transform.Position.X, t.Transform.Position.Y);

    public void createMove()
    {
        var empties = new int[maxX];
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                if (Cell(x, y) is null) empties[x]++;
        var moved = new List<Tile1>();
        for (int x = 0; x < maxX; x++)
        {
            if (empties[x] == 0) continue;
            int gap = 0;
            // Goes upwards so that each target cell is already vacated. With holes at y = 1 and 2,
            // the tiles at 3 and 4 drop to 1 and 2, and new ones fill 3 and 4.
            for (int y = 0; y < maxY; y++)
            {
                var t = Cell(x, y);
                if (t is null) { gap++; entity.TileArray[x, y] = null; continue; }
                if (gap == 0) continue;
                entity.TileArray[x, y - gap] = t;
                entity.TileArray[x, y] = null;
                t.setCoord(x, y - gap);
                moved.Add(t);
            }
        }

        // Counted in full before any fall starts, so Landed reaches zero once, after the last
        // tile, old or new.
        int waiting = moved.Count + empties.Sum();
        if (waiting == 0)
        {
            WaitForSeconds(0.1f, checkAll);
            return;
        }
        void Landed()
        {
            if (--waiting == 0) WaitForSeconds(0.1f, checkAll);
        }
        foreach (var t in moved) t.setPosSelf(Landed);
        for (int x = 0; x < maxX; x++)
            for (int row = maxY - empties[x], h = 1; row < maxY; row++, h++)
            {
                // The number is drawn after the old tiles have their new cells and is stored
                // before the next draw, so each draw sees the refills to its left and below.
                int num = setNumberDrop(x, row);
                NewTile(x, row, num).setPosCreate(h, Landed);
            }
    }

    public void checkAll()
    {
        var groups = new List<(Tile1 target, List<Tile1> members)>();
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
            {
                var t = Cell(x, y);
                if (t is null || t.isDead) continue;
                var list = new List<Tile1> { t };
                check(t, list);
                if (list.Count >= 3)
                {
                    // The target is the first tile of its group in scan order: lowest x, then
                    // lowest y. The others are marked dead, so the scan does not start a second
                    // group from them.
                    list.Remove(t);
                    groups.Add((t, list));
                }
                else foreach (var m in list) m.setOrigin();
            }
        if (groups.Count == 0)
        {
            if (EndChain()) return;
            checkDead();
            return;
        }
        soundConrol?.playSound(1, 0.2f);
        // The board falls only when every group has merged, so createMove runs once and not while
        // members are still walking.
        int left = groups.Count;
        foreach (var (target, members) in groups)
            Merge(target, members, () =>
            {
                if (--left == 0) WaitForEndOfFrame(createMove);
            });
    }

    public void checkDead()
    {
        if (entity.life > 0) return;
        // The game is kept as it stands at the offer: a run that ends here resumes with the offer,
        // never with an older saved board and the lives it had then.
        if (RebornLeft > 0) onSave();
        OfferRevive();
    }

    protected override void Revive()
    {
        entity.life = MaxLife;
        createLife(0);
        // The revive is spent: a run that ends from here resumes the revived game, not the offer again.
        onSave();
    }

    /// <summary>The tiles on the board, x = 0 to 4 and within x, y = 0 to 4.</summary>
    IEnumerable<Tile1> Tiles()
    {
        // Reads the grid while it is being enumerated, so a caller that replaces or clears cells
        // should take a list first, as Shuffle does.
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                if (Cell(x, y) is { } t) yield return t;
    }

    Tile1 NewTile(int x, int y, int num)
    {
        var go = GameObject.Instantiate(TileInstantiate, board?.Transform);
        var tile = go.GetComponent<Tile1>() ?? throw new InvalidOperationException($"template '{TileInstantiate}' has no Tile1");
        go.GetComponent<Clickable>()!.Pressed += onClickTile;
        // Overwrites the cell without removing a tile already there; callers pass only empty
        // cells.
        entity.TileArray[x, y] = tile;
        tile.setNum(num);
        // Must come before setPos, which takes no position of its own.
        tile.setCoord(x, y);
        tile.setMask(maskType != 0);
        tile.setPos();
        return tile;
    }

    protected override void SetBoardLayer(string layer)
    {
        foreach (var t in Tiles()) t.setMask(layer == "l1");
        if (board is null) return;
        // The background cells are children of the board next to the tiles; tiles are left out
        // because setMask has already moved them.
        foreach (var cell in board.Transform.Children)
            if (cell.GetComponent<Tile1>() is null && cell.GetComponent<SlicedSprite>() is { } sprite) sprite.SortingLayer = layer;
    }
}
