using System.Numerics;
using System.Text.Json.Serialization;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Blocks;

/// <summary>
/// The block puzzle: pieces dragged from a tray of three onto a 10 × 10 board; full columns and
/// rows clear and score; the game ends when no tray piece fits.
/// </summary>
public sealed partial class PanelMG2 : MiniGamePanel
{
    public sealed class BoardCoord
    {
        public int x = -1;
        public int y = -1;

        public BoardCoord() { }
        public BoardCoord(int x, int y) { this.x = x; this.y = y; }
    }

    /// <summary>The game state; its JSON text is the saved game (the grid of cells is not stored).</summary>
    public sealed class Entity
    {
        [JsonIgnore]
        public Tile2?[,] TileArray = new Tile2?[maxX, maxY];
        public List<Tile2.Info> List = [];
        public List<Tile2s.Info> Blocks = [new(), new(), new()];
        public int item1 = 3;
        public int item2 = 3;
        public int item3 = 3;
        public int item4 = 3;
        public int point;
        public int reborn = 1;
    }

    public const float space_tile = 0.9f;
    public const float space_gap = 0.03f;
    public const int space_weight = 10;
    public const int maxX = 10;
    public const int maxY = 10;
    /// <summary>The distance between the centres of two neighbouring cells.</summary>
    public const float Pitch = space_tile + space_gap;
    /// <summary>The local position of cell 0 on both axes: the 9.27-wide board centred in a 10-wide frame.</summary>
    public const float Origin = space_tile / 2 + (space_weight - (maxX * space_tile + (maxX - 1) * space_gap)) / 2 - space_weight / 2f;
    public const int TypeNum = 26;
    public const int SingleCell = 13;
    /// <summary>The tray's scale; a held piece shows at full size.</summary>
    public const float TrayScale = 0.7f;

    public Entity entity = new();
    public GameObject? board, hint2;
    public Tile2s?[] blocks = new Tile2s?[3];
    public int HintStep;
    public string BlockInstantiate = "Tile2s";
    public string Block_bInstantiate = "blocks_tile";
    public string TileInstantiate = "Tile2";
    public Tile2s? currentPiece;
    public Vector3 currentPiecePosSave;
    public Vector3 currentPieceScaleSave;

    protected override int GameNumber => 2;
    protected override string SaveKey => "MiniGame2";
    protected override string GameScene => SCENE_NAME.MINIGAME2;
    protected override string RebornQuestion => "没有可消除的方块，是否立即复活\n（剩余";
    protected override int TickSound => 5;
    protected override int Score { get => entity.point; set => entity.point = value; }
    protected override int RebornLeft { get => entity.reborn; set => entity.reborn = value; }

    /// <summary>The cell object at (i, j), or null outside the board or when it has gone.</summary>
    public Tile2? Cell(int i, int j)
    {
        if (i < 0 || i >= maxX || j < 0 || j >= maxY) return null;
        var t = entity.TileArray[i, j];
        return t is null || GameObject.IsGone(t.GameObject) ? null : t;
    }

    bool IsEmptyCell(int i, int j) => Cell(i, j) is { IsEmpty: true };

    /// <summary>The cells x = 0 to 9 and within x, y = 0 to 9.</summary>
    IEnumerable<Tile2> Tiles()
    {
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                if (Cell(x, y) is { } t) yield return t;
    }

    IEnumerable<Tile2s> Pieces() => blocks.Where(b => b is not null && !GameObject.IsGone(b.GameObject)).Select(b => b!);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    void SetTouch(Tile2s piece, bool on)
    {
        if (piece.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }

    public void onTouchDownPlus(GameObject item)
    {
        if (isPlay || item.GetComponent<Tile2s>() is not { } piece) return;
        // The tutorial forces each step's drop square for the piece it points at; a dimmed piece
        // dropped first would fill the next step's square, and the tutorial could never end.
        if (HintStep is >= 1 and <= 3 && piece != blocks[HintStep - 1]) return;
        AudioManagerScript.getInstance().playButton(0);
        isPlay = true;
        currentPiece = piece;
        currentPiecePosSave = piece.Transform.Position;
        currentPieceScaleSave = piece.Transform.LocalScale;
        if (!piece.canDrag)
        {
            isPlay = false;
            currentPiece = null;
            onShowVideo(piece);
            return;
        }
        foreach (var other in Pieces())
            if (other != piece) SetTouch(other, false);
        piece.Transform.LocalScale = Vector3.One;
        if (piece.GameObject.FindChild("pic") is { } pic)
        {
            var finger = World.Input.PointerWorld;
            pic.Transform.Position = new Vector3(finger.X, finger.Y + 1.5f, pic.Transform.Position.Z);
        }
        piece.setHold(true);
    }

    /// <summary>
    /// The release of the dragged piece. A release of any other piece (one whose press was not
    /// taken) is ignored, so a stray finger cannot move the piece a drag is carrying.
    /// </summary>
    public void onTouchUpPlus(GameObject item)
    {
        if (!isPlay || currentPiece is null || item != currentPiece.GameObject) return;
        var piece = currentPiece;
        if (piece.GameObject.FindChild("pic/p") is not { } marker)
        {
            backToDown(piece);
            return;
        }
        var p = Flat(marker.Transform.Position);
        Tile2? nearest = null;
        float best = float.MaxValue;
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                if (Cell(x, y) is { } c && Vector2.Distance(Flat(c.Transform.Position), p) is var d && d <= best)
                    (nearest, best) = (c, d);
        if (nearest is null || best > 1 || !nearest.IsEmpty)
        {
            backToDown(piece);
            return;
        }
        if (HintStep is >= 1 and <= 3 && Cell(3 * (HintStep - 1), 0) is { } forced) nearest = forced;
        checkFill(nearest, piece, Flat(nearest.Transform.Position) - p);
    }

    /// <summary>The board cells a shape covers with its anchor on (cx, cy), or null when a cell is off the board or filled.</summary>
    List<Tile2>? Fit(Tile2s piece, int cx, int cy)
    {
        int ox = cx - piece.offsetX, oy = cy - piece.offsetY;
        if (ox < 0 || ox >= maxX || oy < 0 || oy >= maxY) return null;
        var cells = new List<Tile2>();
        foreach (var (x, y) in Cells(piece.Array))
        {
            if (!IsEmptyCell(ox + x, oy + y)) return null;
            cells.Add(Cell(ox + x, oy + y)!);
        }
        return cells;
    }

    public void checkFill(Tile2 boardTileC, Tile2s targetTiles, Vector2 moveL)
    {
        var c = boardTileC.getCoord();
        if (Fit(targetTiles, c.x, c.y) is not { } cells)
        {
            backToDown(targetTiles);
            return;
        }
        int slot = System.Array.IndexOf(blocks, targetTiles);
        if (slot >= 0) blocks[slot] = null;
        foreach (var other in Pieces()) SetTouch(other, true);
        if (HintStep == 3) EndTutorial();
        targetTiles.Transform.MoveTo(new Vector3(moveL.X, moveL.Y, 0), 10).SetRelative().SetSpeedBased()
            .OnComplete(() => WaitForEndOfFrame(() => Placed(targetTiles, cells)));
    }

    void Placed(Tile2s piece, List<Tile2> cells)
    {
        soundConrol?.playSound(1, 0);
        var pic = piece.GameObject.FindChild("pic");
        string color = piece.getColor();
        createPoint(color, piece.fillNum, Flat((pic ?? piece.GameObject).Transform.Position), HintStep > 0);
        GameObject.Destroy(piece.GameObject);
        if (currentPiece == piece) currentPiece = null;
        createTile(cells, color);
        WaitForSeconds(0.2f, () =>
        {
            checkLine();
            createBlocks(null, AfterMove, false);
        });
    }

    void AfterMove()
    {
        checkBlocks();
        if (EndChain()) return;
        AdvanceTutorial();
    }

    public void backToDown(Tile2s? block, bool isQuick = false)
    {
        if (block is null || GameObject.IsGone(block.GameObject)) return;
        block.GameObject.FindChild("pic")?.Transform.LocalMoveTo(Vector3.Zero, 0.3f);
        block.Transform.ScaleTo(currentPieceScaleSave, 0.3f);
        block.setHold(false);
        block.Transform.MoveTo(currentPiecePosSave, 0.3f).OnComplete(() =>
        {
            currentPiece = null;
            foreach (var p in Pieces()) SetTouch(p, true);
            EndChain();
        });
    }

    public void createTile(List<Tile2> list, string spriteName)
    {
        foreach (var t in list) t.setColor(spriteName, true, HintStep > 0);
    }

    /// <summary>Clears full columns, then full rows, scoring each line per colour.</summary>
    public void checkLine()
    {
        var lines = new List<List<Tile2>>();
        for (int x = 0; x < maxX; x++)
        {
            var col = Enumerable.Range(0, maxY).Select(y => Cell(x, y)).ToList();
            if (col.All(t => t is { IsEmpty: false })) lines.Add(col!);
        }
        for (int y = 0; y < maxY; y++)
        {
            var row = Enumerable.Range(0, maxX).Select(x => Cell(x, y)).ToList();
            if (row.All(t => t is { IsEmpty: false })) lines.Add(row!);
        }
        if (lines.Count == 1) soundConrol?.playSound(3, 0.1f);
        else if (lines.Count > 1) soundConrol?.playSound(4, 0.1f);
        foreach (var line in lines)
        {
            var tally = new List<(string color, int count, Vector2 pos)>();
            foreach (var t in line)
            {
                int k = tally.FindIndex(e => e.color == t.info.color);
                if (k < 0) tally.Add((t.info.color, 1, Flat(t.Transform.Position)));
                else tally[k] = tally[k] with { count = tally[k].count + 1 };
                t.setBoom();
            }
            foreach (var (color, count, pos) in tally) createPoint(color, count, pos, HintStep > 0);
        }
    }

    /// <summary>True when the shape fits somewhere on the board as it stands.</summary>
    public bool FitsAnywhere(int[,] shape)
    {
        int w = shape.GetLength(0), h = shape.GetLength(1);
        for (int ox = 0; ox <= maxX - w; ox++)
            for (int oy = 0; oy <= maxY - h; oy++)
                if (Cells(shape).All(c => IsEmptyCell(ox + c.x, oy + c.y))) return true;
        return false;
    }

    public void checkBlocks()
    {
        bool any = false;
        foreach (var piece in Pieces())
        {
            bool fits = FitsAnywhere(piece.Array);
            piece.setCanFill(fits);
            any |= fits;
        }
        if (!any) checkDead();
    }

    public void checkDead() => OfferRevive();

    protected override void Revive()
    {
        isPlay = true;
        ClearTray();
        createBlocks(null, Settled, true);
    }

    /// <summary>The end of a tray change: the pieces are tested and the lock released.</summary>
    void Settled()
    {
        checkBlocks();
        EndChain();
    }

    void ClearTray()
    {
        foreach (var p in Pieces()) GameObject.Destroy(p.GameObject);
        blocks = new Tile2s?[3];
    }

    public override void setMask(int t)
    {
        if (t == maskType) return;
        base.setMask(t);
    }

    protected override void SetBoardLayer(string layer)
    {
        bool on = layer == "l1";
        if (board is not null) board.Transform.LocalPosition = board.Transform.LocalPosition with { Z = on ? -3 : 1 };
        foreach (var t in Tiles()) t.setMask(on);
        if (board?.FindChild("tray")?.GetComponent<Renderer>() is { } tray) tray.SortingLayer = layer;
    }
}
