using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.MiniGames.Colours;

/// <summary>The start of the colour-group game (saved game or new board, the one-time tutorial), its items and its saved game.</summary>
public partial class PanelMG3
{
    public override void initBoard()
    {
        ui = AppInstance.GetInstance().User().entity;
        getData();
        HintStep = TakeHint() ? 1 : 0;
        SeparateLevelsGame(Store);

        if (ReadSave(Store.GetString(SaveKey, "")) is { } saved)
        {
            entity = saved;
            PointArea?.GetComponent<MGDyPoint>()?.initPoint1(entity.point);
            foreach (var info in saved.List) NewTile(info.coord.x, info.coord.y, info.color);
            PrepareBoard();
            Restored();
            return;
        }
        entity = NewEntity();
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
                NewTile(x, y, "red");
        PrepareBoard();
        refleshColor(() =>
        {
            isPlay = false;
            if (HintStep == 1) WaitForEndOfFrame(StartTutorial);
            else showAutoHighligh(true);
        });
    }

    /// <summary>
    /// Builds that kept both variants' games under the endless key may have left a levels game
    /// there (it alone stores "level"): it moves to the levels key, unless that already holds one,
    /// so neither variant reads or overwrites the other's game.
    /// </summary>
    public static void SeparateLevelsGame(KeyValueStore store)
    {
        var text = store.GetString(EndlessSaveKey, "");
        if (text.Length == 0 || !HoldsLevel(text)) return;
        if (store.GetString(LevelsSaveKey, "").Length == 0) store.SetString(LevelsSaveKey, text);
        store.SetString(EndlessSaveKey, "");
    }

    static bool HoldsLevel(string text)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("level", out _);
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    /// <summary>What a variant adds to the board once its blocks are laid.</summary>
    protected virtual void PrepareBoard() { }

    /// <summary>A restored board is playable at once.</summary>
    protected virtual void Restored()
    {
        isPlay = false;
        showAutoHighligh(true);
    }

    /// <summary>
    /// The saved game, or null for none. A text that is not a board this variant can play from
    /// (cells on the board, each once, known colours, no hole where play leaves none) starts a new game.
    /// </summary>
    public Entity? ReadSave(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (ParseSave(text) is not { } read)
        {
            Log.Warn("the saved colour-group game is not readable; a new game starts");
            return null;
        }
        var occupied = new bool[maxX, maxY];
        foreach (var t in read.List)
        {
            if (t?.coord is not { } c || c.x is < 0 or >= maxX || c.y is < 0 or >= maxY || occupied[c.x, c.y] || !Colours.Contains(t.color))
            {
                Log.Warn("the saved colour-group game has a bad block; a new game starts");
                return null;
            }
            occupied[c.x, c.y] = true;
        }
        if (IsPlayable(occupied)) return read;
        Log.Warn("the saved colour-group game is not a board at rest; a new game starts");
        return null;
    }

    protected virtual Entity? ParseSave(string text) => JsonMapper.TryFromJson(text, out Entity read) ? read : null;

    /// <summary>The endless board is always full.</summary>
    protected virtual bool IsPlayable(bool[,] occupied)
    {
        foreach (bool o in occupied)
            if (!o) return false;
        return true;
    }

    void StartTutorial()
    {
        if (checkAll(true) is not { } group)
        {
            HintStep = 0;
            showAutoHighligh(true);
            return;
        }
        if (hint is not null)
        {
            hint.SetActive(true);
            hint.Transform.Position = group[0].Transform.Position + new Vector3(0.8f, -0.8f, 0);
        }
        foreach (var t in Tiles()) t.setHint(true);
        foreach (var t in group) t.setHint(false);
        setMask(MODE_HINT);
    }

    public override void onSave()
    {
        var occupied = new bool[maxX, maxY];
        var blocks = new List<Tile3.Info>();
        bool atRest = true;
        for (int x = 0; x < maxX; x++)
            for (int y = 0; y < maxY; y++)
            {
                if (Cell(x, y) is not { } t) continue;
                var c = t.getCoord();
                atRest &= c.x == x && c.y == y && t.IsShown && !t.isDead;
                occupied[x, y] = true;
                blocks.Add(t.getInfo());
            }
        // Only a board at rest is written, so a restart never finds holes or strays in it.
        if (!atRest || !IsPlayable(occupied))
        {
            Log.Warn("the colour-group board is not at rest; the game is not saved");
            return;
        }
        entity.List = blocks;
        Store.SetString(SaveKey, JsonMapper.ToJson(entity));
    }

    protected override bool TryGetItem(string name, out int count, out string title)
    {
        (count, title) = name switch
        {
            "reflesh" => (entity.item1, "刷新所有方块颜色\n（剩余"),
            "hammer" => (entity.item2, "消除一个方块\n（剩余"),
            "add" => (entity.item3, "变更一个方块的颜色\n（剩余"),
            _ => (0, ""),
        };
        return title.Length > 0;
    }

    protected override void UseItem(string name)
    {
        showAutoHighligh(false);
        switch (name)
        {
            case "reflesh":
                entity.item1--;
                isPlay = true;
                refleshColor(ResumePlay);
                break;
            case "hammer":
                entity.item2--;
                setMask(-1);
                break;
            case "add":
                entity.item3--;
                setMask(1);
                break;
        }
    }
}
