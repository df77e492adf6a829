/*
 * Registers and builds the colour-group game in two variants that share one generic Build. The
 * type argument picks the panel class, and the name picks the root's name and its sounds. A test
 * on the panel's type then decides what the levels variant gets on top: a taller score plate with
 * a target label, the badge and the cell template. The panel is made before the buttons that call
 * it, and receives the board, mask, hint and template keys at the end.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Art.Sounds;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell;
using static Xiangqi.Game.Scenes.MiniGameSceneParts;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The colour-group scene: score area, the 10 × 10 board on its tray, the item buttons and the
/// tutorial pointer. The game's scene carries the endless variant; the levels variant (with its
/// cell squares and level badge) is built from the same layout under its own scene name.
/// </summary>
public static class MiniGame3Scene
{
    public const string Tile = "Tile3";
    public const string Cell = "MG3Cell";
    public const string Burst = "MG3Burst";
    /// <summary>The scene of the levels variant.</summary>
    public const string LevelsScene = PanelMG3P.SceneName;

    // Play pieces draw in the default layer; the dimming mask and whatever it lifts draw in "l1".
    const int TrayOrder = 1, CellOrder = 2, TileOrder = 5, MarkOrder = 6, UiOrder = 5, BadgeOrder = 8, MaskOrder = 1, HintOrder = 50;

    static readonly Color Ink = CommonSprites.Ink;

    /// <summary>Registers both variants' scenes with their templates and the shared mini-game ones.</summary>
    public static void Register(World world)
    {
        MiniGameTemplates.Register(world);
        MiniGame3Sprites.Register(world);
        world.Templates.Register(Tile, BuildTile);
        // Registered whichever variant runs, though Build hands the key to the levels panel alone.
        world.Templates.Register(Cell, w =>
        {
            var go = new GameObject(w, Cell);
            Play(go.AddComponent<SpriteRenderer>(s => s.SpriteName = MiniGame3Sprites.Square), CellOrder);
            return go;
        });
        world.Templates.Register(Burst, w =>
        {
            var go = new GameObject(w, Burst);
            // Shares order 8 with the badge plate, so sparks draw over tiles (5) and their marks
            // (6).
            Play(go.AddComponent<ParticleBurst>(p =>
            {
                (p.SpriteName, p.Count, p.Size, p.Lifetime, p.PlayOnStart) = (MiniGame3Sprites.Spark, 12, 0.16f, 0.6f, true);
            }), BadgeOrder);
            return go;
        });
        // Panel type and name belong together: the string also has to be a key of
        // SoundBank.MiniGameAudios, or Build finds no sounds for the scene.
        world.Scenes.Register(SCENE_NAME.MINIGAME3, w => Build<PanelMG3>(w, "PanelMG3"));
        world.Scenes.Register(LevelsScene, w => Build<PanelMG3P>(w, "PanelMG3P"));
    }

    static GameObject BuildTile(World world)
    {
        var go = new GameObject(world, Tile);
        Play(go.AddComponent<SpriteRenderer>(s => s.SpriteName = Tile3.SpritePrefix + "red"), TileOrder);
        // Both marks sit at order 6, over the tile's face. At one order the tree decides, so "an"
        // draws over "mask" because it is added later.
        foreach (var (name, sprite) in new[] { ("mask", MiniGame3Sprites.Shade), ("an", MiniGame3Sprites.Ring) })
        {
            var mark = Play(UiParts.Sprite(go.Transform, name, sprite), MarkOrder);
            mark.GameObject.SetActive(false);
        }
        // Taken from the panel's spacing constant, so the touch area follows a change of the
        // board's spacing. The levels variant uses this same template.
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(PanelMG3.space_tile, PanelMG3.space_tile));
        go.AddComponent<Clickable>();
        go.AddComponent<Tile3>(t => t.ParInstantiate = Burst);
        return go;
    }

    /// <summary>
    /// The constraint lets one body fill the fields both panels share through PanelMG3; new() is
    /// there for AddComponent, which creates the panel.
    /// </summary>
    static void Build<TPanel>(World world, string name) where TPanel : PanelMG3, new()
    {
        var root = new GameObject(world, name);
        // The spread makes a new collection, so adding or removing entries on this component
        // leaves the bank's own list as it was.
        var sound = root.AddComponent<SoundControl>(c => c.audios = [.. SoundBank.MiniGameAudios[name]]);
        Play(UiParts.Sliced(root.Transform, "bg", MiniGameSprites.Backdrop, 1080, 1920), 0);
        var content = UiParts.Child(root.Transform, "content");
        content.AddComponent<ScreenAnchor>();
        var panel = root.AddComponent<TPanel>(p => { p.Content = content; p.soundConrol = sound; });
        // Asks for the type and not the name, so a panel derived from PanelMG3P would get the
        // levels layout too.
        bool levels = panel is PanelMG3P;

        var up = UiParts.Child(content.Transform, "up", 0, 7.2f);
        var quit = UiParts.Button(up.Transform, "buttonQuit", CommonSprites.ButtonWood, "暂停", -3.95f, 0.55f, 240, 110, _ => panel.onQuit(), 46);
        Play(quit.GetComponent<SlicedSprite>()!, UiOrder);
        Play(quit.FindChild("label")!.GetComponent<TextLabel>()!, UiOrder);
        // The way to the other variant: the levels from the endless game, and back.
        var mode = UiParts.Button(up.Transform, "buttonMode", CommonSprites.ButtonRed, levels ? "无尽模式" : "闯关模式", -3.95f, -0.65f, 240, 96, _ => panel.onButtonMode(), 38);
        Play(mode.GetComponent<SlicedSprite>()!, UiOrder);
        Play(mode.FindChild("label")!.GetComponent<TextLabel>()!, UiOrder);
        var point = UiParts.Child(up.Transform, "point", 0, 0);
        // The plate grows downwards only. Endless: 230 pixels around 0 reach from 1.15 to -1.15.
        // Levels: 270 pixels around -0.2 reach from 1.15 to -1.55, which makes room for the target
        // line at -1.1.
        Play(UiParts.Sliced(point.Transform, "plate", MiniGameSprites.ScorePlate, 420, levels ? 270 : 230), UiOrder).Transform.LocalPosition = new Vector3(0, levels ? -0.2f : 0, 0);
        var now = Play(UiParts.Label(point.Transform, "num", "0", 92, Color.FromBytes(196, 70, 40), 0, 0.25f), UiOrder);
        var best = Play(UiParts.Label(point.Transform, "best", "最高分:0", 36, CommonSprites.InkSoft, 0, -0.65f), UiOrder);
        var target = levels ? Play(UiParts.Label(point.Transform, "target", "", 34, Color.FromBytes(170, 90, 30), 0, -1.1f), UiOrder).GameObject : null;
        // In the endless game target is null, so point3 stays unset there.
        point.AddComponent<MGDyPoint>(d => { d.point1 = now.GameObject; d.point2 = best.GameObject; d.point3 = target; });
        var toplist = UiParts.Child(up.Transform, "buttonToplist", 3.85f, -0.05f);
        Play(UiParts.Sliced(toplist.Transform, "plate", MiniGameSprites.ScorePlate, 280, 230), UiOrder);
        Play(UiParts.Label(toplist.Transform, "rank", "日排名: -\n周排名: -\n月排名: -", 30, Ink, 0, 0.05f), UiOrder);
        UiParts.AddPress(toplist, new Vector2(2.8f, 2.3f), panel.onButtonUp);

        var board = UiParts.Child(content.Transform, "board", 0, -0.3f);
        // New blocks drop in from above the top row; the tray's edge hides them until they enter.
        board.AddComponent<ScrollArea>(a => { a.ViewSize = new Vector2(9.6f, 9.6f); a.ClipContent = true; });
        // Pushed back by 0.2 in z, and at order 1 under the cells (2) and tiles (5).
        Play(UiParts.Sliced(board.Transform, "tray", MiniGameSprites.Tray, 980, 980), TrayOrder).GameObject.Transform.LocalPosition = new Vector3(0, -0.01f, 0.2f);
        // Hung under the board, so the badge stays centred on it if the board is moved.
        if (levels) BuildBadge(board);

        var items = UiParts.Child(content.Transform, "items", 0, -6.6f);
        (string name, string glyph, string caption)[] buttons = [("reflesh", "换", "刷新"), ("hammer", "锤", "消除"), ("add", "色", "变色")];
        // The buttons land at x = -3, 0 and 3. They share panel.onButtonUp with the toplist plate,
        // so check that handler before changing one of the names.
        for (int k = 0; k < buttons.Length; k++)
        {
            var (item, glyph, caption) = buttons[k];
            var b = UiParts.Child(items.Transform, item, (k - 1) * 3.0f, 0);
            Play(b.AddComponent<SpriteRenderer>(s => s.SpriteName = MiniGameSprites.RoundButton), UiOrder);
            Play(UiParts.Label(b.Transform, "glyph", glyph, 64, Color.White, 0, 0.04f), UiOrder);
            Play(UiParts.Label(b.Transform, "label", caption, 38, Ink, 0, -1.05f), UiOrder);
            UiParts.AddPress(b, new Vector2(1.5f, 1.5f), panel.onButtonUp);
        }

        // Both hang on the root, outside content, so the screen anchor on content doesn't shift
        // them. They come back inactive.
        var (mask, hint) = MaskAndHint(root.Transform, MaskOrder, HintOrder);

        (panel.board, panel.mask, panel.hint, panel.TileInstantiate) = (board, mask, hint, Tile);
        // The cell key lives on the derived panel, hence the cast; the shared fields above need
        // none.
        if (panel is PanelMG3P p3) p3.BlackInstantiate = Cell;
    }

    /// <summary>The level badge: rays behind a plate with "通关" and the count of removable blocks; hidden at the start.</summary>
    static void BuildBadge(GameObject board)
    {
        // A negative z brings the badge in front of the board's tiles.
        var badge = UiParts.Child(board.Transform, "tongguan", 0, 0, -0.5f);
        // Order 7 fits the rays between the tile marks (6) and the plate (8).
        var rays = Play(UiParts.Sprite(badge.Transform, "zhuan", MiniGame3Sprites.Rays), BadgeOrder - 1);
        // Hidden on its own as well as with the badge: switching the badge on shows plate and
        // text, and the rays need a second call.
        rays.GameObject.SetActive(false);
        Play(UiParts.Sprite(badge.Transform, "plate", MiniGame3Sprites.Badge), BadgeOrder);
        // Plate and both texts share one order, so they must be added after the plate to be drawn
        // over it.
        Play(UiParts.Label(badge.Transform, "title", "通关", 80, Color.White, 0, 0.22f), BadgeOrder);
        Play(UiParts.Label(badge.Transform, "t", "", 44, Color.FromBytes(110, 50, 10), 0, -0.6f), BadgeOrder);
        badge.SetActive(false);
    }
}
