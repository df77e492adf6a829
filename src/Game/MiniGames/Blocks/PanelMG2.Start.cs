using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Blocks;

/// <summary>The start of the block puzzle (saved game or empty board), the tray, its items, its saved game and the tutorial.</summary>
public sealed partial class PanelMG2
{
    /// <summary>The tutorial's tray: a 3 × 2 block, a T and four in a row, which fill row 0.</summary>
    static readonly int[] TutorialTray = [1, 21, 10];

    /// <summary>Held from construction until the first tray has grown in.</summary>
    public PanelMG2() => isPlay = true;

    public override void initBoard()
    {
        ui = AppInstance.GetInstance().User().entity;
        getData();
        HintStep = TakeHint() ? 1 : 0;

        if (ReadSave(Store.GetString(SaveKey, "")) is { } saved)
        {
            entity = saved;
            PointArea?.GetComponent<Shared.MGDyPoint>()?.initPoint1(entity.point);
            foreach (var info in saved.List) NewCell(info.coord.x, info.coord.y, info.color);
        }
        else
        {
            entity = new Entity();
            for (int x = 0; x < maxX; x++)
                for (int y = 0; y < maxY; y++)
                    NewCell(x, y, "");
            if (HintStep == 1) WaitForEndOfFrame(StartTutorial);
        }
        createBlocks(entity.Blocks, Settled, false);
    }

    /// <summary>
    /// The saved game, or null for none. A text that is not a whole board (100 cells, one per
    /// place, known colours) and a tray of three is not played from.
    /// </summary>
    public static Entity? ReadSave(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (!JsonMapper.TryFromJson(text, out Entity read))
        {
            Log.Warn("the saved block puzzle is not readable; a new game starts");
            return null;
        }
        var seen = new bool[maxX, maxY];
        bool whole = read.List is { Count: maxX * maxY } && read.List.All(t =>
            t?.coord is { } c && c.x is >= 0 and < maxX && c.y is >= 0 and < maxY && !seen[c.x, c.y] && (seen[c.x, c.y] = true) &&
            t.color is not null && (t.color.Length == 0 || TypeColors.Contains(t.color)));
        if (whole && read.Blocks is { Count: 3 } && read.Blocks.All(b => b is not null)) return read;
        Log.Warn("the saved block puzzle is not a whole game; a new game starts");
        return null;
    }

    Tile2 NewCell(int x, int y, string color)
    {
        var go = GameObject.Instantiate(TileInstantiate, board?.Transform);
        var tile = go.GetComponent<Tile2>() ?? throw new InvalidOperationException($"template '{TileInstantiate}' has no Tile2");
        go.GetComponent<Clickable>()!.Clicked += onClickTile;
        entity.TileArray[x, y] = tile;
        tile.setColor(color, false, false);
        tile.setCoord(x, y);
        tile.setMask(maskType != 0);
        tile.setPos();
        go.Name = InvariantNumber.Format(x) + "_" + InvariantNumber.Format(y);
        return tile;
    }

    /// <summary>Deals a whole tray when every slot is empty, then calls <paramref name="ac"/>.</summary>
    public void createBlocks(IReadOnlyList<Tile2s.Info>? list_info, Action? ac, bool isReborn)
    {
        if (Pieces().Any())
        {
            if (ac is not null) WaitForEndOfFrame(ac);
            return;
        }
        var types = TrayTypes(list_info, isReborn);
        float Width(int t) => t > 0 ? Matrix.DIC[t - 1].GetLength(0) : 3;
        float wa = Width(types[0]), wb = Width(types[1]), wc = Width(types[2]);
        float g = (10.8f - 0.7f * (wa + wb + wc)) / 4;
        float[] xs = [-5.4f + g + 0.35f * wa, -5.4f + 2 * g + 0.7f * wa + 0.35f * wb, 5.4f - g - 0.35f * wc];
        var dealt = new List<Tile2s>();
        blocks = new Tile2s?[3];
        for (int k = 0; k < 3; k++)
        {
            if (types[k] < 1) continue;
            var piece = NewPiece(types[k]);
            piece.Transform.LocalPosition = new Vector3(xs[k], 0, 0);
            blocks[k] = piece;
            dealt.Add(piece);
        }
        int left = dealt.Count;
        foreach (var piece in dealt)
            Grow(piece, new Vector3(TrayScale, TrayScale, 1), () =>
            {
                if (--left == 0 && ac is not null) WaitForEndOfFrame(ac);
            });
    }

    /// <summary>The types of the three slots; 0 or below leaves a slot empty.</summary>
    int[] TrayTypes(IReadOnlyList<Tile2s.Info>? list_info, bool isReborn)
    {
        if (list_info is { Count: 3 } && list_info.Any(i => i.type != -1))
            return [.. list_info.Select(i => Math.Min(i.type, TypeNum))];
        if (isReborn) return [SingleCell, SingleCell, SingleCell];
        if (HintStep >= 1) return [.. TutorialTray];
        var pool = Enumerable.Range(1, TypeNum).ToList();
        var types = new int[3];
        for (int k = 0; k < 3; k++)
        {
            int i = Rng.Range(0, pool.Count);
            types[k] = pool[i];
            pool.RemoveAt(i);
        }
        return types;
    }

    /// <summary>A piece of <paramref name="type"/> in the tray, at scale 0 with its touch box off until it has grown.</summary>
    Tile2s NewPiece(int type)
    {
        var down = Content?.FindChild("down");
        var go = GameObject.Instantiate(BlockInstantiate, down?.Transform);
        var piece = go.GetComponent<Tile2s>() ?? throw new InvalidOperationException($"template '{BlockInstantiate}' has no Tile2s");
        var item = go.GetComponent<Clickable>()!;
        item.Pressed += onTouchDownPlus;
        item.Released += onTouchUpPlus;
        piece.setType(type, Matrix.DIC[type - 1], Block_bInstantiate, getColor(type));
        go.Transform.LocalScale = new Vector3(0, 0, 1);
        SetTouch(piece, false);
        return piece;
    }

    void Grow(Tile2s piece, Vector3 scale, Action done) =>
        piece.Transform.ScaleTo(scale, 0.2f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            SetTouch(piece, true);
            done();
        });

    public void onClickTile(GameObject item)
    {
        if (isPlay || item.GetComponent<Tile2>() is not { } tile) return;
        switch (maskType)
        {
            case 1 when tile.IsEmpty:
                AudioManagerScript.getInstance().playButton(0);
                isPlay = true;
                tile.setColor(getColor(Rng.Range(1, TypeNum + 1)), false, false);
                setMask(0);
                WaitForSeconds(0.2f, () =>
                {
                    checkLine();
                    Settled();
                });
                break;
            case -1 when !tile.IsEmpty:
                AudioManagerScript.getInstance().playButton(0);
                tile.setBoom();
                setMask(0);
                checkBlocks();
                break;
        }
    }

    protected override bool TryGetItem(string name, out int count, out string title)
    {
        (count, title) = name switch
        {
            "reflesh" => (entity.item1, "刷新下方方块\n（剩余"),
            "hammer" => (entity.item2, "消除一个方块\n（剩余"),
            "add" => (entity.item3, "增加一个方块\n（剩余"),
            _ => (0, ""),
        };
        if (name == "hammer" && count > 0 && Tiles().All(t => t.IsEmpty))
        {
            AppInstance.GetInstance().app?.OpenToast("暂无要消除的方块");
            return false;
        }
        return title.Length > 0;
    }

    protected override void UseItem(string name)
    {
        switch (name)
        {
            case "reflesh":
                isPlay = true;
                entity.item1--;
                ClearTray();
                createBlocks(null, Settled, false);
                break;
            case "hammer": entity.item2--; setMask(-1); break;
            case "add": entity.item3--; setMask(1); break;
        }
    }

    /// <summary>The offer to turn piece <paramref name="b"/>, which fits nowhere, into a single cell.</summary>
    public void onShowVideo(Tile2s b)
    {
        if (entity.item4 <= 0)
        {
            AppInstance.GetInstance().app?.OpenToast("变更次数为0");
            return;
        }
        Open(PanelItemInstantiate, new() { ["title"] = "变更为1个方块\n（剩余" + InvariantNumber.Format(entity.item4) + "次）" })
            .SetAgent((ua, payload) =>
            {
                if (ua == Shell.Panels.ORBE_AGENT.DESTROY && payload as string == "sure") ChangeToOne(b);
            });
    }

    void ChangeToOne(Tile2s b)
    {
        int slot = System.Array.IndexOf(blocks, b);
        if (slot < 0 || GameObject.IsGone(b.GameObject)) return;
        isPlay = true;
        entity.item4--;
        var (pos, scale) = (b.Transform.Position, b.Transform.LocalScale);
        GameObject.Destroy(b.GameObject);
        var piece = NewPiece(SingleCell);
        piece.Transform.Position = pos;
        blocks[slot] = piece;
        Grow(piece, scale, () =>
        {
            piece.setCanFill(true);
            EndChain();
        });
    }

    public override void onSave()
    {
        if (entity is null) return;
        var cells = Tiles().ToList();
        if (cells.Count != maxX * maxY)
        {
            Log.Warn("the block board is not whole; the game is not saved");
            return;
        }
        entity.List = [.. cells.Select(t => new Tile2.Info { coord = new BoardCoord(t.getCoord().x, t.getCoord().y), color = t.info.color })];
        entity.Blocks = [.. blocks.Select(b => b is null || GameObject.IsGone(b.GameObject) ? new Tile2s.Info() : new Tile2s.Info { type = b.info.type, color = b.info.color })];
        Store.SetString(SaveKey, JsonMapper.ToJson(entity));
    }

    void StartTutorial() => PointAt(0);

    /// <summary>Lifts tray piece <paramref name="slot"/> above the mask and sets the pointer moving from it.</summary>
    void PointAt(int slot)
    {
        if (blocks[slot] is not { } piece) return;
        piece.setHint(true);
        hint2?.SetActive(true);
        if (hint is not null)
        {
            hint.SetActive(true);
            Tweens.Kill(hint);
            hint.Transform.Position = piece.Transform.Position + new Vector3(0.5f, -0.5f, 0) with { Z = hint.Transform.Position.Z };
            hint.Transform.MoveYTo(hint.Transform.Position.Y + 2, 1).SetLoops(-1);
        }
        setMask(MODE_HINT);
    }

    void AdvanceTutorial()
    {
        if (HintStep is not (1 or 2)) return;
        HintStep++;
        PointAt(HintStep - 1);
    }

    void EndTutorial()
    {
        hint2?.SetActive(false);
        if (hint is not null)
        {
            Tweens.Kill(hint);
            hint.SetActive(false);
        }
        HintStep = 0;
        setMask(0);
    }
}
