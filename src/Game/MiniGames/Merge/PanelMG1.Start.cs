using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Merge;

/// <summary>The start of the merge game (saved game or new board, the one-time tutorial), its items and its saved game.</summary>
public sealed partial class PanelMG1
{
    /// <summary>The numbers the tutorial board presets, by place in the fill order.</summary>
    static readonly Dictionary<int, int> TutorialNumbers = new() { [0] = 1, [1] = 2, [2] = 3, [3] = 2, [5] = 2 };

    public override void initBoard()
    {
        ui = AppInstance.GetInstance().User().entity;
        getData();
        isHint = TakeHint();

        if (ReadSave(Store.GetString(SaveKey, "")) is { } saved)
        {
            entity = saved;
            foreach (var info in saved.List) NewTile(info.coord.x, info.coord.y, info.num);
            // Saved at the revive offer: the offer comes back, or the result when none is left, once
            // the record that holds the best score it shows is in.
            if (entity.life <= 0) AfterRecord(checkDead);
        }
        else
        {
            entity = new Entity();
            int k = 0;
            for (int x = 0; x < maxX; x++)
                for (int y = 0; y < maxY; y++, k++)
                {
                    int num = isHint && TutorialNumbers.TryGetValue(k, out int preset) ? preset : setNumberInit(x, y);
                    NewTile(x, y, num).setHint(isHint);
                }
            if (isHint) WaitForEndOfFrame(StartTutorial);
        }

        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
            {
                var cell = GameObject.Instantiate(BlackInstantiate, board?.Transform);
                cell.Transform.LocalPosition = Tile1.getPos(x, y) + new Vector3(0, 0, 0.1f);
            }
        PointArea?.GetComponent<MGDyPoint>()?.initPoint1(entity.point);
        createLife(0);
    }

    /// <summary>
    /// The saved game, or null for none. A text that is not a whole board (25 tiles, one per cell,
    /// numbers 1 to 99) is not played from: it would leave holes that no fall fills.
    /// </summary>
    public static Entity? ReadSave(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (!JsonMapper.TryFromJson(text, out Entity read))
        {
            Log.Warn("the saved merge game is not readable; a new game starts");
            return null;
        }
        var seen = new bool[maxX, maxY];
        bool whole = read.List.Count == maxX * maxY && read.List.All(t =>
            t?.coord is { } c && c.x is >= 0 and < maxX && c.y is >= 0 and < maxY && !seen[c.x, c.y] && (seen[c.x, c.y] = true) &&
            t.num is >= 1 and <= Tile1.MaxNumber);
        if (whole) return read;
        Log.Warn("the saved merge game is not a whole board; a new game starts");
        return null;
    }

    void StartTutorial()
    {
        var first = Cell(0, 0);
        if (first is null) return;
        first.setHint(false);
        if (hint is not null)
        {
            hint.SetActive(true);
            hint.Transform.Position = first.Transform.Position + new Vector3(1, -1, 0);
        }
        setMask(MODE_HINT);
    }

    public override void onSave()
    {
        if (entity is null) return;
        var tiles = Tiles().ToList();
        // Only a board at rest is written, so a restart never finds holes in it.
        if (tiles.Count != maxX * maxY || tiles.Any(t => t.isDead || t.path.Count > 0))
        {
            Log.Warn("the merge board is not at rest; the game is not saved");
            return;
        }
        entity.List = [.. tiles.Select(t => t.getInfo())];
        Store.SetString(SaveKey, JsonMapper.ToJson(entity));
    }

    protected override bool TryGetItem(string name, out int count, out string title)
    {
        (count, title) = name switch
        {
            "reflesh" => (entity.item1, "重新排列所有数字\n（剩余"),
            "hammer" => (entity.item2, "消除一个数字\n（剩余"),
            "add" => (entity.item3, "数字+1\n（剩余"),
            _ => (0, ""),
        };
        return title.Length > 0;
    }

    protected override void UseItem(string name)
    {
        switch (name)
        {
            case "reflesh": Shuffle(); break;
            case "hammer": entity.item2--; setMask(-1); break;
            case "add": entity.item3--; setMask(1); break;
        }
    }

    /// <summary>Deals every tile a random cell; the groups this makes merge as a cascade.</summary>
    public void Shuffle()
    {
        isPlay = true;
        entity.item1--;
        var coords = new List<BoardCoord>();
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                coords.Add(new BoardCoord(x, y));
        var tiles = Tiles().ToList();
        entity.TileArray = new Tile1?[maxX, maxY];
        foreach (var t in tiles)
        {
            int k = Rng.Range(0, coords.Count);
            var c = coords[k];
            coords.RemoveAt(k);
            t.setCoord(c.x, c.y);
            entity.TileArray[c.x, c.y] = t;
        }
        int left = tiles.Count;
        foreach (var t in tiles)
            t.moveToPosDir(() =>
            {
                if (--left == 0) WaitForSeconds(0.1f, checkAll);
            });
    }
}
